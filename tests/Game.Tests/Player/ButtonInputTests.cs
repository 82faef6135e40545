/*
 * Tests that keys and a gamepad drive InputController to the same meter events and blast as a
 * pointer does. xUnit builds the class anew for each case: the constructor places a hero, puts the
 * game into play and subscribes to the controller's static events, and Dispose takes the handlers
 * off again. Tests script a device, step the host so that the input is read frame by frame, then
 * check the ordered event log, the meter value or the hero's yaw. The shared collection keeps test
 * classes that listen to static events from running in parallel.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Player;

// The folder's namespace would hide the game's Player component behind it.
using Player = Tolvane.Player;

/// <summary>Keys and pad driving the charge-and-aim input of a placed hero: the same meter, events and blast as the pointer.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ButtonInputTests : IDisposable
{
    private readonly HeroStage _stage = new();
    private readonly InputController _input;
    private readonly List<string> _events = new();

    public ButtonInputTests()
    {
        _input = _stage.World.Scene.CreateObject("Input").AddComponent<InputController>();
        _input.inputMultiplier = 2;
        _input.fartForce = 20;
        _input.swipeRotationSpeed = 1500;
        _input.keyChargeSeconds = 1f;
        _input.keyTurnSpeed = 90f;
        _input.Init(_stage.Hero);
        _stage.World.Controller!.SetState(GameController.GameState.Play);
        // This step runs before the handlers go on, so nothing from start-up lands in the log and
        // a test can expect "started" as its first entry.
        Host.Step();
        InputController.OnInputMeterStarted += OnStarted;
        InputController.OnInputMeterUpdated += OnUpdated;
        InputController.OnInputMeterReleased += OnReleased;
    }

    public void Dispose()
    {
        // The events are static and outlive this instance, so a handler left on would go on
        // logging into a finished test and keep its stage alive.
        InputController.OnInputMeterStarted -= OnStarted;
        InputController.OnInputMeterUpdated -= OnUpdated;
        InputController.OnInputMeterReleased -= OnReleased;
        _stage.Dispose();
    }

    private void OnStarted() => _events.Add("started");
    private void OnUpdated(float v) => _events.Add(FormattableString.Invariant($"updated {v:0.###}"));
    private void OnReleased(float v) => _events.Add(FormattableString.Invariant($"released {v:0.###}"));

    private HeadlessHost Host => _stage.World.Host;
    private ScriptedInput Script => Host.Input;
    private IEnumerable<string> Releases => _events.Where(e => e.StartsWith("released"));
    private float Yaw => Mathf.ToEuler(_stage.Hero.Transform.Rotation).Y;

    /// <summary>
    /// Pad rows connect the pad inside their own hold action, so the key rows run without
    /// connecting one.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Action<ScriptedInput>> ChargeButtons => new()
    {
        { "Space", s => s.HoldKey(Key.Space), s => s.ReleaseKey(Key.Space) },
        { "down arrow", s => s.HoldKey(Key.Down), s => s.ReleaseKey(Key.Down) },
        { "pad A", s => { s.ConnectPad(); s.HoldPadButton(PadButton.A); }, s => s.ReleasePadButton(PadButton.A) },
        { "right trigger", s => { s.ConnectPad(); s.SetPadAxis(PadAxis.RightTrigger, 1f); }, s => s.SetPadAxis(PadAxis.RightTrigger, 0f) },
    };

    [Theory]
    [MemberData(nameof(ChargeButtons))]
    public void Holding_a_charge_button_fills_the_meter_with_time_and_letting_go_blasts_with_it(
        string name, Action<ScriptedInput> hold, Action<ScriptedInput> letGo)
    {
        hold(Script);
        Host.Step(31);   // the press frame reads 0, then 30 frames of 1/60 s at one second to full
        Assert.Equal(0.5f, _input.mouseDownValue, 3);
        letGo(Script);
        Host.Step();

        Assert.Equal("started", _events[0]);
        Assert.Equal("updated 0", _events[1]);
        Assert.Equal(new[] { "released 0.5" }, Releases);
        Assert.Equal("updated 0", _events[^1]);
        Assert.Single(_stage.World.Scene.FindObjectsOfType<FartSphere>());
        Assert.Contains(_stage.Built, b => b.Name == "Medium effect");   // the blast class the pointer gets at 0.5
        Assert.False(_input.mouseDown, name);
    }

    [Fact]
    public void The_meter_stops_at_full_and_a_tap_blasts_nothing()
    {
        Script.HoldKey(Key.Space);
        // 200 frames are more than three seconds against the one second to full, so the meter must
        // have been held at exactly 1.
        Host.Step(200);
        Assert.Equal(1f, _input.mouseDownValue);
        Script.ReleaseKey(Key.Space);
        Host.Step();
        Assert.Equal(new[] { "released 1" }, Releases);

        Host.StepSeconds(0.5);
        // Clearing here drops the first blast's "released 1", which would otherwise fail the empty
        // check after the tap.
        _events.Clear();
        Script.TapKey(Key.Space);
        Host.Step(3);
        Assert.Empty(Releases);
        Assert.Contains("started", _events);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void Turning_keys_aim_the_blast_the_way_they_point(Key key, int sign)
    {
        float before = Yaw;
        Script.HoldKey(key);
        Host.Step(30);   // half a second at 90 degrees a second
        // 30 frames / 60 × 90 = 45 degrees, so the press frame already turns the hero, whereas the
        // meter still reads 0 on its press frame.
        Assert.Equal(sign * 45f, DeltaDegrees(before, Yaw), 1);
    }

    [Fact]
    public void The_stick_turns_in_proportion_and_the_dpad_like_the_keys_and_a_slingshot_swipe_left_agrees()
    {
        Script.ConnectPad();
        float before = Yaw;
        Script.SetPadAxis(PadAxis.LeftX, 0.5f);
        // Half deflection for 60 frames gives 0.5 × 90 × 1 s = 45 degrees; the D-pad below has no
        // deflection and gives 90 × 20 / 60 = 30.
        Host.Step(60);
        Assert.Equal(45f, DeltaDegrees(before, Yaw), 1);
        // The stick is centred before the D-pad is held, since a deflection left on would add its
        // own turn to the next measurement.
        Script.SetPadAxis(PadAxis.LeftX, 0f);
        before = Yaw;
        Script.HoldPadButton(PadButton.DpadLeft);
        Host.Step(20);
        Assert.Equal(-30f, DeltaDegrees(before, Yaw), 1);
        Script.ReleasePadButton(PadButton.DpadLeft);

        before = Yaw;
        Script.Press(new Vector2(200, 600));
        Host.Step();
        Script.MoveTo(new Vector2(260, 600));
        Host.Step();
        Assert.True(DeltaDegrees(before, Yaw) < 0, "a swipe to the right (pulling back) aims the way the left key does");
    }

    [Fact]
    public void One_device_finishes_the_press_it_began()
    {
        Script.HoldKey(Key.Space);
        Host.Step(10);
        Script.Press(new Vector2(270, 600));   // the pointer joins in mid-charge and drags far
        Host.Step();
        Script.MoveTo(new Vector2(270, 100));
        Script.Release();
        // The drag of 500 pixels would fill the meter if the pointer decided, yet its release must
        // neither blast nor end the key's charge.
        Host.Step();
        Assert.Empty(Releases);
        Script.ReleaseKey(Key.Space);
        Host.Step();
        // Space is down for 10 + 1 + 1 = 12 frames and the first reads 0, which leaves 11 / 60 =
        // 0.183; the frame that sees the release adds nothing.
        Assert.Equal(new[] { FormattableString.Invariant($"released {11 / 60f:0.###}") }, Releases);

        Host.StepSeconds(0.5);
        _events.Clear();
        Script.Press(new Vector2(270, 600));
        Host.Step();
        Script.HoldKey(Key.Space);            // a key joins a pointer press: the drag decides
        Script.MoveTo(new Vector2(270, 600 - 240));
        Host.Step();
        Script.Release();
        Host.Step();
        // The drag gives 240 / 960 × multiplier 2 = 0.5. Space is still down here, so the
        // pointer's release alone ends the press.
        Assert.Equal(new[] { "released 0.5" }, Releases);
    }

    [Fact]
    public void A_screen_shown_mid_charge_drops_it_and_holding_on_does_not_start_another()
    {
        Script.HoldKey(Key.Space);
        Host.Step(20);
        _input.OnShowScreen(null!);   // what any screen shown does to it
        Host.Step(20);
        Script.ReleaseKey(Key.Space);
        Host.Step();
        // Had the held key begun a new charge after the screen, its 20 frames would have filled
        // the meter and this release would have been logged.
        Assert.Empty(Releases);
        Assert.Equal(0f, _input.mouseDownValue);
    }

    /// <summary>
    /// Gives the signed shortest turn between two yaws, within −180 to 180, so a turn across the
    /// 0/360 seam still compares: from 350 to 10 the difference is −340, and adding 360 gives 20.
    /// </summary>
    private static float DeltaDegrees(float from, float to)
    {
        float d = to - from;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        return d;
    }
}
