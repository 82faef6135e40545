/*
 * Checks how a virtual camera with targets computes its pose, seen through the real camera that
 * the brain drives. Targets are plain scene objects that the tests turn, move or destroy between
 * steps. With a single virtual camera there is nothing to blend from, so the pose read after a
 * step is the virtual camera's own.
 */
using System.Numerics;
using Tolvane.Engine.Cameras;

namespace Tolvane.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Length() < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // A hero facing +z and one turned 90° (facing +x): a world offset stays put, a heading offset
    // swings round to stay behind the hero, a local offset also follows its pitch.
    [InlineData(FollowSpace.World, 0f, 0f, 2f, -5f)]
    [InlineData(FollowSpace.World, 90f, 0f, 2f, -5f)]
    [InlineData(FollowSpace.TargetYaw, 0f, 0f, 2f, -5f)]
    [InlineData(FollowSpace.TargetYaw, 90f, -5f, 2f, 0f)]
    [InlineData(FollowSpace.TargetLocal, 90f, -5f, 2f, 0f)]
    public void The_real_camera_sits_at_the_follow_offset_and_looks_at_its_target(FollowSpace space, float heroYaw, float ox, float oy, float oz)
    {
        using var f = new CameraFixture();
        var hero = f.Target("Hero", new Vector3(3f, 0f, 4f));
        hero.Rotation = Mathf.Euler(0f, heroYaw, 0f);
        var cam = f.Placed("PlayerCamera", Vector3.Zero, fieldOfView: 40f);
        cam.follow = hero;
        cam.lookAt = hero;
        cam.lookAtOffset = new Vector3(0f, 1f, 0f);
        // The follow offset is left at its default, which the World rows show to be (0, 2, -5). A
        // yaw of 90° turns +z into +x, so the 5 units behind the hero become -5 along x.
        cam.followSpace = space;

        f.Host.Step();

        var expected = hero.Position + new Vector3(ox, oy, oz);
        Near(expected, f.Position);
        // For an unturned hero the camera is at (3, 2, -1) and the point looked at is (3, 1, 4),
        // so forward is (0, -1, 5) normalized.
        Near(Vector3.Normalize(hero.Position + Vector3.UnitY - expected), f.Camera.Transform.Forward);
        Assert.Equal(40f, f.Camera.fieldOfView);
        Assert.True(cam.IsLive);
    }

    [Fact]
    public void Damping_lags_behind_a_moving_target_and_closes_the_gap_in_the_damping_time()
    {
        using var f = new CameraFixture();
        var hero = f.Target("Hero", Vector3.Zero);
        // Placed far from the target, so damping applied to the first frame would show at once.
        var cam = f.Placed("PlayerCamera", new Vector3(50f, 50f, 50f));
        cam.follow = hero;
        cam.followOffset = new Vector3(0f, 0f, -5f);
        cam.positionDamping = 0.5f;

        f.Host.Step();   // the first frame of a camera jumps straight to its target
        Near(new Vector3(0f, 0f, -5f), f.Position);

        hero.Position = new Vector3(10f, 0f, 0f);
        f.Host.Step();
        // One step must move the camera, but by no more than half of the 10 units.
        Assert.InRange(f.Position.X, 0.1f, 5f);
        f.Host.StepSeconds(0.5);
        // After the damping time at most 1.5 % of the gap is left, and the upper bound of 10 rules
        // out overshooting.
        Assert.InRange(f.Position.X, 9.85f, 10f);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was()
    {
        using var f = new CameraFixture();
        var hero = f.Target("Hero", new Vector3(1f, 0f, 1f));
        var cam = f.Placed("PlayerCamera", Vector3.Zero);
        cam.follow = hero;
        cam.lookAt = hero;
        f.Host.Step();
        var held = f.Position;

        // The hero is both follow and look-at target, so both references go dead together; the
        // camera must hold its position and log no error.
        f.Host.Scene.Destroy(hero.GameObject);
        f.Host.Step(3);

        Near(held, f.Position);
        Assert.Empty(f.Host.LogLines.Errors);
    }
}
