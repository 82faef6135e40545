using Tolvane.Common.UI;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>The overlay during play: the animated charge hint and the retry button.</summary>
public class PlayScreen : UIScreen
{
    private Action? _callback;
    public GameObject? animatedFinger;
    public GameObject? retryButton;
    private bool _subscribed;

    /// <summary>The callback handed over by the UI controller; kept, not called.</summary>
    public Action? StoredCallback => _callback;

    protected override void Enable() { }
    protected override void Disable() { }

    protected override void Start()
    {
        if (_subscribed) return;
        GameController.OnGameStateChanged += OnGameStateChanged;
        _subscribed = true;
    }

    public void Init(bool showAnimatedFinger, Action? callback)
    {
        _callback = callback;
        animatedFinger?.SetActive(showAnimatedFinger);
    }

    public void HideAnimatedFinger() => animatedFinger?.SetActive(false);

    public void ToggleRetry(bool value) => retryButton?.SetActive(value);

    private void OnGameStateChanged(GameController.GameState state) =>
        retryButton?.SetActive(state is not (GameController.GameState.Win or GameController.GameState.Lose or GameController.GameState.Shop));

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed) GameController.OnGameStateChanged -= OnGameStateChanged;
        _subscribed = false;
    }
}
