/*
 * Checks when contacts are reported and what they carry, by stepping a real simulation and reading
 * what the objects recorded. Each test builds its own HeadlessHost with a floor, places boxes,
 * steps time forward, then compares the Collisions list of an object's ContactLog with values
 * worked out by hand. That list grows by one entry per new contact and is emptied only where a
 * test clears it, so its count and order are the main evidence. The heights assume a floor top at
 * y = 0 and 1 m boxes, which therefore rest with their centre at y = 0.5.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(1.9f)]
    [InlineData(2.1f)]
    [InlineData(4.9f)]
    [InlineData(5.1f)]
    public void A_contact_reports_the_closing_speed_of_the_moment_of_impact_to_both_sides(float speed)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var target = PhysicsScene.Box(host, "Target", new Vector3(0f, 0.5f, 0f));
        // The start backs off with speed so that the 0.5 s of settling ends before impact. At 5.1
        // the pusher starts at x = -5.06 and has reached about -2.51 by then, still 1.5 m short of
        // touching. Its height of 0.6 keeps it 0.1 m clear of the floor.
        var pusher = PhysicsScene.Box(host, "Pusher", new Vector3(-2f - speed * 0.6f, 0.6f, 0f), kinematic: true);
        pusher.AddComponent<Mover>().Velocity = new Vector3(speed, 0f, 0f);
        host.StepSeconds(0.5); // the target settles on the floor first
        // Drops the floor contact from settling, so what follows is about the push alone.
        target.Log().Collisions.Clear();

        Assert.True(host.RunUntil(() => target.Log().Collisions.Any(c => c.Collider.Name == "Pusher"), 240));

        var seenByTarget = target.Log().Collisions.Single(c => c.Collider.Name == "Pusher");
        var seenByPusher = pusher.Log().Collisions.Single(c => c.Collider.Name == "Target");
        // The float third argument is a tolerance, not a number of decimals. Each side sees its
        // own velocity minus the other's, so the target reads 0 - speed and the pusher speed - 0:
        // same length, opposite signs.
        Assert.Equal(speed, seenByTarget.RelativeVelocity.Length(), 0.05f);
        Assert.Equal(-speed, seenByTarget.RelativeVelocity.X, 0.05f);
        Assert.Equal(speed, seenByPusher.RelativeVelocity.X, 0.05f);
        Assert.True(seenByTarget.Normal.X > 0.9f, $"normal {seenByTarget.Normal} should point from the pusher to the target");
        // The target's left face lies at x = -0.5, half a box from its centre.
        Assert.InRange(seenByTarget.Point.X, -0.6f, -0.4f);
    }

    /// <summary>
    /// The expected speeds are sqrt(2 * 9.81 * height): 4.43 for 1 m and 9.9 for 5 m. The 5%
    /// tolerance leaves room for the error of stepping in fixed slices. The longer fall takes about
    /// 1 s, so 2.5 s covers the landing and would also show a second, unwanted contact.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.43f)]
    [InlineData(5f, 9.9f)]
    public void A_dropped_box_lands_at_the_free_fall_speed(float height, float expected)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 0.5f + height, 0f));
        host.StepSeconds(2.5);
        var landing = Assert.Single(box.Log().Collisions);
        Assert.Equal("Floor", landing.Collider.Name);
        Assert.Equal(expected, landing.RelativeVelocity.Length(), expected * 0.05f);
        Assert.True(landing.Normal.Y > 0.99f);
    }

    [Fact]
    public void Touching_for_many_frames_is_one_contact_and_each_new_start_is_another()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var resting = PhysicsScene.Box(host, "Resting", new Vector3(0f, 0.5f, 0f));
        host.StepSeconds(2);
        Assert.Single(resting.Log().Collisions);

        // The falling box's underside starts at y = 2 and meets the resting box's top at y = 1, so
        // it drops 1 m and hits at about 4.4 m/s, inside the 4 to 7 checked below.
        PhysicsScene.Box(host, "Falling", new Vector3(0f, 2.5f, 0f), withLog: false);
        host.StepSeconds(2);
        Assert.Equal(new[] { "Floor", "Falling" }, resting.Log().Collisions.Select(c => c.Collider.Name));
        Assert.InRange(resting.Log().Collisions[1].RelativeVelocity.Length(), 4f, 7f);

        // From here the box drops 1 m to the floor, 5 m to the side of the other box, so only the
        // floor can be met again.
        resting.Transform.Position = new Vector3(5f, 1.5f, 0f); // lifted away: the old contacts end
        host.StepSeconds(2);
        Assert.Equal(new[] { "Floor", "Falling", "Floor" }, resting.Log().Collisions.Select(c => c.Collider.Name));
    }

    [Fact]
    public void A_child_collider_is_part_of_its_parents_body_and_both_objects_hear_the_contact()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        root.AddComponent<Rigidbody>();
        root.AddComponent<ContactLog>();
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform, false);
        // Puts the part at world y = 2. The root has no collider of its own, so the fall ends when
        // the part's centre reaches 0.5, which leaves the root 1 m higher at 1.5.
        part.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var box = part.AddComponent<BoxCollider>();
        part.AddComponent<ContactLog>();
        host.Scene.Add(root);

        // The collider must already know its body before any step has run.
        Assert.Same(root.Body(), box.attachedRigidbody);
        host.StepSeconds(2.5);

        Assert.Equal("Floor", Assert.Single(root.Log().Collisions).Collider.Name);
        Assert.Equal("Floor", Assert.Single(part.Log().Collisions).Collider.Name);
        Assert.InRange(part.Transform.Position.Y, 0.45f, 0.55f); // the part rests on the floor, the root above it
        Assert.InRange(root.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void A_kinematic_box_held_in_the_air_falls_when_made_dynamic_and_keeps_the_velocity_it_was_given()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Block", new Vector3(0f, 3f, 0f), kinematic: true);
        var rb = box.Body();
        rb.Velocity = new Vector3(2f, 0f, 0f); // held, not applied, while kinematic
        host.StepSeconds(1);
        // Compared exactly: neither gravity nor the held velocity may move a kinematic body at
        // all.
        Assert.Equal(new Vector3(0f, 3f, 0f), box.Transform.Position);
        Assert.Empty(box.Log().Collisions);

        rb.IsKinematic = false;
        host.Step();
        Assert.Equal(2f, rb.Velocity.X, 0.01f);
        // The 2.5 m fall takes about 0.7 s, so at 2 m/s the box drifts roughly 1.4 m before
        // landing, well past the 0.5 asked for.
        host.StepSeconds(1.5);
        var landing = Assert.Single(box.Log().Collisions);
        Assert.Equal("Floor", landing.Collider.Name);
        Assert.True(box.Transform.Position.X > 0.5f, "the box kept its sideways velocity while falling");
    }

    [Fact]
    public void A_disabled_collider_has_no_contacts_and_meets_things_anew_when_enabled()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 0.5f, 0f));
        host.StepSeconds(1);
        Assert.Single(box.Log().Collisions);

        var floorCollider = floor.GetComponent<BoxCollider>()!;
        floorCollider.Enabled = false;
        // Free fall covers about 0.2 m in this time, just enough to pass the 0.3 bound, so a
        // shorter wait would fail.
        host.StepSeconds(0.2);
        Assert.True(box.Transform.Position.Y < 0.3f, "the box falls through a disabled floor");

        // Lifts the box clear before the floor returns, so they meet by a fresh fall and not by
        // overlapping. The velocity gained while falling is zeroed because moving the transform is
        // not relied on to clear it.
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.Body().Velocity = Vector3.Zero;
        floorCollider.Enabled = true;
        host.StepSeconds(1.5);
        Assert.Equal(2, box.Log().Collisions.Count);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_hear_the_contact()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 1f, 0f));
        box.Log().OnContact = (_, _) => throw new InvalidOperationException("boom");
        // Added after the throwing log, so it hears the contact only if the exception is caught
        // per hook and does not end the delivery.
        var second = box.AddComponent<ContactLog>();
        host.StepSeconds(1.5);
        Assert.Single(second.Collisions);
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("OnCollisionEnter") && e.Message.Contains("boom"));
    }

    [Fact]
    public void Resizing_or_moving_a_part_of_what_a_box_rests_on_keeps_the_contact_and_the_new_shape_holds()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 0.5f, 0f));
        var plank = new GameObject("Plank");
        // At 0.6 with a height of 0.2 the plank spans 0.5 to 0.7 above the box's centre, lying on
        // its top face.
        plank.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var plankCollider = plank.AddComponent<BoxCollider>();
        plankCollider.size = new Vector3(2f, 0.2f, 0.2f);
        plank.Transform.SetParent(box.Transform, false);
        host.StepSeconds(1.5);
        Assert.Single(box.Log().Collisions);

        floor.Transform.LocalScale = new Vector3(1.5f, 2f, 1.5f);     // top now at y = 0.5
        plank.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);     // the plank rides higher on the box
        host.StepSeconds(1.5);
        // Still one entry: reshaping either side must not count as a new touch, even though the
        // floor rises 0.5 m into the box and lifts it.
        Assert.Single(box.Log().Collisions);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
        // x = 0.9 is outside the box (half width 0.5) but inside the plank (half length 1), so the
        // ray can only meet the plank first. Its top is 0.8 + 0.1 = 0.9 above the box's centre.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(plankCollider, hit.Collider);
        Assert.Equal(box.Transform.Position.Y + 0.9f, hit.Point.Y, 0.02f);
    }
}
