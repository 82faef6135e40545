/*
 * Tests InputDragController, whose meter runs on the time a press is held. The constructor only
 * creates the controller and listens for releases; a test calls Start to bind the hero and enter
 * play, then Hold to press, wait and let go.
 */
using System.Numerics;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Player;

// The folder's namespace would hide the game's Player component behind it.
using Player = Tolvane.Player;

[Collection(StaticEventsCollection.Name)]
public sealed class DragInputTests : IDisposable
{
    private readonly HeroStage _stage = new();
    private readonly InputDragController _input;
    private readonly List<float> _released = new();

    public DragInputTests()
    {
        _input = _stage.World.Scene.CreateObject("Drag input").AddComponent<InputDragController>();
        _input.fartForce = 20;
        InputDragController.OnInputMeterReleased += _released.Add;
    }

    public void Dispose()
    {
        // This removes the handler although it is a new delegate, because delegates on the same
        // list and method compare equal; the list must therefore stay the same instance.
        InputDragController.OnInputMeterReleased -= _released.Add;
        _stage.Dispose();
    }

    private int Spheres => _stage.World.Scene.FindObjectsOfType<FartSphere>().Length;

    private void Hold(int frames)
    {
        _stage.World.Host.Input.Press(new Vector2(100, 100));
        _stage.World.Host.Step(frames);
        _stage.World.Host.Input.Release();
        _stage.World.Host.Step();
    }

    /// <summary>
    /// Kept out of the constructor so that one test can enter play without Init and show that Init
    /// is what makes the controller act.
    /// </summary>
    private void Start()
    {
        _input.Init(_stage.Hero);
        _stage.World.Controller!.SetState(GameController.GameState.Play);
    }

    [Theory]
    [InlineData(72, 11f / 60f)]  // 1.2 s: the frame that passes 1 drops the meter to 0, then it climbs again
    [InlineData(1, 1f / 60f)]    // a tap fires with one frame's worth
    public void Holding_runs_the_meter_up_over_a_second_and_letting_go_fires(int frames, float expected)
    {
        // For 72 frames, the meter reaches 1 at frame 60, drops to 0 at frame 61 and climbs for
        // the 11 left, giving 11 / 60. The press frame counts and the release frame does not.
        Start();
        Hold(frames);
        Assert.Equal(expected, Assert.Single(_released), 4);
        Assert.Equal(1, Spheres);
        Assert.Equal(0, _input.mouseDownValue);
    }

    [Fact]
    public void Before_init_nothing_happens()
    {
        _stage.World.Controller!.SetState(GameController.GameState.Play);
        Hold(30);
        Assert.Empty(_released);
        Assert.Equal(0, Spheres);
    }
}
