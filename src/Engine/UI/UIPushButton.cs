using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>What a button shows it is doing.</summary>
public enum UIButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable widget: a press and a release over it (both on it, in that order) click it. It answers
/// the topmost graphic hit in its own subtree, so its image (or a child's) is what catches the pointer.
/// On a click it runs the <see cref="OnClick"/> actions set in content, then the code listeners of
/// <see cref="Clicked"/>. Feedback: the graphic (its own image or text unless another is named) is
/// tinted by state and the button shrinks a little while pressed; neither touches the graphic's colour
/// or the transform, so tweens on those keep working.
///
/// Named so as not to collide with the game's own button components, which sit on the same object
/// and receive its clicks.
/// </summary>
public sealed class UIPushButton : Component
{
    private float _visualScale = 1f;
    private Color _tint = Color.White;

    public bool Interactable { get; set; } = true;

    /// <summary>Click actions bound in content, run in order.</summary>
    public List<UIClickBinding> OnClick { get; set; } = new();

    /// <summary>The graphic tinted by state; the first graphic on this object when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.94f, 0.94f, 0.94f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the button while pressed (1 for none).</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Seconds (unscaled) for the tint and scale to follow the state.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>Code listeners, called after the content actions.</summary>
    public event Action? Clicked;

    public UIButtonState State { get; internal set; } = UIButtonState.Normal;

    /// <summary>Interactable itself and not inside a canvas group that refuses interaction.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var group = t.GameObject.GetComponent<UICanvasGroup>();
                if (group is { IsActiveAndEnabled: true, Interactable: false }) return false;
            }
            return true;
        }
    }

    /// <summary>Scale applied to the button's subtree by the layout (press feedback).</summary>
    public float VisualScale => _visualScale;

    /// <summary>Tint multiplied into the target graphic's colour when drawn.</summary>
    public Color Tint => _tint;

    public void AddListener(Action action) => Clicked += action;
    public void RemoveListener(Action action) => Clicked -= action;

    /// <summary>Drops every code listener (content actions stay).</summary>
    public void RemoveAllListeners() => Clicked = null;

    public UIGraphic? Graphic => TargetGraphic ?? GetComponent<UIGraphic>();

    /// <summary>Clicks the button as the pointer would; nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        foreach (var binding in OnClick.ToArray()) binding.Invoke(Log, Name);
        var listeners = Clicked;
        if (listeners is null) return;
        foreach (Action listener in listeners.GetInvocationList())
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"button '{Name}': click listener failed: {e.Message}", e); }
        }
    }

    protected internal override void Update()
    {
        if (!IsInteractable) State = UIButtonState.Disabled;
        else if (State == UIButtonState.Disabled) State = UIButtonState.Normal;
        var (tint, scale) = State switch
        {
            UIButtonState.Highlighted => (HighlightedColor, 1f),
            UIButtonState.Pressed => (PressedColor, PressedScale),
            UIButtonState.Disabled => (DisabledColor, 1f),
            _ => (NormalColor, 1f),
        };
        float k = FadeDuration <= 0f ? 1f : Math.Clamp(Time.UnscaledDeltaTime / FadeDuration, 0f, 1f);
        _tint = Color.Lerp(_tint, tint, k);
        _visualScale += (scale - _visualScale) * k;
    }

    // A button hidden mid-press (its screen closed by its own click) comes back at rest.
    protected internal override void OnDisable()
    {
        State = UIButtonState.Normal;
        _visualScale = 1f;
        _tint = NormalColor;
    }

    internal Vector2 FeedbackScale => new(_visualScale, _visualScale);
}
