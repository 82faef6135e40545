using System.Numerics;

namespace Tolvane.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and the hosts know; the window host maps them to the device's codes.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Shift, Control, Delete, Minus, Equal, PageUp, PageDown,
}

/// <summary>What the player last played or navigated with (hints show that device's controls).</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>Fills the input state at the start of each frame (the window, or a script).</summary>
public interface IInputSource
{
    void Poll(InputState state, Time time);
}

/// <summary>
/// Input as the game reads it during one frame. Screen positions are in pixels with the origin at
/// the bottom-left corner and y pointing up, so "dragging down" lowers y.
/// The pointer is mouse button 0, or the first touch on a touch screen.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<Key, ButtonEdges> _keys = new();
    private readonly ButtonEdges _pointer = new();
    private readonly List<Touch> _touches = new();

    public InputState() => Gamepad = new GamepadState(() => LastDevice = InputDevice.Gamepad);

    /// <summary>The first connected game pad (all released and centred when there is none).</summary>
    public GamepadState Gamepad { get; }

    /// <summary>The device that last pressed something (or, for the pointer, moved).</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>"Back" this frame: Escape, or B on the pad.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || Gamepad.GetButtonDown(PadButton.B);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _pointer.Held;
    public bool PointerPressedThisFrame => _pointer.Pressed;
    public bool PointerReleasedThisFrame => _pointer.Released;

    /// <summary>Pointer movement since the last frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Horizontal mouse axis ("Mouse X"): movement this frame scaled like a desktop engine's axis (pixels × 0.1).</summary>
    public float MouseX { get; private set; }

    /// <summary>The mouse's right and middle buttons (editing tools orbit and pan with them).</summary>
    public bool SecondaryHeld { get; private set; }
    public bool MiddleHeld { get; private set; }

    /// <summary>The characters typed this frame, in order (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Notches the mouse wheel turned this frame, away from the user positive.</summary>
    public float WheelDelta { get; private set; }

    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;

    /// <summary>Window pixels per logical pixel (high-DPI displays).</summary>
    public float DpiScale { get; private set; } = 1f;

    /// <summary>Whether the window has the keyboard focus; false until a host reports it.</summary>
    public bool HasFocus { get; private set; }

    /// <summary>True in the frame the window lost the focus it had (never for a window that never had it).</summary>
    public bool FocusLostThisFrame { get; private set; }

    private bool _everFocused;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keys.TryGetValue(key, out var k) && k.Held;
    public bool GetKeyDown(Key key) => _keys.TryGetValue(key, out var k) && k.Pressed;
    public bool GetKeyUp(Key key) => _keys.TryGetValue(key, out var k) && k.Released;

    /// <summary>Pointer position divided by the screen size, minus 0.5 (each axis in −0.5 … 0.5).</summary>
    public Vector2 NormalizedPointer => new(PointerPosition.X / Math.Max(1, ScreenWidth) - 0.5f, PointerPosition.Y / Math.Max(1, ScreenHeight) - 0.5f);

    internal void BeginFrame()
    {
        _pointer.BeginFrame();
        PointerDelta = Vector2.Zero;
        MouseX = 0;
        WheelDelta = 0;
        TypedText = "";
        FocusLostThisFrame = false;
        foreach (var k in _keys.Values) k.BeginFrame();
        _touches.Clear();
        Gamepad.BeginFrame();
    }

    // ---- written by input sources ----

    public void SetScreen(int width, int height, float dpiScale = 1f)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        DpiScale = dpiScale <= 0 ? 1f : dpiScale;
    }

    /// <summary>Reports the pointer for this frame: where it is, whether the button is down, and how
    /// many times it went down since the last report (0 when the source only knows the state: the
    /// edges then come from changes of <paramref name="held"/>).</summary>
    public void SetPointer(Vector2 position, bool held, int pressesSincePoll = 0)
    {
        PointerDelta = position - PointerPosition;
        MouseX = PointerDelta.X * 0.1f;
        PointerPosition = position;
        _pointer.Report(held, pressesSincePoll);
        // A still mouse under a keyboard player must not take the hints back; a real nudge does.
        if (PointerPressedThisFrame || PointerDelta.LengthSquared() > 9f) LastDevice = InputDevice.Pointer;
    }

    /// <summary>Reports a press and a release within one frame (both edges are seen).</summary>
    public void SetPointerClick(Vector2 position)
    {
        PointerDelta = position - PointerPosition;
        MouseX = PointerDelta.X * 0.1f;
        PointerPosition = position;
        _pointer.Click();
        LastDevice = InputDevice.Pointer;
    }

    public void SetMouseAxis(float mouseX) => MouseX = mouseX;

    public void SetTypedText(string text) => TypedText = text ?? "";

    public void SetMouseButtons(bool secondary, bool middle, float wheel)
    {
        SecondaryHeld = secondary;
        MiddleHeld = middle;
        WheelDelta = float.IsFinite(wheel) ? wheel : 0f;
        if (secondary || middle || WheelDelta != 0) LastDevice = InputDevice.Pointer;
    }

    /// <summary>Reports whether the window has the focus this frame; losing it after having had it is an edge.</summary>
    public void SetFocus(bool focused)
    {
        if (_everFocused && HasFocus && !focused) FocusLostThisFrame = true;
        if (focused) _everFocused = true;
        HasFocus = focused;
    }

    public void AddTouch(Touch touch)
    {
        _touches.Add(touch);
        LastDevice = InputDevice.Pointer;
    }

    /// <summary>Reports a key for this frame: down or not, and how many times it went down since the
    /// last report (a press and release between two polls counts, though the key is up again).</summary>
    public void SetKey(Key key, bool held, int pressesSincePoll = 0)
    {
        if (!_keys.TryGetValue(key, out var k))
        {
            if (!held && pressesSincePoll <= 0) return;   // never pressed: nothing to follow yet
            _keys[key] = k = new ButtonEdges();
        }
        k.Report(held, pressesSincePoll);
        if (k.Pressed) LastDevice = InputDevice.Keyboard;
    }
}
