using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step, by asking the broad-phase tree and
/// testing the exact shapes. Asking every step, instead of listening to the solver, also sees
/// kinematic and static movers and sleeping bodies, which the solver skips. A pair found for the
/// first time is an enter; a pair no longer found, or one whose collider went away, is an exit.
/// At least one side of a pair must be a rigid body; parts of one body never trigger each other.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = new();
    // Pairs are keyed by the two collider ids, lower first: cheap to hash, and the same every run.
    // Each remembers the update that last found it, so one lookup per overlap does the bookkeeping.
    private readonly Dictionary<long, Inside> _inside = new();
    private int _update;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private ProxySink _sink;
    private readonly List<long> _gone = new();

    public void Add(Collider trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    /// <summary>Stops querying for a collider whose shape is going; its pairs stay until the next
    /// update decides (a trigger turned solid can still be inside another trigger).</summary>
    public void Remove(Collider c) => _triggers.Remove(c);

    /// <summary>Drops a collider that is leaving the simulation (or stops being a trigger); every
    /// pair it was part of is an exit now.</summary>
    public void Forget(Collider c, PhysicsEvents events)
    {
        _triggers.Remove(c);
        if (_inside.Count == 0) return;
        _gone.Clear();
        foreach (var (key, pair) in _inside)
            if (pair.A == c || pair.B == c) _gone.Add(key);
        ExitGone(events);
    }

    /// <summary>Notes where moving trigger spheres start the step, to test their whole path after it.</summary>
    public void BeforeStep()
    {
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
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            _candidates.Clear();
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
            _sink.Into = _candidates;
            world.DynamicTree.Query(ref _sink, box);
            bool isStatic = body.Tag is BodyLink { IsStatic: true };
            var center = body.Position;
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape { Owner: var other } || other == trigger) continue;
                var otherShape = (RigidBodyShape)proxy;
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

    /// <summary>Collects tree query results into a reused list without an adapter per query.</summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Into;
        public void Add(in IDynamicTreeProxy item) => Into.Add(item);
    }
}
