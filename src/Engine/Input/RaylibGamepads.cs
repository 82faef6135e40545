/*
 * Copies one raylib pad into a GamepadState on each poll. The lowest connected slot is chosen and
 * reported first, then the axes are written, and the buttons come last because the trigger buttons
 * read back the axes just stored. The slot number is the only thing kept between polls, to notice
 * when a different pad has taken over.
 */
using Raylib_cs;

namespace Tolvane.Engine.Input;

/// <summary>
/// Reads the first connected pad from raylib each frame (pads are looked for again every frame, so
/// one plugged in or pulled out mid-game is picked up or let go at once).
/// </summary>
internal sealed class RaylibGamepads
{
    private const int MaxPads = 4;

    private static readonly (PadButton Button, GamepadButton Code)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Slot read by the last poll, or -1 for none; as -1 matches no real slot, a first pad also
    /// goes through the disconnect step.
    /// </summary>
    private int _pad = -1;

    public void Poll(GamepadState state)
    {
        int pad = -1;
        // Stops at the first hit: with pads in slots 1 and 3, slot 1 is read until a pad appears
        // in slot 0.
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad < 0)
        {
            state.SetConnected(false);
            _pad = -1;
            return;
        }
        if (pad != _pad) state.SetConnected(false);   // another pad took over: let go of the old one's buttons first
        _pad = pad;
        state.SetConnected(true, Raylib.GetGamepadName_(pad));
        state.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        state.SetAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        state.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        state.SetAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // Triggers rest at −1 and reach +1.
        state.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) / 2f);
        state.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f);
        foreach (var (button, code) in Buttons)
        {
            // Either raylib's button flag or an axis past the threshold holds a trigger, so a pad
            // that reports only the axis still presses it. For other buttons this is false and the
            // flag alone decides.
            bool pulled = button == PadButton.LeftTrigger && state.GetAxis(PadAxis.LeftTrigger) > GamepadState.TriggerThreshold
                       || button == PadButton.RightTrigger && state.GetAxis(PadAxis.RightTrigger) > GamepadState.TriggerThreshold;
            state.SetButton(button, Raylib.IsGamepadButtonDown(pad, code) || pulled);
        }
    }
}
