using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Notes each new contact pair while the world steps. Jitter2 raises a body's BeginCollide before
/// the solver runs, so the velocities read here are the ones of the moment of impact. The hooks
/// themselves run later, on the main thread (<see cref="PhysicsEvents"/>).
/// </summary>
internal sealed class ContactRecorder
{
    private readonly record struct Begin(Collider A, Collider B, Vector3 VelocityA, Vector3 VelocityB, Vector3 Point, Vector3 NormalTowardB);

    private readonly List<Begin> _begins = new();
    private readonly object _gate = new();

    /// <summary>Listens to a body; each pair is recorded once, through its first body.</summary>
    public void Watch(RigidBody body) => body.BeginCollide += arbiter =>
    {
        if (arbiter.Body1 == body) Record(arbiter);
    };

    private void Record(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var a = Find(b1, data.Key.Key1, data.Key.Key2);
        var b = Find(b2, data.Key.Key1, data.Key.Key2);
        if (a is null || b is null) return;
        ref var c = ref data.Contact0;
        var v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, c.RelativePosition1);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, c.RelativePosition2);
        var point = b1.Position + c.RelativePosition1;
        var begin = new Begin(a, b, v1.ToNumerics(), v2.ToNumerics(), point.ToNumerics(), c.Normal.ToNumerics());
        lock (_gate) _begins.Add(begin);
    }

    private static Collider? Find(RigidBody body, ulong key1, ulong key2)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            if ((s.ShapeId == key1 || s.ShapeId == key2) && s is IColliderShape owned) return owned.Owner;
        }
        return null;
    }

    /// <summary>Turns the pairs begun in the last step into hooks for both sides.</summary>
    public void Flush(PhysicsEvents events)
    {
        lock (_gate)
        {
            foreach (var e in _begins)
            {
                if (e.A.Host is null || e.B.Host is null) continue;
                if (HookListeners.AnyOn(e.A, HookListeners.Hooks.CollisionEnter))
                    events.CollisionEnter(e.A, new Collision
                    {
                        Collider = e.B, RelativeVelocity = e.VelocityA - e.VelocityB, Point = e.Point, Normal = -e.NormalTowardB,
                    });
                if (HookListeners.AnyOn(e.B, HookListeners.Hooks.CollisionEnter))
                    events.CollisionEnter(e.B, new Collision
                    {
                        Collider = e.A, RelativeVelocity = e.VelocityB - e.VelocityA, Point = e.Point, Normal = e.NormalTowardB,
                    });
            }
            _begins.Clear();
        }
    }
}
