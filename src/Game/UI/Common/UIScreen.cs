using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Common.UI;

/// <summary>
/// Base of every screen: it pops up from scale 0 and shrinks away with the eases and times of the
/// visual configuration, may pause game time while open, announces opening and closing, and calls
/// the close callback it was opened with when it closes (at the start of the shrink).
/// </summary>
public class UIScreen : Component
{
    public static event Action<UIScreen>? OnShowScreen;
    public static event Action<UIScreen>? OnCloseScreen;

    private Action? _callback;
    private Sequence? _sequence;
    public bool pause;

    private VisualConfig VisualConfig => GameController.Instance?.VisualConfig ?? new VisualConfig();

    /// <summary>The show or hide animation now running (for tests and tools).</summary>
    public Sequence? Animation => _sequence;

    protected virtual void Enable() { }
    protected virtual void Disable() { }

    protected override void OnEnable() => Enable();
    protected override void OnDisable() => Disable();

    public virtual void Init(Action? closeCallback)
    {
        Show();
        _callback = closeCallback;
    }

    public virtual void OnClose() => Hide();

    private void Show()
    {
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        if (pause) Time.TimeScale = 0f;
        _sequence?.Kill();
        var config = VisualConfig;
        _sequence = Runtime.Tweens.Sequence().SetOwner(this);
        _sequence.Append(Transform.DOScale(Vector3.One, config.PopupShowTime));
        _sequence.SetEase(config.PopupShowEase).SetUpdate(true).OnComplete(() => { });
        OnShowScreen?.Invoke(this);
    }

    private void Hide()
    {
        // A pop-up opened over the pause screen leaves the game paused when it closes.
        if (pause && GameController.Instance is not { IsPaused: true }) Time.TimeScale = 1f;
        _sequence?.Kill();
        var config = VisualConfig;
        _sequence = Runtime.Tweens.Sequence().SetOwner(this);
        _sequence.Append(Transform.DOScale(Vector3.One, 0f));
        _sequence.Append(Transform.DOScale(Vector3.Zero, config.PopupHideTime));
        _sequence.SetEase(config.PopupHideEase).SetUpdate(true).OnComplete(() => GameObject.SetActive(false));
        _callback?.Invoke();
        OnCloseScreen?.Invoke(this);
    }

    /// <summary>The tweening ease named in content; an unknown name falls back to the library default.</summary>
    public static Ease EaseOf(string? name) =>
        Enum.TryParse<Ease>(name, ignoreCase: true, out var ease) ? ease : Ease.OutQuad;

    protected override void OnDestroy() => _sequence?.Kill();
}
