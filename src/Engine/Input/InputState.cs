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
}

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
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Touch> _touches = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Pointer movement since the last frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Horizontal mouse axis ("Mouse X"): movement this frame scaled like a desktop engine's axis (pixels × 0.1).</summary>
    public float MouseX { get; private set; }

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

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>Pointer position divided by the screen size, minus 0.5 (each axis in −0.5 … 0.5).</summary>
    public Vector2 NormalizedPointer => new(PointerPosition.X / Math.Max(1, ScreenWidth) - 0.5f, PointerPosition.Y / Math.Max(1, ScreenHeight) - 0.5f);

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        PointerDelta = Vector2.Zero;
        MouseX = 0;
        FocusLostThisFrame = false;
        _pressed.Clear();
        _released.Clear();
        _touches.Clear();
    }

    // ---- written by input sources ----

    public void SetScreen(int width, int height, float dpiScale = 1f)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        DpiScale = dpiScale <= 0 ? 1f : dpiScale;
    }

    /// <summary>Reports the pointer for this frame; press and release edges are derived from the held flag.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta = position - PointerPosition;
        MouseX = PointerDelta.X * 0.1f;
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressedThisFrame = true;
        if (!held && PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = held;
    }

    /// <summary>Reports a press and a release within one frame (both edges are seen).</summary>
    public void SetPointerClick(Vector2 position)
    {
        SetPointer(position, true);
        PointerReleasedThisFrame = true;
        PointerHeld = false;
    }

    public void SetMouseAxis(float mouseX) => MouseX = mouseX;

    /// <summary>Reports whether the window has the focus this frame; losing it after having had it is an edge.</summary>
    public void SetFocus(bool focused)
    {
        if (_everFocused && HasFocus && !focused) FocusLostThisFrame = true;
        if (focused) _everFocused = true;
        HasFocus = focused;
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void SetKey(Key key, bool held)
    {
        if (held && _held.Add(key)) _pressed.Add(key);
        if (!held && _held.Remove(key)) _released.Add(key);
    }
}
