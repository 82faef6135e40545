using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step, by asking the broad-phase tree and
/// testing the exact shapes. Asking every step, instead of listening to the solver, also sees
/// kinematic and static movers and sleeping bodies, which the solver skips. A pair found for the
/// first time is an enter; a pair no longer found, or one whose collider went away, is an exit.
/// At least one side of a pair must be a rigid body; parts of one body never trigger each other.
/// A trigger sweeping over scenery that sleeps (a sphere crossing a settled pile) reuses one
/// tree query, made a little larger than it needs, for as long as it stays inside it and nothing
/// else moves.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = new();
    // Pairs are keyed by the two collider ids, lower first: cheap to hash, and the same every run.
    // Each remembers the update that last found it, so one lookup per overlap does the bookkeeping.
    private readonly Dictionary<long, Inside> _inside = new();
    private int _update;
    private readonly List<long> _gone = new();
    private readonly NearbyShapes _fresh = new();
    private readonly Dictionary<Collider, NearbyShapes> _nearby = new();
    private int _scenery;
    private RigidBody? _soleAwakeAtStart;
    private bool _quietAtStart;

    /// <summary>Something the simulation did not move itself changed: a body or shape came or went,
    /// a shape was resized, game code placed a body. Every reusable query is void.</summary>
    public void SceneryChanged() => _scenery++;

    public void Add(Collider trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    /// <summary>Stops querying for a collider whose shape is going; its pairs stay until the next
    /// update decides (a trigger turned solid can still be inside another trigger).</summary>
    public void Remove(Collider c)
    {
        _triggers.Remove(c);
        _nearby.Remove(c);
    }

    /// <summary>Drops a collider that is leaving the simulation (or stops being a trigger); every
    /// pair it was part of is an exit now.</summary>
    public void Forget(Collider c, PhysicsEvents events)
    {
        Remove(c);
        if (_inside.Count == 0) return;
        _gone.Clear();
        foreach (var (key, pair) in _inside)
            if (pair.A == c || pair.B == c) _gone.Add(key);
        ExitGone(events);
    }

    /// <summary>Notes where moving trigger spheres start the step, to test their whole path after it.</summary>
    public void BeforeStep(World world)
    {
        if (_triggers.Count == 0) return;
        _quietAtStart = IsQuiet(world, out _soleAwakeAtStart);
        foreach (var trigger in _triggers)
        {
            trigger.Sweeping = trigger.Shape is ColliderSphereShape { RigidBody: { Tag: BodyLink { IsStatic: false } } };
            if (trigger.Sweeping) trigger.SweepStart = ((RigidBodyShape)trigger.Shape!).RigidBody!.Position;
        }
    }

    public void Update(World world, PhysicsEvents events)
    {
        if (_triggers.Count == 0 && _inside.Count == 0) return;
        int update = ++_update;
        int found = 0;
        bool quiet = IsQuiet(world, out var soleAwake) && _quietAtStart;
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var box = shape.WorldBoundingBox;
            float radius = shape is ColliderSphereShape sphere ? sphere.Radius : 0f;
            // A path shorter than the radius is covered by the spheres at its two ends, and the start
            // was tested in the last update.
            bool swept = trigger.Sweeping && (body.Position - trigger.SweepStart).LengthSquared() > radius * radius;
            if (swept)
            {
                var reach = new JVector(radius, radius, radius);
                box = JBoundingBox.CreateMerged(box, new JBoundingBox(trigger.SweepStart - reach, trigger.SweepStart + reach));
            }
            // Nothing but this trigger moved through the step: the scenery is where the last query saw it.
            bool alone = quiet && (soleAwake is null || soleAwake == body) && (_soleAwakeAtStart is null || _soleAwakeAtStart == body);
            var candidates = Candidates(world, trigger, box, alone);
            bool isStatic = body.Tag is BodyLink { IsStatic: true };
            var center = body.Position;
            foreach (ref readonly var candidate in candidates)
            {
                // The cheap box tests first, on boxes copied side by side: a reused answer holds shapes
                // beyond the question, and most of a sphere's box query lies in the box's corners.
                if (!NearbyShapes.Touch(box, candidate.Box)) continue;
                if (radius > 0f && !swept && !OverlapTest.SphereTouchesBox(center, radius, candidate.Box)) continue;
                var otherShape = candidate.Shape;
                if (otherShape is not IColliderShape { Owner: var other } || other == trigger) continue;
                if (otherShape.RigidBody is not { } otherBody || otherBody == body) continue;
                if (isStatic && otherBody.Tag is BodyLink { IsStatic: true }) continue;
                if (other.IsTrigger && other.Id < trigger.Id) continue; // that trigger's own pass finds the pair
                bool overlaps = swept ? OverlapTest.SweptSphere(trigger.SweepStart, center, radius, otherShape, otherBody)
                    : radius > 0f ? OverlapTest.SphereAgainst(center, radius, otherShape, otherBody)
                    : OverlapTest.Overlaps(shape, body, otherShape, otherBody);
                if (!overlaps) continue;
                var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_inside, (long)a.Id << 32 | (uint)b.Id, out bool known);
                if (known && entry.Update == update) continue; // found twice in one update
                entry.Update = update;
                found++;
                if (known) continue;
                entry.A = a;
                entry.B = b;
                events.TriggerEnter(a, a.attachedRigidbody, b, b.attachedRigidbody);
            }
        }
        if (_inside.Count == found) return;
        foreach (var (key, pair) in _inside)
            if (pair.Update != update) _gone.Add(key);
        ExitGone(events);
    }

    /// <summary>What the tree holds around the trigger's box: a fresh query, or the last one when it
    /// still covers the box and nothing it saw can have moved.</summary>
    private ReadOnlySpan<NearbyShapes.Candidate> Candidates(World world, Collider trigger, JBoundingBox box, bool alone)
    {
        if (!alone)
        {
            _nearby.Remove(trigger);
            return _fresh.Query(world, box, _scenery);
        }
        if (!_nearby.TryGetValue(trigger, out var nearby)) _nearby[trigger] = nearby = new NearbyShapes();
        return nearby.Covers(box, _scenery) ? nearby.Shapes : nearby.Query(world, NearbyShapes.Widen(box), _scenery);
    }

    /// <summary>True when at most one body is awake (<paramref name="sole"/>, or none).</summary>
    private static bool IsQuiet(World world, out RigidBody? sole)
    {
        var bodies = world.RigidBodies;
        sole = bodies.ActiveCount == 1 ? bodies.Active[0] : null;
        return bodies.ActiveCount <= 1;
    }

    private void ExitGone(PhysicsEvents events)
    {
        foreach (var key in _gone)
        {
            _inside.Remove(key, out var pair);
            events.TriggerExit(pair.A, pair.A.attachedRigidbody, pair.B, pair.B.attachedRigidbody);
        }
        _gone.Clear();
    }

    private struct Inside
    {
        public Collider A;
        public Collider B;
        public int Update;
    }
}
