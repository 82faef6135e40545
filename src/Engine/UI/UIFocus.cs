using System.Numerics;
using Tolvane.Engine.Input;

namespace Tolvane.Engine.UI;

/// <summary>A widget that left and right change while it has the focus (a slider); up, down and Tab still move on.</summary>
public interface IUIAdjustable
{
    /// <summary>One step down (−1) or up (+1); false when the widget is already at that end.</summary>
    bool Adjust(int direction);
}

/// <summary>
/// Menus without a mouse: Tab (Shift+Tab back), the arrow keys, the pad's d-pad and left stick move a
/// focus over the interactable buttons on screen (only those of the topmost pop-up while one is open),
/// Enter, Space or pad A press the focused one. The focus is drawn as a ring while the keyboard or pad
/// was used last; when nothing has it yet it starts on the button a screen marks with
/// <see cref="UIDefaultFocus"/>, else the most prominent (largest), and Enter then presses that one.
/// Held arrows repeat. Gameplay switches it off (<see cref="Enabled"/>) while the keys steer the player;
/// an open pop-up takes the keys anyway.
/// </summary>
public sealed class UIFocus
{
    private const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    private const float StickThreshold = 0.6f;

    private readonly UISystem _ui;
    private readonly List<(UIPushButton Button, ScreenRect Rect)> _candidates = new();
    private Vector2 _heldDirection;
    private float _heldFor;
    // The player has not moved the focus since it was given: a screen that comes up (or grows a
    // bigger button) takes it to its own main button.
    private bool _picked;

    internal UIFocus(UISystem ui) => _ui = ui;

    /// <summary>False while play owns the keys (a pop-up over play still navigates).</summary>
    public bool Enabled { get; set; } = true;

    public UIPushButton? Focused { get; private set; }

    /// <summary>The ring is drawn: something is focused and the last device used was not the pointer.</summary>
    public bool Visible => Focused is not null && _ui.Runtime.Input.LastDevice != InputDevice.Pointer && _active;

    private bool _active;

    /// <summary>Puts the focus on a button (a screen may pick where the focus starts).</summary>
    public void Focus(UIPushButton? button)
    {
        Focused = button;
        _picked = false;
    }

    // A loop rather than a lambda over the list: this runs every frame a button is focused.
    private bool IsCandidate(UIPushButton button)
    {
        foreach (var (b, _) in _candidates) if (b == button) return true;
        return false;
    }

    /// <summary>The focused button's rectangle on screen, for the ring.</summary>
    public ScreenRect FocusedRect
    {
        get
        {
            foreach (var (b, r) in _candidates) if (b == Focused) return r;
            return default;
        }
    }

    internal void ProcessFrame(UIFrame frame)
    {
        var input = _ui.Runtime.Input;
        Collect(frame, input.ScreenWidth, input.ScreenHeight);
        _active = Enabled || frame.HasModal;
        if (Focused is not null && !IsCandidate(Focused)) Focused = null;
        // Followed every frame, not only when the buttons change: a pop-up scales in, so its main
        // button is still small on the frame it turns up.
        if (_picked && _candidates.Count > 0) Focused = Prominent();
        if (!_active || _candidates.Count == 0)
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        // A pop-up opened from the keyboard shows its ring at once. A key that brings the ring up
        // does not also move it; Enter on a fresh ring presses the main (largest) button.
        bool fresh = false;
        if (Focused is null && input.LastDevice != InputDevice.Pointer && !input.PointerHeld)
        {
            Focused = Prominent();
            _picked = true;
            fresh = true;
        }

        var pad = input.Gamepad;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || pad.GetButtonDown(PadButton.A))
        {
            Focused?.Click();
            return;
        }
        if (fresh)
        {
            _heldDirection = HeldDirection(input);
            _heldFor = 0;
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            Step(input.GetKey(Key.Shift) ? -1 : 1);
            _picked = false;
            return;
        }
        var direction = Repeated(HeldDirection(input), input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down)
            || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || pad.GetButtonDown(PadButton.DpadUp)
            || pad.GetButtonDown(PadButton.DpadDown) || pad.GetButtonDown(PadButton.DpadLeft) || pad.GetButtonDown(PadButton.DpadRight));
        if (direction == Vector2.Zero || Focused is null) return;
        _picked = false;
        if (direction.Y == 0 && Focused.GetComponent<IUIAdjustable>() is { } adjustable)
        {
            // Left and right belong to the slider, also at its ends (so a held key cannot run off it).
            adjustable.Adjust((int)direction.X);
            return;
        }
        Move(direction);
    }

    private static Vector2 HeldDirection(InputState input)
    {
        var pad = input.Gamepad;
        float x = (input.GetKey(Key.Right) || pad.GetButton(PadButton.DpadRight) || pad.GetAxis(PadAxis.LeftX) > StickThreshold ? 1 : 0)
                - (input.GetKey(Key.Left) || pad.GetButton(PadButton.DpadLeft) || pad.GetAxis(PadAxis.LeftX) < -StickThreshold ? 1 : 0);
        // Up on screen is +y; the stick reports down as positive.
        float y = (input.GetKey(Key.Up) || pad.GetButton(PadButton.DpadUp) || pad.GetAxis(PadAxis.LeftY) < -StickThreshold ? 1 : 0)
                - (input.GetKey(Key.Down) || pad.GetButton(PadButton.DpadDown) || pad.GetAxis(PadAxis.LeftY) > StickThreshold ? 1 : 0);
        if (x != 0 && y != 0) y = 0;   // diagonals move sideways
        return new Vector2(x, y);
    }

    /// <summary>The direction on the frame it is first held, then again after a delay at a steady pace.</summary>
    private Vector2 Repeated(Vector2 held, bool freshPress)
    {
        if (held == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != _heldDirection || freshPress)
        {
            _heldDirection = held;
            _heldFor = 0;
            return held;
        }
        float before = _heldFor;
        _heldFor += _ui.Runtime.Time.UnscaledDeltaTime;
        if (_heldFor < RepeatDelay) return Vector2.Zero;
        int ticksBefore = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatEvery);
        int ticksNow = (int)((_heldFor - RepeatDelay) / RepeatEvery);
        return ticksNow > ticksBefore ? held : Vector2.Zero;
    }

    private void Collect(UIFrame frame, int screenWidth, int screenHeight)
    {
        _candidates.Clear();
        var screen = new ScreenRect(0, 0, screenWidth, screenHeight);
        for (int i = frame.ModalStart; i < frame.Entries.Count; i++)
        {
            var e = frame.Entries[i];
            if (e.Canvas.RenderMode != CanvasRenderMode.ScreenSpace || e.Alpha < 0.05f || !e.BlocksRaycasts || !_ui.TakesInput(e.Canvas)) continue;
            if (e.Object.GetComponent<UIPushButton>() is not { IsInteractable: true } button) continue;
            var r = e.Screen;
            if (r.Width < 4 || r.Height < 4 || r.XMax <= screen.X || r.X >= screen.XMax || r.YMax <= screen.Y || r.Y >= screen.YMax) continue;
            // A "tap anywhere" backdrop is not a control to step to (and would always look the largest).
            if (r.Width * r.Height >= 0.8f * screenWidth * screenHeight) continue;
            _candidates.Add((button, r));
        }
    }

    private UIPushButton Prominent()
    {
        foreach (var c in _candidates)
            if (c.Button.GetComponent<UIDefaultFocus>() is { IsActiveAndEnabled: true }) return c.Button;
        var best = _candidates[0];
        foreach (var c in _candidates)
            if (c.Rect.Width * c.Rect.Height > best.Rect.Width * best.Rect.Height) best = c;
        return best.Button;
    }

    /// <summary>Tab order is reading order: rows from the top, left to right within a row.</summary>
    private void Step(int by)
    {
        if (Focused is null)
        {
            Focused = Prominent();
            return;
        }
        var order = _candidates.OrderByDescending(c => MathF.Round(c.Rect.Center.Y / 24f)).ThenBy(c => c.Rect.Center.X).Select(c => c.Button).ToList();
        int at = order.IndexOf(Focused);
        Focused = order[((at + by) % order.Count + order.Count) % order.Count];
    }

    /// <summary>The nearest button whose centre lies that way, straight lines favoured over slanted ones.</summary>
    private void Move(Vector2 direction)
    {
        var from = FocusedRect.Center;
        UIPushButton? best = null;
        float bestCost = float.MaxValue;
        foreach (var (button, rect) in _candidates)
        {
            if (button == Focused) continue;
            var d = rect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = button; }
        }
        if (best is not null) Focused = best;
    }
}
