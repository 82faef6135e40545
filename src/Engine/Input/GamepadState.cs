namespace Tolvane.Engine.Input;

/// <summary>Buttons of a game pad, by their place on an Xbox-style layout.</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    LeftStick, RightStick,
}

/// <summary>Sticks run −1 … 1 (y down is positive, as the pads report it); triggers 0 (rest) … 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The first connected game pad as the game reads it in one frame. Pressed and released edges are
/// worked out here from the held state of each frame, so they hold for pads injected by tests as for
/// real ones. A pad that goes away releases all its buttons (released edges are seen) and centres
/// its axes; plugging one in mid-game just starts reporting it.
/// </summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;

    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private readonly bool[] _released = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly Action _onUsed;

    internal GamepadState(Action onUsed) => _onUsed = onUsed;

    /// <summary>Stick travel below this counts as centred (worn sticks rest a little off).</summary>
    public const float DeadZone = 0.25f;

    /// <summary>A trigger pulled further than this counts as its button held.</summary>
    public const float TriggerThreshold = 0.5f;

    public bool Connected { get; private set; }
    public string Name { get; private set; } = "";

    public bool ConnectedThisFrame { get; private set; }
    public bool DisconnectedThisFrame { get; private set; }

    /// <summary>True when any button went down or a stick left its dead zone this frame.</summary>
    public bool UsedThisFrame { get; private set; }

    public bool GetButton(PadButton button) => _held[(int)button];
    public bool GetButtonDown(PadButton button) => _pressed[(int)button];
    public bool GetButtonUp(PadButton button) => _released[(int)button];

    /// <summary>The axis value, with stick travel inside the dead zone read as 0.</summary>
    public float GetAxis(PadAxis axis)
    {
        float v = _axes[(int)axis];
        return axis is PadAxis.LeftTrigger or PadAxis.RightTrigger || Math.Abs(v) >= DeadZone ? v : 0f;
    }

    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        ConnectedThisFrame = DisconnectedThisFrame = UsedThisFrame = false;
    }

    // ---- written by input sources ----

    /// <summary>Reports whether a pad is there this frame; going away lets go of everything.</summary>
    public void SetConnected(bool connected, string name = "")
    {
        if (connected && !Connected) ConnectedThisFrame = true;
        if (!connected && Connected)
        {
            DisconnectedThisFrame = true;
            for (int i = 0; i < ButtonCount; i++) SetButton((PadButton)i, false);
            Array.Clear(_axes);
        }
        Connected = connected;
        Name = connected ? name : "";
    }

    public void SetButton(PadButton button, bool held)
    {
        int i = (int)button;
        if (held && !_held[i]) { _pressed[i] = true; Used(); }
        if (!held && _held[i]) _released[i] = true;
        _held[i] = held;
    }

    private void Used()
    {
        UsedThisFrame = true;
        _onUsed();
    }

    public void SetAxis(PadAxis axis, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        value = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);
        int i = (int)axis;
        bool stick = axis is not (PadAxis.LeftTrigger or PadAxis.RightTrigger);
        float threshold = stick ? DeadZone : TriggerThreshold;
        if (Math.Abs(value) >= threshold && Math.Abs(_axes[i]) < threshold) Used();
        _axes[i] = value;
    }
}
