using System.Numerics;

namespace Tolvane.Engine.Input;

/// <summary>
/// Input for the headless host: a test or a bot says what the pointer and keys do, and each frame
/// reports that state. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _position;
    private bool _held;
    private bool _click;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _taps = new();
    private readonly List<Touch> _touches = new();
    private static readonly Key[] AllKeys = Enum.GetValues<Key>(); // listed once: every frame polls them

    public ScriptedInput(int screenWidth = 540, int screenHeight = 960)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public Vector2 Position => _position;

    public void MoveTo(Vector2 position) => _position = position;
    public void MoveTo(float x, float y) => _position = new Vector2(x, y);
    public void Press() => _held = true;
    public void Press(Vector2 position) { _position = position; _held = true; }
    public void Release() => _held = false;

    /// <summary>Press and release in the next frame.</summary>
    public void Click(Vector2 position) { _position = position; _click = true; }

    /// <summary>The window focus to report; none reported (as for a window that never had it) while null.</summary>
    public bool? Focused { get; set; }

    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Key down in the next frame, up in the one after.</summary>
    public void TapKey(Key key) => _taps.Add(key);

    /// <summary>Adds a touch to the next frame only.</summary>
    public void Touch(Touch touch) => _touches.Add(touch);

    public void Poll(InputState state, Time time)
    {
        state.SetScreen(ScreenWidth, ScreenHeight);
        if (Focused is { } focused) state.SetFocus(focused);
        if (_click) { state.SetPointerClick(_position); _click = false; }
        else state.SetPointer(_position, _held);
        foreach (var key in AllKeys)
            if (key != Key.None) state.SetKey(key, _keys.Contains(key) || _taps.Contains(key));
        _taps.Clear();
        foreach (var t in _touches) state.AddTouch(t);
        _touches.Clear();
    }
}
