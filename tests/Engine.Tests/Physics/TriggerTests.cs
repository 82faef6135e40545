/*
 * Checks when trigger enter and exit hooks fire, and that they fire once per real change. Each
 * test builds a scene with PhysicsScene, steps the host, and compares the ContactLog entries of
 * one or both sides with an exact list or count. The scenes cover triggers carried by different
 * kinds of body, sleeping neighbours, colliders disabled, destroyed or switched between solid and
 * trigger, and a sphere too fast to be caught by its positions alone. Entries follow the order in
 * which hooks arrive, so the moment a test steps the host or changes an object matters.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>How the trigger is carried through a static box named "Block".</summary>
    public enum Carrier { DynamicBody, KinematicMovedByTransform, KinematicMovePosition }

    [Theory]
    [InlineData(Carrier.DynamicBody)]
    [InlineData(Carrier.KinematicMovedByTransform)]
    [InlineData(Carrier.KinematicMovePosition)]
    public void A_trigger_passing_through_enters_once_exits_once_and_reentry_is_a_new_enter(Carrier carrier)
    {
        using var host = new HeadlessHost();
        var block = new GameObject("Block");
        block.AddComponent<BoxCollider>().size = new Vector3(2f);
        block.AddComponent<ContactLog>();
        host.Scene.Add(block);
        var sphere = PhysicsScene.TriggerSphere(host, "Sphere", new Vector3(-3f, 0f, 0f), 0.25f, kinematic: carrier != Carrier.DynamicBody);
        var rb = sphere.Body();

        // Moves the sphere for the given time at 60 steps a second, renewing the motion before
        // each step in the way the carrier calls for. At 3 m/s for 2 s that is 120 steps of 0.05
        // m, or 6 m.
        void Sweep(float speed, double seconds)
        {
            for (int frame = 0; frame < (int)Math.Round(seconds * 60); frame++)
            {
                switch (carrier)
                {
                    case Carrier.DynamicBody: rb.Velocity = new Vector3(speed, 0f, 0f); break;
                    case Carrier.KinematicMovedByTransform: sphere.Transform.Position += new Vector3(speed / 60f, 0f, 0f); break;
                    case Carrier.KinematicMovePosition: rb.MovePosition(rb.Position + new Vector3(speed / 60f, 0f, 0f)); break;
                }
                host.Step();
            }
        }

        Sweep(3f, 2); // from x = -3 to x = 3, through the 2 m block
        Assert.Equal(new[] { "enter Block", "exit Block" }, sphere.Log().Triggers);
        Assert.Equal(new[] { "enter Sphere", "exit Sphere" }, block.Log().Triggers);
        // Only the dynamic carrier has a velocity that contact with the block could have slowed.
        if (carrier == Carrier.DynamicBody) Assert.Equal(3f, rb.Velocity.X, 0.01f); // a trigger does not push back

        Sweep(-3f, 2); // and back again
        // The totals run over both sweeps, so two means that the return trip added exactly one
        // enter and one exit.
        Assert.Equal(2, sphere.Log().Enters("Block"));
        Assert.Equal(2, sphere.Log().Exits("Block"));
        // A trigger crossing a solid box must reach the trigger hooks only, never the collision
        // hook.
        Assert.Empty(sphere.Log().Collisions);
    }

    /// <summary>What game code does to a still world while a trigger sphere hovers beside it.</summary>
    public enum Change { StaticBlockPlaced, StaticBlockGrown, SleeperPlacedInside, SleeperSwitchedOff }

    [Theory]
    [InlineData(Change.StaticBlockPlaced)]
    [InlineData(Change.StaticBlockGrown)]
    [InlineData(Change.SleeperPlacedInside)]
    [InlineData(Change.SleeperSwitchedOff)]
    public void A_trigger_in_a_world_that_sleeps_still_sees_what_game_code_changes_around_it(Change change)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(-4f, 0.5f, 0f);
        var blockCollider = block.AddComponent<BoxCollider>();
        host.Scene.Add(block);
        // At x = 0.8 the 1 m sleeper spans 0.3 to 1.3 and overlaps the sphere, which reaches 0.5;
        // the switch-off case needs that to have something to exit. At x = 4 it starts well clear.
        var sleeper = PhysicsScene.Box(host, "Sleeper", new Vector3(change == Change.SleeperSwitchedOff ? 0.8f : 4f, 0.5f, 0f), withLog: false);
        var sphere = PhysicsScene.TriggerSphere(host, "Sphere", new Vector3(0f, 0.5f, 0f), 0.5f);
        // Drifting slowly, the only thing awake, so it keeps asking about the same stretch of floor.
        void Drift(int frames)
        {
            for (int i = 0; i < frames; i++) { sphere.Body().Velocity = new Vector3(0f, 0f, 0.05f); host.Step(); }
        }
        // Five seconds give the sleeper time to fall asleep, while the sphere drifts only 0.25 m
        // along z.
        Drift(300);
        // This is a precondition: with the sleeper still awake, the test would not show that
        // changes in a sleeping world are noticed.
        Assert.True(sleeper.Body().IsSleeping);
        // The sphere's underside is level with the floor's top, so floor events are left out of
        // the comparison.
        List<string> Seen() => sphere.Log().Triggers.Where(t => !t.EndsWith("Floor")).ToList();
        var before = Seen();

        switch (change)
        {
            case Change.StaticBlockPlaced: block.Transform.Position = sphere.Transform.Position + new Vector3(0.6f, 0f, 0f); break;
            // A width of 7 m around x = -4 brings the right face to x = -0.5, which is where the
            // sphere's left side is.
            case Change.StaticBlockGrown: blockCollider.Size = new Vector3(7f, 1f, 1f); break;
            case Change.SleeperPlacedInside: sleeper.Transform.Position = sphere.Transform.Position + new Vector3(0.3f, 0f, 0f); break;
            case Change.SleeperSwitchedOff: sleeper.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        Drift(10);

        var expected = change switch
        {
            Change.StaticBlockPlaced or Change.StaticBlockGrown => "enter Block",
            Change.SleeperPlacedInside => "enter Sleeper",
            _ => "exit Sleeper",
        };
        // The change must add exactly one event after those already logged; a repeated enter or a
        // stray exit fails as well.
        Assert.Equal(before.Append(expected), Seen());
    }

    [Fact]
    public void A_body_sleeping_inside_a_trigger_stays_inside()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var zone = PhysicsScene.TriggerSphere(host, "Zone", new Vector3(0f, 0.5f, 0f), 2f, body: false);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0f, 0.5f, 0f));
        // Long enough for the box to fall asleep inside the zone; sleeping must neither log an
        // exit nor repeat the enter.
        host.StepSeconds(5);
        Assert.True(box.Body().IsSleeping);
        Assert.Equal(new[] { "enter Box" }, zone.Log().Triggers);
        Assert.Equal(new[] { "enter Zone" }, box.Log().Triggers);
    }

    [Fact]
    public void A_static_trigger_does_not_see_a_static_collider()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        // The sphere dips 1 m below the floor's top, so the two do overlap; the log stays empty
        // because neither has a body.
        var zone = PhysicsScene.TriggerSphere(host, "Zone", Vector3.Zero, 1f, body: false);
        host.StepSeconds(0.5);
        Assert.Empty(zone.Log().Triggers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_is_an_exit(bool destroy)
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.TriggerSphere(host, "Zone", Vector3.Zero, 2f, body: false);
        var box = PhysicsScene.Box(host, "Box", Vector3.Zero);
        // There is no floor here, so without this the box would begin to fall out of the zone.
        box.Body().UseGravity = false;
        host.Step(2);
        Assert.Equal(new[] { "enter Box" }, zone.Log().Triggers);

        if (destroy) host.Scene.Destroy(box);
        else box.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "enter Box", "exit Box" }, zone.Log().Triggers);
        // A destroyed box has no collider to switch back on, so only the disabled case goes on to
        // test re-entry.
        if (destroy) return;

        box.GetComponent<BoxCollider>()!.Enabled = true;
        host.Step(2);
        Assert.Equal(new[] { "enter Box", "exit Box", "enter Box" }, zone.Log().Triggers);
    }

    [Fact]
    public void A_hook_that_disables_the_others_colliders_gets_their_exit_and_frees_what_was_frozen()
    {
        // A blast sphere entering a frozen group: the group's hull switches off and its blocks drop.
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var hull = new GameObject("Hull");
        hull.Transform.Position = new Vector3(0f, 2f, 0f);
        hull.AddComponent<BoxCollider>().size = new Vector3(2f);
        host.Scene.Add(hull);
        // The small block sits inside the 2 m hull and is kinematic, so it hangs there until the
        // hook frees it.
        var block = PhysicsScene.Box(host, "Block", new Vector3(0f, 2f, 0f), kinematic: true, size: 0.5f);
        var sphere = PhysicsScene.TriggerSphere(host, "Sphere", new Vector3(-3f, 2f, 0f), 0.3f);
        // The hook changes the scene from within the enter callback. The name check matters
        // because the sphere goes on to enter the block, whose collider must stay enabled for it
        // to land.
        sphere.Log().OnEnter = (_, other) =>
        {
            if (other.Name != "Hull") return;
            other.Enabled = false;
            block.Body().IsKinematic = false;
        };

        sphere.Body().Velocity = new Vector3(3f, 0f, 0f);
        // The sphere's front starts at x = -2.7 and the hull's face is at x = -1, so at 3 m/s they
        // meet after about 0.57 s, well within the limit.
        Assert.True(host.RunUntil(() => sphere.Log().Triggers.Contains("exit Hull"), 120));
        // Only the first two entries are compared, since the block's own events may follow them.
        Assert.Equal(new[] { "enter Hull", "exit Hull" }, sphere.Log().Triggers.Take(2));
        host.StepSeconds(2);
        Assert.Equal(1, sphere.Log().Enters("Block"));
        Assert.Equal(1, sphere.Log().Enters("Hull"));
        // A 0.5 m cube at rest on the floor has its centre at y = 0.25.
        Assert.InRange(block.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Contains(block.Log().Collisions, c => c.Collider.Name == "Floor");
    }

    [Fact]
    public void A_sphere_at_the_fastest_blast_speed_does_not_slip_past_a_thin_block_between_two_steps()
    {
        using var host = new HeadlessHost();
        var slab = new GameObject("Slab");
        slab.AddComponent<BoxCollider>().size = new Vector3(0.3f, 2f, 2f);
        host.Scene.Add(slab);
        // 100 m/s is 1.67 m a step: from x = -10.8 the sphere is at -0.8 and then 0.87, never inside.
        var sphere = PhysicsScene.TriggerSphere(host, "Sphere", new Vector3(-10.8f, 0f, 0f), 0.25f);
        sphere.Body().Velocity = new Vector3(100f, 0f, 0f);
        host.Step(10);
        // The slab reaches 0.15 m from the origin and the sphere 0.25 m, so they overlap only
        // while the sphere's centre is within 0.4 m. Neither -0.8 nor 0.87 is, so the events must
        // come from the path between the steps.
        Assert.Equal(new[] { "enter Slab", "exit Slab" }, sphere.Log().Triggers);
    }

    [Fact]
    public void Switching_the_trigger_flag_keeps_being_inside_a_zone_and_lets_bodies_pass_through()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor(host);
        var zone = PhysicsScene.TriggerSphere(host, "Zone", new Vector3(0f, 0.5f, 0f), 2f, body: false);
        var bone = PhysicsScene.Box(host, "Bone", new Vector3(0f, 0.5f, 0f), kinematic: true);
        var boneCollider = bone.GetComponent<BoxCollider>()!;
        // The bone starts as a trigger inside another trigger; since it has a body, the zone still
        // reports it.
        boneCollider.IsTrigger = true;
        host.Step(3);
        Assert.Equal(new[] { "enter Bone" }, zone.Log().Triggers);

        boneCollider.IsTrigger = false; // a ragdoll bone turning solid is still inside the zone
        bone.Body().IsKinematic = false;
        host.StepSeconds(1);
        // The list is unchanged, so turning solid caused neither an exit nor a second enter.
        Assert.Equal(new[] { "enter Bone" }, zone.Log().Triggers);
        Assert.InRange(bone.Transform.Position.Y, 0.45f, 0.55f); // solid now: it rests on the floor

        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.StepSeconds(1);
        Assert.True(bone.Transform.Position.Y < -1f, "nothing holds the bone once the floor is a trigger");
        // The bone was already resting on the floor when the flag changed, and the floor must now
        // report itself as entered.
        Assert.Equal(1, bone.Log().Enters("Floor"));
        Assert.Equal(1, bone.Log().Enters("Zone"));
        // The zone's lower edge is at y = -1.5, and the bone falls past it within the second,
        // which brings the only exit.
        Assert.Equal(new[] { "enter Bone", "exit Bone" }, zone.Log().Triggers);
    }
}
