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
    private bool _padConnected;
    private readonly HashSet<PadButton> _padButtons = new();
    private readonly HashSet<PadButton> _padTaps = new();
    private readonly Dictionary<PadAxis, float> _padAxes = new();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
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

    /// <summary>Plugs a pad in (from the next frame on) or pulls it out, letting go of what it held.</summary>
    public void ConnectPad(bool connected = true)
    {
        _padConnected = connected;
        if (connected) return;
        _padButtons.Clear();
        _padTaps.Clear();
        _padAxes.Clear();
    }

    public void HoldPadButton(PadButton button) => _padButtons.Add(button);
    public void ReleasePadButton(PadButton button) => _padButtons.Remove(button);

    /// <summary>Pad button down in the next frame, up in the one after.</summary>
    public void TapPadButton(PadButton button) => _padTaps.Add(button);

    /// <summary>Holds a stick or trigger at a value until set again.</summary>
    public void SetPadAxis(PadAxis axis, float value) => _padAxes[axis] = value;

    private bool _secondary, _middle;
    private string _typed = "";

    /// <summary>Types text on the next frame.</summary>
    public void Type(string text) => _typed += text;
    private float _wheel;

    /// <summary>Holds the right or middle mouse button until released again.</summary>
    public void HoldMouseButtons(bool secondary, bool middle) => (_secondary, _middle) = (secondary, middle);

    /// <summary>Turns the wheel by some notches on the next frame only.</summary>
    public void TurnWheel(float notches) => _wheel += notches;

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
        PollPad(state.Gamepad);
        state.SetMouseButtons(_secondary, _middle, _wheel);
        state.SetTypedText(_typed);
        _typed = "";
        _wheel = 0;
        foreach (var t in _touches) state.AddTouch(t);
        _touches.Clear();
    }

    // A trigger pulled past half way counts as its button held, as real pads report it.
    private bool TriggerPulled(PadButton b) =>
        b == PadButton.LeftTrigger && _padAxes.GetValueOrDefault(PadAxis.LeftTrigger) > GamepadState.TriggerThreshold
        || b == PadButton.RightTrigger && _padAxes.GetValueOrDefault(PadAxis.RightTrigger) > GamepadState.TriggerThreshold;

    private void PollPad(GamepadState pad)
    {
        pad.SetConnected(_padConnected, _padConnected ? "scripted pad" : "");
        if (!_padConnected) return;
        foreach (var axis in Enum.GetValues<PadAxis>()) pad.SetAxis(axis, _padAxes.GetValueOrDefault(axis));
        foreach (var b in AllPadButtons) pad.SetButton(b, _padButtons.Contains(b) || _padTaps.Contains(b) || TriggerPulled(b));
        _padTaps.Clear();
    }
}
