/*
 * Checks how the brain picks a live virtual camera and moves the real camera to it. The tests
 * switch virtual cameras on and off, step the host, and read the real camera's pose. Changes take
 * effect on a step, not when a property is set, so a step comes before each look at the pose. With
 * a one-second blend, sixty steps make up the whole blend, and step counts below are fractions of
 * that.
 */
using System.Numerics;

namespace Tolvane.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private static readonly Vector3 LevelSpot = new(0f, 10f, -10f);
    private static readonly Vector3 PlayerSpot = new(10f, 2f, 0f);

    [Fact]
    public void The_live_camera_is_the_enabled_one_of_highest_priority_and_the_last_switched_on_among_equals()
    {
        // With no blend time a change of camera shows its final pose within a single step.
        using var f = new CameraFixture(blendSeconds: 0f);
        var level = f.Placed("Level", LevelSpot);
        var player = f.Placed("Player", PlayerSpot);
        var jump = f.Placed("Jump", new Vector3(0f, 5f, 0f), priority: 5);
        f.Host.Step();
        Assert.Same(player, f.Brain.LiveCamera);   // switched on after the level camera
        Assert.Equal(PlayerSpot, f.Position);

        // The game's way of choosing: everything off, then one on.
        level.Enabled = player.Enabled = jump.Enabled = false;
        jump.Enabled = true;
        f.Host.Step();
        Assert.Same(jump, f.Brain.LiveCamera);
        Assert.True(jump.IsLive);
        Assert.False(player.IsLive || level.IsLive);

        // All off: the real camera stays where it was.
        jump.Enabled = false;
        f.Host.Step(5);
        Assert.Null(f.Brain.LiveCamera);
        Assert.Equal(new Vector3(0f, 5f, 0f), f.Position);

        level.Enabled = true;
        // Priority 1 against 5: the level camera is on but must not win.
        level.priority = 1;
        jump.GameObject.SetActive(true);
        jump.Enabled = true;
        f.Host.Step();
        Assert.Same(jump, f.Brain.LiveCamera);
    }

    [Fact]
    public void A_change_of_live_camera_blends_eased_in_and_out_over_the_blend_time()
    {
        using var f = new CameraFixture(blendSeconds: 1f);
        var level = f.Placed("Level", LevelSpot, fieldOfView: 80f);
        f.Host.Step();
        Assert.Equal(LevelSpot, f.Position);   // the first live camera is cut to

        var player = f.Placed("Player", PlayerSpot, fieldOfView: 40f);
        f.Host.Step();
        Assert.True(f.Brain.IsBlending);
        // The step that notices the change shows the blend at its very start, still at the old
        // pose; the steps after it are what count towards the 60.
        Assert.Equal(LevelSpot, f.Position);

        f.Host.Step(15);   // a quarter of the way in time, less than a quarter in distance: eased in
        float quarter = Vector3.Distance(LevelSpot, f.Position) / Vector3.Distance(LevelSpot, PlayerSpot);
        // A linear blend would be at 0.25 here and fail; a smoothstep, for example, is at 0.156.
        Assert.InRange(quarter, 0.01f, 0.2f);

        f.Host.Step(15);   // halfway in time is halfway in space, position and lens alike
        // A symmetric ease passes the midpoint at half time: position (5, 6, -5) and a field of
        // view of (80 + 40) / 2 = 60.
        Assert.True(Vector3.Distance((LevelSpot + PlayerSpot) / 2f, f.Position) < 1e-3f, $"at {f.Position}");
        Assert.Equal(60f, f.Camera.fieldOfView, 2);

        f.Host.Step(30);
        Assert.False(f.Brain.IsBlending);
        // Exact equality: once the blend is over, the pose is the live camera's own and carries no
        // interpolation error.
        Assert.Equal(PlayerSpot, f.Position);
        Assert.Equal(40f, f.Camera.fieldOfView);
        Assert.True(player.IsLive);
        Assert.False(level.IsLive);
    }

    [Fact]
    public void A_blend_follows_a_moving_camera_and_a_switch_back_midway_starts_from_the_pose_shown()
    {
        using var f = new CameraFixture(blendSeconds: 1f);
        var level = f.Placed("Level", LevelSpot);
        f.Host.Step();
        var hero = f.Target("Hero", PlayerSpot);
        var player = f.Placed("Player", Vector3.Zero);
        player.follow = hero;
        // With no offset the camera sits on the hero, so its pose is the hero's position and not
        // the zero it was placed at.
        player.followOffset = Vector3.Zero;
        f.Host.Step(30);

        var shown = f.Position;
        // Leaves the level camera as the only one on while the blend towards the player is about
        // half done.
        player.Enabled = false;
        f.Host.Step();
        Assert.True(Vector3.Distance(shown, f.Position) < 1e-3f, "switching back midway jumps");
        f.Host.Step(60);
        Assert.Equal(LevelSpot, f.Position);

        // Blending to a camera that moves ends on where it is at the end, not where it started.
        player.Enabled = true;
        for (int i = 0; i < 60; i++)
        {
            // The hero moves before each step, 6 units along z in all, so a blend aimed at the
            // position it started from would miss by that much.
            hero.Position += new Vector3(0f, 0f, 0.1f);
            f.Host.Step();
        }
        // The first of the 60 steps only started the blend, so one more completes it.
        f.Host.Step();
        Assert.True(Vector3.Distance(hero.Position, f.Position) < 1e-3f, $"at {f.Position}, hero at {hero.Position}");
    }

    [Fact]
    public void Cut_jumps_to_the_live_camera_instead_of_blending_as_does_a_camera_with_no_blend_in()
    {
        using var f = new CameraFixture(blendSeconds: 1f);
        var level = f.Placed("Level", LevelSpot);
        f.Host.Step();
        f.Placed("Player", PlayerSpot);
        f.Host.Step(10);
        Assert.True(f.Brain.IsBlending);

        f.Brain.Cut();
        // Cut is called in mid-blend and shows its effect on the next step.
        f.Host.Step();
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(PlayerSpot, f.Position);

        // The camera's own blend time of zero overrides the brain's default of one second.
        level.blendInSeconds = 0f;
        // Priorities are equal, so switching off and on again makes this the last one switched on
        // and therefore the live one.
        level.Enabled = false;
        level.Enabled = true;
        f.Host.Step();
        Assert.Equal(LevelSpot, f.Position);
    }

    [Fact]
    public void A_frozen_game_freezes_the_blend_unless_the_brain_ignores_the_time_scale()
    {
        using var f = new CameraFixture(blendSeconds: 1f);
        f.Placed("Level", LevelSpot);
        f.Host.Step();
        f.Placed("Player", PlayerSpot);
        f.Host.Step(20);
        var held = f.Position;

        f.Host.Time.TimeScale = 0f;
        f.Host.Step(20);
        Assert.Equal(held, f.Position);

        f.Brain.ignoreTimeScale = true;
        // More steps than the blend has left, so it must finish even though the time scale is
        // still 0.
        f.Host.Step(60);
        Assert.Equal(PlayerSpot, f.Position);
    }

    [Fact]
    public void A_nudge_shakes_the_real_camera_on_top_of_the_framed_pose_even_while_it_holds()
    {
        using var f = new CameraFixture();
        var level = f.Placed("Level", LevelSpot);
        f.Host.Step();
        f.Brain.positionNudge = new Vector3(0.1f, -0.1f, 0f);
        f.Host.Step();
        // The nudge is added to the framed pose and is not part of it.
        Assert.Equal(LevelSpot + f.Brain.positionNudge, f.Position);

        level.Enabled = false;
        f.Brain.positionNudge = new Vector3(0f, 0.2f, 0f);
        f.Host.Step();
        // No camera is live now, and the new nudge replaces the old one. If the brain built on the
        // pose shown last, the first nudge would still be in the sum.
        Assert.Equal(LevelSpot + f.Brain.positionNudge, f.Position);

        f.Brain.positionNudge = Vector3.Zero;
        f.Host.Step();
        // Without a nudge the held pose comes back exactly, so no shake has leaked into it.
        Assert.Equal(LevelSpot, f.Position);
    }
}
