namespace Tolvane.Engine.UI;

/// <summary>
/// Turns the frame's pointer into button states and clicks, once per frame (the first enabled canvas
/// to update runs it). A click is a press and a release over the same interactable button; a press
/// that starts elsewhere, or a release after dragging off, clicks nothing. Presses are given to the
/// topmost widget that catches the pointer, in reverse draw order, and never to what lies under an
/// open pop-up.
/// </summary>
public sealed class UIInputModule
{
    private readonly UISystem _ui;
    private int _lastFrame = -1;

    internal UIInputModule(UISystem ui)
    {
        _ui = ui;
        Focus = new UIFocus(ui);
    }

    /// <summary>Key and pad navigation over the buttons.</summary>
    public UIFocus Focus { get; }

    public UIPushButton? Hovered { get; private set; }
    public UIPushButton? Pressed { get; private set; }

    /// <summary>True when the current (or last) press began over the UI.</summary>
    public bool PressStartedOverUI { get; private set; }

    /// <summary>Whether the pointer is over the UI now (hit-tested on demand, so any component may ask at any time).</summary>
    public bool IsPointerOverUI => _ui.IsBlocked || _ui.HitTest(_ui.Runtime.Input.PointerPosition).OverUI;

    internal void ProcessFrame()
    {
        var runtime = _ui.Runtime;
        if (runtime.Time.FrameCount == _lastFrame) return;
        _lastFrame = runtime.Time.FrameCount;

        var input = runtime.Input;
        // While an overlay owns the pointer the hit test sees only the overlay's own canvas (if it is
        // one), so nothing under it is hovered, pressed or clicked.
        var hit = _ui.HitTest(input.PointerPosition);
        var over = hit.Button is { IsInteractable: true } b ? b : null;

        if (input.PointerPressedThisFrame)
        {
            Pressed = over;
            PressStartedOverUI = hit.OverUI;
        }
        UIPushButton? clicked = null;
        if (input.PointerReleasedThisFrame)
        {
            if (Pressed is not null && Pressed == over) clicked = Pressed;
            Pressed = null;
        }

        if (Hovered is not null && Hovered != over) Hovered.State = UIButtonState.Normal;
        Hovered = over;
        if (Pressed is not null && Pressed != over) Pressed.State = UIButtonState.Normal;
        if (over is not null)
            over.State = Pressed == over ? UIButtonState.Pressed : Pressed is null ? UIButtonState.Highlighted : UIButtonState.Normal;

        clicked?.Click();
        if (clicked is null) Focus.ProcessFrame(_ui.Layout());
    }
}
