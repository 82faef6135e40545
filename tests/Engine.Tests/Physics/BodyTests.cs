/*
 * Checks rigid bodies and colliders by running a headless host and comparing the result with
 * hand-worked physics. Most tests place unit boxes through the PhysicsScene helpers, step the
 * simulation, and read transforms, velocities or bounds back. Physics runs in fixed steps of 1/60
 * second, so expected distances follow from step counts, with tolerances for stepping and contact
 * errors. Several tests first let a box fall asleep on purpose, because a sleeping body only
 * reacts to a change if something wakes it.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The vector is used as three flags: 1 for an axis that must move, 0 for one that must not.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3> FreezeCases => new()
    {
        // constraints, which of the pushed axes (x, y, z) may still move
        { RigidbodyConstraints.None, new Vector3(1, 1, 1) },
        { RigidbodyConstraints.FreezePositionX, new Vector3(0, 1, 1) },
        { RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, new Vector3(1, 0, 0) },
        { RigidbodyConstraints.FreezeAll, new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(FreezeCases))]
    public void Frozen_axes_do_not_move_under_velocity_or_gravity(RigidbodyConstraints constraints, Vector3 free)
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 10f, 0f), withLog: false);
        var rb = box.Body();
        rb.Constraints = constraints;
        rb.Velocity = new Vector3(1f, 1f, 1f);
        // In half a second a free x or z covers about 0.5. Free y goes up 0.5 and falls about
        // 1.23, ending near -0.73, so all of them clear the 0.1 threshold.
        host.StepSeconds(0.5);
        var moved = box.Transform.Position - new Vector3(0f, 10f, 0f);
        Assert.Equal(free.X != 0, MathF.Abs(moved.X) > 0.1f);
        Assert.Equal(free.Y != 0, MathF.Abs(moved.Y) > 0.1f);
        Assert.Equal(free.Z != 0, MathF.Abs(moved.Z) > 0.1f);
        // Only FreezeAll also locks rotation, so only that row can demand an untouched
        // orientation.
        if (constraints == RigidbodyConstraints.FreezeAll) Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
    }

    /// <summary>
    /// A velocity set on a frozen or kinematic body has to be remembered and take effect on
    /// release, whichever of the two states ends first.
    /// </summary>
    [Theory]
    [InlineData(true, false)] // frozen kinematic, given a velocity, released after it turns dynamic
    [InlineData(true, true)] // the same, released before it turns dynamic
    [InlineData(false, false)] // frozen dynamic body given a velocity, then released
    public void A_frozen_body_released_keeps_the_velocity_it_was_given(bool kinematic, bool releaseFirst)
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 10f, 0f), kinematic, withLog: false);
        var rb = box.Body();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        // One step with the freeze in place, so that the velocities are given to a body already
        // simulated as frozen.
        host.Step();
        rb.Velocity = new Vector3(2f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        host.Step(); // a frozen body holds still meanwhile
        Assert.Equal(new Vector3(0f, 10f, 0f), box.Transform.Position, new VectorComparer(0.001f));

        if (releaseFirst) rb.Constraints = RigidbodyConstraints.None;
        rb.IsKinematic = false;
        // For the rows that did not release first, this is the release; for the other it repeats a
        // value already set.
        rb.Constraints = RigidbodyConstraints.None;
        host.StepSeconds(0.5);
        // 2 m/s for half a second is 1 m. Gravity is off, so nothing else moves the box.
        Assert.Equal(1f, box.Transform.Position.X, 0.05f);
        Assert.Equal(1f, rb.AngularVelocity.Y, 0.05f);
    }

    [Fact]
    public void A_body_without_gravity_floats_and_one_with_it_falls_by_half_g_t_squared()
    {
        using var host = new HeadlessHost();
        var floating = PhysicsScene.Box(host, "Floating", new Vector3(-5f, 10f, 0f), withLog: false);
        floating.Body().UseGravity = false;
        var falling = PhysicsScene.Box(host, "Falling", new Vector3(5f, 10f, 0f), withLog: false);
        host.StepSeconds(1);
        Assert.Equal(10f, floating.Transform.Position.Y, 0.001f);
        // The formula gives 10 - 4.905 = 5.095. Stepping at 1/60 second can differ from it by
        // about 0.08, hence the tolerance of 0.1.
        Assert.Equal(10f - 0.5f * 9.81f, falling.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void Moving_a_transform_moves_its_body_and_wakes_it()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        // The centre at 0.5 puts the bottom of the unit box exactly on the floor, so it settles
        // without a drop.
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 0.5f, 0f), withLog: false);
        host.StepSeconds(4);
        // The test means nothing unless the box is asleep before it is moved, so this is checked
        // first.
        Assert.True(box.Body().IsSleeping);

        box.Transform.Position = new Vector3(3f, 4f, 0f);
        host.Step();
        Assert.False(box.Body().IsSleeping);
        Assert.Equal(3f, box.Body().Position.X, 0.001f);
        // Falling the 3.5 m back to the floor takes about 0.85 seconds, which leaves time to
        // settle.
        host.StepSeconds(2);
        Assert.Equal(new Vector3(3f, 0.5f, 0f), box.Transform.Position, new VectorComparer(0.02f));
    }

    [Fact]
    public void A_box_asleep_on_a_static_floor_falls_when_the_floor_is_moved_away()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 0.5f, 0f), withLog: false);
        host.StepSeconds(4);
        Assert.True(box.Body().IsSleeping);
        // The floor has no motion of its own and is simply placed lower; the sleeping box must
        // still notice that its support is gone.
        floor.Transform.Position += new Vector3(0f, -3f, 0f);
        host.StepSeconds(1.5);
        // The floor went down by 3, so the box rests at 0.5 - 3 = -2.5. The fall takes about 0.8
        // of the 1.5 seconds.
        Assert.InRange(box.Transform.Position.Y, -2.55f, -2.45f);
    }

    [Fact]
    public void Every_static_collider_on_a_moved_object_follows_it_and_one_switched_off_stops_following()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Holder");
        host.Scene.Add(holder);
        var wall = new GameObject("Wall");
        // Two colliders on one object, offset to either side, show that a move updates both and
        // not just the first one found.
        var left = wall.AddComponent<BoxCollider>();
        left.center = new Vector3(-1f, 0f, 0f);
        var right = wall.AddComponent<BoxCollider>();
        right.center = new Vector3(1f, 0f, 0f);
        wall.Transform.SetParent(holder.Transform);
        host.Step();

        // Only the parent is moved; the wall's own local position does not change.
        holder.Transform.Position = new Vector3(0f, 3f, 0f); // carried along by its parent
        host.Step();
        Assert.Equal(new Vector3(-1f, 3f, 0f), left.Bounds.Center, new VectorComparer(0.001f));
        Assert.Equal(new Vector3(1f, 3f, 0f), right.Bounds.Center, new VectorComparer(0.001f));

        left.Enabled = false;
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        // The wall is now at x = 5, so the right collider's centre is at 5 + 1 = 6.
        Assert.Equal(new Vector3(6f, 0f, 0f), right.Bounds.Center, new VectorComparer(0.001f));
        left.Enabled = true;
        host.Step();
        // Once enabled again, the left collider must use the present pose, 5 - 1 = 4, although the
        // wall has not moved since.
        Assert.Equal(new Vector3(4f, 0f, 0f), left.Bounds.Center, new VectorComparer(0.001f));
    }

    [Fact]
    public void A_kinematic_body_follows_its_moving_parent_and_pushes_a_sleeping_box_out_of_the_way()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        // The target keeps its log, unlike most boxes here, because its collisions are read at the
        // end.
        var target = PhysicsScene.Box(host, "Target", new Vector3(0f, 0.5f, 0f));
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(-3f, 0f, 0f);
        host.Scene.Add(carrier);
        var plough = PhysicsScene.Box(host, "Plough", Vector3.Zero, kinematic: true);
        plough.Transform.SetParent(carrier.Transform, false);
        // Local to the carrier at x = -3, this puts the plough at (-3, 0.6, 0) before the first
        // step. Its bottom is 0.1 above the floor, so it does not scrape along.
        plough.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        host.StepSeconds(4);
        Assert.True(target.Body().IsSleeping);

        // 120 steps of 2/60 m are 4 m in 2 seconds, taking the plough from x = -3 to x = 1. The
        // move is made in small parts so that contact with the target at x = 0 happens on the way.
        for (int i = 0; i < 120; i++) { carrier.Transform.Position += new Vector3(2f / 60f, 0f, 0f); host.Step(); }
        Assert.Equal(1f, plough.Body().Position.X, 0.02f);
        // The plough's front face ends at 1 + 0.5 = 1.5, so the target's centre must at least have
        // been pushed beyond that.
        Assert.True(target.Transform.Position.X > 1.5f, $"the target was pushed to {target.Transform.Position}");
        Assert.Contains(target.Log().Collisions, c => c.Collider.Name == "Plough");
    }

    /// <summary>
    /// Kinematic and dynamic bodies must both reach the requested pose in the next step, with no
    /// need to move the transform directly.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Move_position_and_rotation_arrive_in_one_step(bool kinematic)
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box(host, "Box", Vector3.Zero, kinematic, withLog: false);
        var rb = box.Body();
        rb.UseGravity = false;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rb.MovePosition(new Vector3(1f, 2f, 3f));
        rb.MoveRotation(turn);
        host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Transform.Position, new VectorComparer(0.001f));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, box.Transform.Rotation)) > 0.9999f, $"rotation {box.Transform.Rotation}");
        // Further steps would show a body that kept some velocity from being moved and drifted
        // past its target.
        host.Step(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Transform.Position, new VectorComparer(0.001f)); // and stays
    }

    [Fact]
    public void Game_time_drives_the_fixed_step_a_frozen_clock_stops_it_and_a_stall_is_capped()
    {
        // Frames are half as long as a fixed step, so frame count and step count cannot be
        // mistaken for each other.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 120.0 });
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 100f, 0f), withLog: false);
        var physics = host.Runtime.Physics;
        host.Step(10);
        Assert.Equal(5, physics.StepCount); // two frames per step

        host.Time.TimeScale = 0f;
        var frozenAt = box.Transform.Position;
        // With a time scale of 0 no game time builds up, so 30 frames add no steps and the box
        // hangs in the air.
        host.Step(30);
        Assert.Equal(5, physics.StepCount);
        Assert.Equal(frozenAt, box.Transform.Position);

        host.Time.TimeScale = 1f;
        host.Runtime.Step(0.5); // a half-second stall: 30 steps due, 5 run
        // The 5 steps from before plus the 5 that were allowed. The other 25 are dropped for good
        // and counted, not caught up in later frames.
        Assert.Equal(10, physics.StepCount);
        Assert.Equal(25, physics.DroppedSteps);
    }

    [Fact]
    public void Disabling_a_rigidbody_leaves_its_colliders_static_and_enabling_it_again_takes_them_back()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 5f, 0f), withLog: false);
        var rb = box.Body();
        var collider = box.GetComponent<BoxCollider>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 1f);
        host.Step();
        // Parks the body in mid-motion; its collider stays in the world without a body of its own.
        rb.Enabled = false;
        var parked = box.Transform.Position;
        host.StepSeconds(1);
        Assert.Equal(parked, box.Transform.Position);
        Assert.Null(collider.attachedRigidbody);
        // The ray starts 5 above the box and points down, so a hit proves that the collider can
        // still be found by queries.
        Assert.True(host.Runtime.Physics.Raycast(parked + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(collider, hit.Collider);

        rb.Enabled = true;
        // The collider is attached again at once, before another step has run.
        Assert.Same(rb, collider.attachedRigidbody);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        Assert.Equal(1f, rb.Velocity.Z, 0.001f); // the motion it had when it was parked
        rb.UseGravity = true;
        host.StepSeconds(0.5);
        // Half a second of falling is about 1.23 m, from 5 to roughly 3.77, so the body really is
        // dynamic again.
        Assert.True(box.Transform.Position.Y < 4f);
    }

    /// <summary>
    /// Losing a support by destruction and by switching off its collider must both wake the box
    /// resting on it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_asleep_on_one_that_is_destroyed_or_switched_off_falls(bool destroy)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var lower = PhysicsScene.Box(host, "Lower", new Vector3(0f, 0.5f, 0f), withLog: false);
        var upper = PhysicsScene.Box(host, "Upper", new Vector3(0f, 1.5f, 0f), withLog: false);
        host.StepSeconds(4);
        Assert.True(upper.Body().IsSleeping);

        if (destroy) host.Scene.Destroy(lower);
        else lower.GetComponent<BoxCollider>()!.Enabled = false;
        host.StepSeconds(1.5);
        // The upper box drops from 1.5 to the floor and rests at 0.5, where the lower one was.
        Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Destroying_objects_removes_their_bodies()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 2f, 0f), withLog: false);
        host.Step();
        // The static floor counts as a body too, so the box and the floor make 2.
        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        host.Scene.Destroy(box);
        host.Step();
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        // The ray runs from y = 5 down to y = 0.5 and stops short of the floor, so a hit could
        // only be the destroyed box.
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.5f, out _));
    }

    [Fact]
    public void Bad_sizes_and_masses_are_logged_and_replaced_by_defaults()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("Odd");
        var rb = obj.AddComponent<Rigidbody>();
        // The bad values are set before the object joins the scene, and the simulation must still
        // start with usable ones.
        rb.mass = 0f;
        rb.useGravity = false;
        obj.AddComponent<SphereCollider>().radius = -1f;
        host.Scene.Add(obj);
        host.Step();
        // The log has to name both the object and the rejected value, so that the message leads to
        // the faulty setup.
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("'Odd'") && e.Message.Contains("mass 0"));
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("'Odd'") && e.Message.Contains("radius -1"));
        Assert.Equal(1f, obj.GetComponent<SphereCollider>()!.Bounds.Size.X, 0.01f); // default radius 0.5
        // An impulse of 1 divided by mass 1 gives 1 m/s, which makes the replacement mass visible
        // from outside.
        rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.Z, 0.01f); // mass 1 was used

        // A pose that is not finite must be reported and kept out of the body, since NaN would
        // spread through later calculations.
        obj.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        host.Step(2);
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("'Odd'") && e.Message.Contains("not a finite pose"));
        Assert.True(rb.Position.IsFinite(), "the body kept a usable pose");
    }

    /// <summary>
    /// Direction 0 lies along X, 1 along Y and 2 along Z. The height of 2 includes the round ends,
    /// so the long side measures 2 and the others twice the radius, 0.5. For direction 2 both
    /// measured sides are short, since the long one is Z.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 0.5f)]
    [InlineData(1, 0.5f, 2f)]
    [InlineData(2, 0.5f, 0.5f)]
    public void A_capsule_lies_along_its_direction(int direction, float width, float heightSize)
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("Capsule");
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 2f;
        capsule.direction = direction;
        host.Scene.Add(obj);
        // The bounds are read without a step, so they must be right as soon as the object is in
        // the scene.
        var bounds = capsule.Bounds;
        Assert.Equal(width, bounds.Size.X, 0.01f);
        Assert.Equal(heightSize, bounds.Size.Y, 0.01f);
    }

    [Fact]
    public void Forces_impulses_and_velocity_changes_follow_their_units()
    {
        using var host = new HeadlessHost();
        var obj = PhysicsScene.Box(host, "Box", Vector3.Zero, withLog: false);
        var rb = obj.Body();
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);        // 4 N·s on 2 kg: 2 m/s
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange); // 3 m/s whatever the mass
        // Impulse and VelocityChange act on the velocity at once, before any step.
        Assert.Equal(new Vector3(2f, 0f, 3f), rb.Velocity, new VectorComparer(0.001f));
        // A plain force waits for the next step: 120 N / 2 kg = 60 m/s², times 1/60 s gives 1 m/s.
        rb.AddForce(new Vector3(0f, 120f, 0f));                         // 120 N for one 1/60 s step: 1 m/s
        host.Step();
        Assert.Equal(1f, rb.Velocity.Y, 0.01f);
    }
}
