/*
 * Checks gamepad buttons, axes and the last-used device by playing scripted input into an
 * InputState. The tests queue changes on the script, then call Frame, which opens a new frame and
 * polls the script into the state. Edges such as GetButtonDown last for a single frame, so each
 * assertion is about the most recent Frame call. xUnit makes a new instance for each case, so no
 * pad state carries over.
 */
using System.Numerics;
using Tolvane.Engine.Input;

namespace Tolvane.Engine.Tests.Input;

public sealed class GamepadInputTests
{
    private readonly InputState _state = new();
    private readonly ScriptedInput _script = new();
    private readonly Time _time = new();

    /// <summary>
    /// Advances one frame. BeginFrame has to come before Poll, since it closes the previous frame's
    /// edges and the poll then produces the new ones.
    /// </summary>
    private GamepadState Frame()
    {
        _state.BeginFrame();
        _script.Poll(_state, _time);
        return _state.Gamepad;
    }

    [Fact]
    public void Button_edges_come_from_the_held_state_and_a_tap_lasts_one_frame()
    {
        _script.ConnectPad();
        var pad = Frame();
        Assert.True(pad.Connected && pad.ConnectedThisFrame);

        _script.HoldPadButton(PadButton.A);
        pad = Frame();
        Assert.True(pad.GetButtonDown(PadButton.A) && pad.GetButton(PadButton.A));
        pad = Frame();
        Assert.True(pad.GetButton(PadButton.A));
        Assert.False(pad.GetButtonDown(PadButton.A));   // held, not pressed again
        _script.ReleasePadButton(PadButton.A);
        pad = Frame();
        Assert.True(pad.GetButtonUp(PadButton.A));

        // A tap needs no release call: it is down in the next frame and up in the one after.
        _script.TapPadButton(PadButton.B);
        Assert.True(Frame().GetButtonDown(PadButton.B));
        // B also counts as the back action, and only in the frame of its press.
        Assert.True(_state.BackPressed);
        Assert.True(Frame().GetButtonUp(PadButton.B));
        Assert.False(_state.BackPressed);
    }

    [Fact]
    public void Pulling_the_pad_out_mid_press_releases_what_it_held_and_plugging_it_back_works()
    {
        // The pad is unplugged while a button is held and a stick is pushed, and the script never
        // releases either.
        _script.ConnectPad();
        _script.HoldPadButton(PadButton.RightTrigger);
        _script.SetPadAxis(PadAxis.LeftX, -0.9f);
        Frame();
        _script.ConnectPad(false);
        var pad = Frame();
        Assert.True(pad.DisconnectedThisFrame);
        // Unplugging gives a proper release edge, so code waiting for button up does not hang on a
        // lost pad.
        Assert.True(pad.GetButtonUp(PadButton.RightTrigger));
        Assert.False(pad.GetButton(PadButton.RightTrigger));
        Assert.Equal(0f, pad.GetAxis(PadAxis.LeftX));

        _script.ConnectPad();
        // The press lands in the same frame as the reconnect and must not be swallowed by it.
        _script.HoldPadButton(PadButton.A);
        pad = Frame();
        Assert.True(pad.ConnectedThisFrame && pad.GetButtonDown(PadButton.A));
    }

    /// <summary>
    /// Sticks are limited to -1..1 and triggers to 0..1, so 3 reads as 1 and a trigger at -1 reads
    /// as 0. Past the dead zone a stick value is passed on unscaled: -0.6 stays -0.6. NaN reads as
    /// 0 rather than spreading into game code.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, 0.2f, 0f)]        // inside the dead zone
    [InlineData(PadAxis.LeftX, -0.6f, -0.6f)]
    [InlineData(PadAxis.LeftY, 3f, 1f)]
    [InlineData(PadAxis.RightTrigger, 0.2f, 0.2f)]   // triggers have no dead zone
    [InlineData(PadAxis.RightTrigger, -1f, 0f)]
    [InlineData(PadAxis.LeftX, float.NaN, 0f)]
    public void Axes_are_clamped_and_sticks_have_a_dead_zone(PadAxis axis, float set, float read)
    {
        _script.ConnectPad();
        _script.SetPadAxis(axis, set);
        Assert.Equal(read, Frame().GetAxis(axis));
    }

    [Fact]
    public void The_last_used_device_follows_presses_and_real_pointer_moves()
    {
        _script.ConnectPad();
        Frame();
        Assert.Equal(InputDevice.Pointer, _state.LastDevice);   // a pad plugged in is not yet a pad used

        _script.HoldKey(Key.Space);
        Frame();
        Assert.Equal(InputDevice.Keyboard, _state.LastDevice);

        _script.SetPadAxis(PadAxis.LeftX, 0.1f);   // drift inside the dead zone
        Frame();
        Assert.Equal(InputDevice.Keyboard, _state.LastDevice);
        // 0.8 is outside the dead zone, so moving a stick alone, without a button, is enough to
        // count as using the pad.
        _script.SetPadAxis(PadAxis.LeftX, 0.8f);
        Frame();
        Assert.Equal(InputDevice.Gamepad, _state.LastDevice);

        _script.MoveTo(new Vector2(1, 1));   // a hair's move of a resting mouse
        // Puts the pointer at the origin first, so the scripted position (1, 1) is only about 1.4
        // away, too small to take over from the pad.
        _state.SetPointer(new Vector2(0, 0), false);
        Frame();
        Assert.Equal(InputDevice.Gamepad, _state.LastDevice);
        _script.MoveTo(new Vector2(200, 300));
        Frame();
        Assert.Equal(InputDevice.Pointer, _state.LastDevice);
    }
}
