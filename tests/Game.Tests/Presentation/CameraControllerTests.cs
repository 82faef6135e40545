/*
 * Checks which virtual camera is live, what it follows and how wide it sees. Build makes a world
 * of a given screen size, a rig with three cameras under a CameraController, and a level with a
 * hero and two stages, then calls Init to tie them together. The tests then change the hero's
 * state, the screen size or the current stage, and read the cameras' fields and the registry's
 * live camera.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Cameras;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Presentation;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// the orientation test listens to a static event that another test could raise.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// Filled by Build, not by a constructor, because the tests need different screen sizes. A test
    /// that skips Build would fail in Dispose on the null world.
    /// </summary>
    private GameWorld _world = null!;
    private CameraController _cameras = null!;
    private VirtualCamera _playerCam = null!, _levelCam = null!, _jumpCam = null!;
    private Player _hero = null!;
    private Level _level = null!;

    public void Dispose() => _world.Dispose();

    private VirtualCamera[] All => new[] { _playerCam, _levelCam, _jumpCam };

    /// <summary>The three content cameras under a controller, and a level with a hero and two stages.</summary>
    private void Build(int width, int height, bool levelHasOwnCamera = false)
    {
        _world = new GameWorld(width, height);
        var rig = new GameObject("Cameras");
        _cameras = rig.AddComponent<CameraController>();
        _playerCam = Pieces.Object("Player cam", Vector3.Zero, rig).With<VirtualCamera>();
        _levelCam = Pieces.Object("Level cam", Vector3.Zero, rig).With<VirtualCamera>();
        _jumpCam = Pieces.Object("Jump cam", Vector3.Zero, rig).With<VirtualCamera>();
        (_cameras.playerCamera, _cameras.fpsCamera, _cameras.playerJumpCamera) = (_playerCam, _levelCam, _jumpCam);
        _world.Scene.Add(rig);

        var root = new GameObject("Level");
        _level = root.AddComponent<Level>();
        _hero = Pieces.Object("Hero", Vector3.Zero, root).With<Player>();
        _level.stages.Add(Pieces.Stage(root, "Stage 1", Vector3.Zero));
        _level.stages.Add(Pieces.Stage(root, "Stage 2", new Vector3(0, 0, 8)));
        // The extra camera hangs under the level's root, not the rig, and is there before Init,
        // after which LevelCamera must name it.
        if (levelHasOwnCamera) Pieces.Object("Level's own cam", Vector3.Zero, root).With<VirtualCamera>();
        _world.Scene.Add(root);
        _cameras.Init(_level.stages[0].Transform, _hero.Transform, _level);
    }

    [Theory]
    [InlineData(1080, 1920, 80f)]
    [InlineData(1920, 1080, 40f)]
    [InlineData(1000, 1000, 80f)]   // a square screen counts as portrait
    public void The_field_of_view_follows_the_screens_shape(int width, int height, float fov)
    {
        // The width decides against the height: 1080 by 1920 gives 80, 1920 by 1080 gives 40.
        Build(width, height);
        Assert.All(All, c => Assert.Equal(fov, c.fieldOfView));
    }

    [Fact]
    public void Turning_the_screen_raises_one_orientation_change_and_sets_the_other_field_of_view()
    {
        Build(1080, 1920);
        var orientation = _world.Scene.CreateObject("Orientation").AddComponent<DeviceOrientation>();
        var changes = new List<DeviceOrientation.Orientation>();
        DeviceOrientation.OnDeviceOrientationChanged += changes.Add;
        try
        {
            _world.Host.Step(3);
            // Frames without a size change raise nothing, so the starting orientation is not
            // reported as a change.
            Assert.Empty(changes);
            _world.Host.Input.ScreenWidth = 1920;
            _world.Host.Input.ScreenHeight = 1080;
            // Three frames run after the turn, yet the list must hold one entry: the event marks
            // the change, not each frame spent in landscape.
            _world.Host.Step(3);
        }
        finally
        {
            // The event is static and would keep calling this list in later tests. A second
            // changes.Add still removes the first, since delegates with the same target and method
            // are equal.
            DeviceOrientation.OnDeviceOrientationChanged -= changes.Add;
        }
        Assert.Equal(new[] { DeviceOrientation.Orientation.LandscapeLeft }, changes);
        Assert.Equal(DeviceOrientation.Orientation.LandscapeLeft, orientation.Current);
        Assert.All(All, c => Assert.Equal(40f, c.fieldOfView));
    }

    [Theory]
    [InlineData(Player.State.IdleFart, "Level cam")]
    [InlineData(Player.State.Lose, "Level cam")]
    [InlineData(Player.State.Win, "Player cam")]
    [InlineData(Player.State.StageWin, "Player cam")]
    [InlineData(Player.State.Jump, "Jump cam")]
    [InlineData(Player.State.Fall, null)]
    public void The_heros_state_chooses_the_live_camera(Player.State state, string? live)
    {
        Build(1080, 1920);
        // Jump first switches the jump camera on, so a state that failed to switch it off would
        // show. For Fall nothing may stay enabled.
        _hero.SetState(Player.State.Jump);
        _hero.SetState(state);
        Assert.Equal(live is null ? Array.Empty<string>() : new[] { live }, All.Where(c => c.Enabled).Select(c => c.Name));
        // The registry must agree with the enabled flags, with null when no camera is on.
        Assert.Equal(live, VirtualCameraRegistry.For(_world.Host.Runtime).Live()?.Name);
    }

    [Fact]
    public void The_level_camera_frames_the_current_stage_unless_the_level_brings_its_own()
    {
        Build(1080, 1920);
        Assert.Same(_hero.Transform, _playerCam.follow);
        Assert.Same(_hero.Transform, _jumpCam.lookAt);
        Assert.Same(_level.stages[0].Transform, _levelCam.lookAt);
        // Calling Init again with the second stage moves the level camera's target; the same
        // camera object stays in use.
        _cameras.Init(_level.stages[1].Transform, _hero.Transform, _level);
        Assert.Same(_level.stages[1].Transform, _levelCam.follow);
        Assert.Same(_levelCam, _cameras.LevelCamera);
        // Build overwrites the field, so the first world has to be disposed here; Dispose reaches
        // only the second.
        _world.Dispose();

        Build(1080, 1920, levelHasOwnCamera: true);
        Assert.Equal("Level's own cam", _cameras.LevelCamera!.Name);
        Assert.Null(_cameras.LevelCamera.lookAt);   // used as the level made it
        // The content's level camera is left as it was; the level's own, switched on last, is the one shown.
        var registry = VirtualCameraRegistry.For(_world.Host.Runtime);
        // Going through Jump first makes the level's camera the one switched on last when the hero
        // returns to idle.
        _hero.SetState(Player.State.Jump);
        Assert.Same(_jumpCam, registry.Live());
        _hero.SetState(Player.State.IdleFart);
        Assert.Same(_cameras.LevelCamera, registry.Live());
    }
}
