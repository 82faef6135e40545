/*
 * Pins down the engine's spatial conventions: which way a yaw turns, the order Euler angles
 * combine in, how local values become world values under a parent, and where a ray meets a plane.
 * Near compares by distance because rotations leave rounding errors. The second class checks
 * placement through Instantiate and compares the resulting local values exactly.
 */
using System.Numerics;

namespace Tolvane.Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_of_90_degrees_turns_forward_into_right()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        // A yaw of a degrees faces (sin a, 0, cos a).
        t.EulerAngles = new Vector3(0, 30, 0);
        Near(new Vector3(MathF.Sin(30 * Mathf.Deg2Rad), 0, MathF.Cos(30 * Mathf.Deg2Rad)), t.Forward);
    }

    /// <summary>
    /// Compares rotations, not the three numbers, because different angles can describe one turn: a
    /// yaw of 270 may come back as -90 and still pass.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, 0, -90)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.ToEuler(q);
        Assert.True(Mathf.Angle(q, Mathf.Euler(back)) < 0.01f, $"{back} does not rebuild ({x},{y},{z})");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The rightmost factor of a quaternion product acts first, so this turns 60 about z, then
        // 25 about x, then 40 about y.
        var composed = Mathf.Euler(0, 40, 0) * Mathf.Euler(25, 0, 0) * Mathf.Euler(0, 0, 60);
        Assert.True(Mathf.Angle(composed, Mathf.Euler(25, 40, 60)) < 0.01f);
    }

    [Fact]
    public void Children_follow_the_parent_and_reparenting_keeps_the_world_pose_when_asked()
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Scene.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) doubles to (0, 0, 2), the yaw turns it into (2, 0, 0), and the
        // parent's position brings it to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);

        var other = host.Scene.CreateObject("O");
        other.Transform.Position = new Vector3(0, 5, 0);
        // Keeping the world pose under an unturned, unscaled parent at (0, 5, 0) rewrites the
        // local values to position (12, -5, 0), yaw 90° and scale 2.
        child.Transform.SetParent(other.Transform, keepWorldPose: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Doubling gives (24, -10, 0), the yaw turns +X into -Z for (0, -10, -24), and the
        // parent's position adds 10 to x.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Local values kept: (12, -5, 0) scaled by 2 and turned by the parent's yaw of 90°.
        Near(new Vector3(10, -10, -24), child.Transform.Position, 1e-3f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_points_round_trip()
    {
        var t = new GameObject().Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 10));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-5, 2, 3));
        Near(-Vector3.UnitX, t.Forward);
        var p = new Vector3(0.3f, -2, 7);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
    }

    [Fact]
    public void A_ray_meets_the_ground_plane_where_expected()
    {
        var ground = new Plane(Vector3.UnitY, 0);
        // This direction is not of unit length. Checking the hit through GetPoint keeps the test
        // independent of how the distance is scaled.
        var down = new Ray(new Vector3(0, 10, 0), new Vector3(0, -1, 1));
        Assert.True(down.Intersects(ground, out var d));
        Near(new Vector3(0, 0, 10), down.GetPoint(d));
        Assert.False(new Ray(new Vector3(0, 10, 0), Vector3.UnitY).Intersects(ground, out _));
    }
}

public class InstantiateUnderParentTests
{
    // A pop-up grows from scale 0 and fills its grid in the same frame: the items made under it must keep
    // their own scale (and so grow with it), while position and rotation are the world ones asked for.
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_template_placed_under_a_scaled_parent_keeps_its_own_scale_and_the_world_position(float parentScale)
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("Popup");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.LocalScale = new Vector3(parentScale);
        var template = new DelegateTemplate("Item", _ =>
        {
            var item = new GameObject("Item");
            item.Transform.LocalScale = new Vector3(0.5f);
            return item;
        });

        // The requested world position is the parent's own, so the local offset is zero at either
        // scale. With scale 0, a plain division by the parent's scale would be 0/0, which is NaN
        // and fails the check.
        var made = host.Scene.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity, parent.Transform);

        Assert.Equal(new Vector3(0.5f), made.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, made.Transform.LocalPosition);
    }
}
