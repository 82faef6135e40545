/*
 * Tests how InputController turns pointer and touch input into a charge, a blast and a turn of the
 * hero. Each case gets its own placed hero with the game in play, and handlers on the static meter
 * events write an ordered text log. Gesture plays a whole press, drag and release with host steps
 * between, because the controller has to see each change on a frame; tests then compare the log,
 * the number of spheres and the hero's facing. The shared collection keeps the static events from
 * being raised by another test class at the same time.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Player;

// The folder's namespace would hide the game's Player component behind it.
using Player = Tolvane.Player;

/// <summary>The charge-and-aim input on a 540 × 960 screen, driving the hero of a placed level.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class InputControllerTests : IDisposable
{
    private const float ScreenHeight = 960;
    private readonly HeroStage _stage = new();
    private readonly InputController _input;
    private readonly List<string> _events = new();

    public InputControllerTests()
    {
        _input = _stage.World.Scene.CreateObject("Input").AddComponent<InputController>();
        _input.inputMultiplier = 2;
        _input.fartForce = 20;
        _input.swipeRotationSpeed = 1500;
        _input.Init(_stage.Hero);
        _stage.World.Controller!.SetState(GameController.GameState.Play);
        InputController.OnInputMeterStarted += OnStarted;
        InputController.OnInputMeterUpdated += OnUpdated;
        InputController.OnInputMeterReleased += OnReleased;
        // Whatever was raised while setting up is dropped, so index 0 of the log belongs to the
        // test's own gesture.
        _events.Clear();
    }

    public void Dispose()
    {
        // The static events would otherwise keep this instance and its handlers alive into later
        // tests.
        InputController.OnInputMeterStarted -= OnStarted;
        InputController.OnInputMeterUpdated -= OnUpdated;
        InputController.OnInputMeterReleased -= OnReleased;
        _stage.Dispose();
    }

    /// <summary>
    /// Entries are formatted with the invariant culture and at most three decimals, so they compare
    /// as plain text whatever the machine's locale.
    /// </summary>
    private void OnStarted() => _events.Add("started");
    private void OnUpdated(float v) => _events.Add(FormattableString.Invariant($"updated {v:0.###}"));
    private void OnReleased(float v) => _events.Add(FormattableString.Invariant($"released {v:0.###}"));

    private ScriptedInput Pointer => _stage.World.Host.Input;
    private IEnumerable<string> Releases => _events.Where(e => e.StartsWith("released"));
    private int Spheres => _stage.World.Scene.FindObjectsOfType<FartSphere>().Length;

    /// <summary>Press at mid-screen, move by <paramref name="downPixels"/> (negative: up) over two frames, hold a frame, let go.</summary>
    private void Gesture(float downPixels)
    {
        // Screen y grows upwards, so a drag down is subtracted. The longest one used, 576 pixels,
        // ends at y 24 and stays on the screen.
        var at = new Vector2(270, 600);
        Pointer.Press(at);
        _stage.World.Host.Step();
        Pointer.MoveTo(at - new Vector2(0, downPixels / 2));
        _stage.World.Host.Step();
        Pointer.MoveTo(at - new Vector2(0, downPixels));
        // The second frame has no movement, so the release is taken from a meter at rest.
        _stage.World.Host.Step(2);
        Pointer.Release();
        _stage.World.Host.Step();
    }

    [Theory]
    [InlineData(0f, null)]
    [InlineData(-200f, null)]                  // dragging up never charges
    [InlineData(ScreenHeight / 4, "0.5")]      // a quarter of the screen with multiplier 2
    [InlineData(ScreenHeight / 2, "1")]
    [InlineData(ScreenHeight * 0.6f, "1")]     // the meter never passes 1
    public void Dragging_down_charges_the_meter_and_letting_go_blasts_with_it(float downPixels, string? released)
    {
        // The meter is pixels / 960 × 2, capped at 1: 240 gives 0.5, 480 gives 1, and 576 would
        // give 1.2 but stops at 1.
        Gesture(downPixels);

        Assert.Equal("started", _events[0]);
        Assert.Equal("updated 0", _events[1]);
        // A press that never charged still logs "started" and its zero updates, but raises no
        // release event and builds no sphere.
        Assert.Equal(released is null ? Array.Empty<string>() : new[] { "released " + released }, Releases);
        Assert.Equal(released is null ? 0 : 1, Spheres);
        Assert.Equal("updated 0", _events[^1]);     // the meter is back at 0 after the release
        Assert.Equal(0, _input.mouseDownValue);
        Assert.False(_input.mouseDown);
        if (downPixels <= 0) Assert.All(_events.Skip(1), e => Assert.Equal("updated 0", e));
    }

    [Fact]
    public void Blasts_follow_each_other_without_pause()
    {
        // The second gesture starts on the very next frame, and 120 / 960 × 2 gives its 0.25; a
        // cooldown between blasts would lose it.
        Gesture(ScreenHeight / 4);
        Gesture(ScreenHeight / 8);
        Assert.Equal(new[] { "released 0.5", "released 0.25" }, Releases);
        Assert.Equal(2, Spheres);
    }

    [Fact]
    public void A_screen_shown_during_a_press_drops_it_without_a_blast()
    {
        var screen = _stage.World.Scene.CreateObject("Pause screen").AddComponent<UIScreen>();
        Pointer.Press(new Vector2(270, 600));
        _stage.World.Host.Step();
        Pointer.MoveTo(270, 400);
        _stage.World.Host.Step();
        // 200 / 960 × 2 is about 0.42, which proves there was a charge to lose before the screen
        // comes up.
        Assert.True(_input.mouseDownValue > 0.3f);

        // Showing the screen has to reset the meter at once, without a frame in between; the later
        // pointer release then finds no press to finish.
        screen.Init(null);
        Assert.Equal("updated 0", _events[^1]);
        Assert.False(_input.mouseDown);
        Pointer.Release();
        _stage.World.Host.Step();

        Assert.Empty(Releases);
        Assert.Equal(0, Spheres);
    }

    [Theory]
    [InlineData(Player.State.Jump)]
    [InlineData(Player.State.Win)]
    [InlineData(Player.State.Lose)]
    public void A_hero_that_is_not_ready_ignores_presses(Player.State state)
    {
        _stage.Hero.SetState(state);
        Gesture(ScreenHeight / 2);
        // Not even "started" is logged: the press is refused at its beginning, not merely denied
        // its blast.
        Assert.Empty(_events);
    }

    [Fact]
    public void Outside_play_nothing_is_taken()
    {
        _stage.World.Controller!.SetState(GameController.GameState.Menu);
        Gesture(ScreenHeight / 2);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(200f, true)]
    [InlineData(700f, false)]
    public void A_swipe_turns_the_hero_only_when_it_began_in_the_swipe_area(float startY, bool turns)
    {
        // The swipe area is the lower half of the screen.
        var canvas = _stage.World.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = _stage.World.Scene.CreateObject("Swipe area", canvas.Transform).AddComponent<UIRect>().Stretch();
        area.AnchorMax = new Vector2(1, 0.5f);
        _input._swipeRotationArea = area;
        float yawBefore = _stage.Hero.Transform.EulerAngles.Y;

        // The start point decides, so the first frame only reports Began; 200 lies below the
        // area's upper edge at 480 and 700 above it.
        Pointer.Touch(new Touch(0, new Vector2(270, startY), Vector2.Zero, TouchPhase.Began));
        _stage.World.Host.Step();
        Pointer.Touch(new Touch(0, new Vector2(324, startY), new Vector2(54, 0), TouchPhase.Moved));
        _stage.World.Host.Step();

        // −(Δx ÷ width × speed × 0.017453292) degrees: −(54 ÷ 540 × 1500 × 0.017453292).
        float expected = turns ? -(54f / 540f * 1500f * 0.017453292f) : 0f;
        // The swipe right turns the hero by about −2.618 degrees. From a yaw of 90 that stays
        // clear of the 0/360 seam, so a plain sum can be compared.
        Assert.Equal(yawBefore + expected, _stage.Hero.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void In_target_mode_the_hero_faces_away_from_the_ground_pointed_at()
    {
        // A camera straight above the hero: the right of the screen is +x on the ground.
        var camera = _stage.World.Scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 10, 2);
        camera.Transform.Rotation = Mathf.Euler(90, 0, 0);
        _input.rotateTowardsTarget = true;
        // Init runs again once the camera exists and the mode is switched on, since the
        // constructor's call came before both.
        _input.Init(_stage.Hero);

        // x 470 is right of the centre at 270 and y 480 is mid-height, so the point lies on the
        // ground straight to the hero's +x side.
        Pointer.Press(new Vector2(470, 480));
        _stage.World.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), _stage.Hero.Transform.Forward) < 1e-3f, "the press frame itself turns nothing");
        // The pointer stays where it was: the turn comes from the second frame of the press, not
        // from movement.
        Pointer.MoveTo(470, 480);
        _stage.World.Host.Step();

        var forward = _stage.Hero.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), forward) < 1e-3f, $"hero faces {forward}");
    }
}
