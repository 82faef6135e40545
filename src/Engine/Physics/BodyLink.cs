using System.Numerics;
using Jitter2.Dynamics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or a single
/// static collider. Remembers the transform version it last agreed with, so only transforms that
/// game code moved are copied into the simulation.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(RigidBody body, Transform transform, Rigidbody? owner)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        Depth = DepthOf(transform);
        body.Tag = this;
    }

    public RigidBody Body { get; }
    public Transform Transform { get; }

    /// <summary>The component; null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }
    public int Depth { get; }
    public int SyncedVersion;
    public readonly List<Collider> Colliders = new();

    /// <summary>True while a kinematic body travels under <see cref="Rigidbody.MovePosition"/> this step.</summary>
    public bool Travelling;

    public bool IsStatic => Owner is null;
    public bool IsKinematic => Owner is { isKinematic: true };
    public bool IsDynamic => Owner is { isKinematic: false };

    public void ApplyMass(Rigidbody rb)
    {
        float m = rb.mass;
        if (!float.IsFinite(m) || m <= 0f)
        {
            rb.Log.Error($"Rigidbody on '{rb.Name}': mass {m} is not a positive number, using 1");
            m = 1f;
        }
        Body.SetMassInertia(m);
    }

    /// <summary>Drag per second becomes Jitter2's loss per step.</summary>
    public void ApplyDamping(Rigidbody rb)
    {
        float step = rb.Runtime.Physics.FixedStep;
        Body.Damping = (PerStep(rb, rb.drag, "drag", step), PerStep(rb, rb.angularDrag, "angular drag", step));
    }

    private static float PerStep(Rigidbody rb, float perSecond, string what, float step)
    {
        if (!float.IsFinite(perSecond) || perSecond < 0f)
        {
            rb.Log.Error($"Rigidbody on '{rb.Name}': {what} {perSecond} is not a number of at least 0, using 0");
            return 0f;
        }
        return Math.Clamp(perSecond * step, 0f, 1f);
    }

    public void ApplyMotionType(Rigidbody rb, Vector3 velocity, Vector3 angularVelocity)
    {
        if (rb.isKinematic)
        {
            Body.MotionType = MotionType.Kinematic;
            Body.Velocity = default;
            Body.AngularVelocity = default;
        }
        else
        {
            Body.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            Body.Velocity = velocity.ToJ();
            Body.AngularVelocity = angularVelocity.ToJ();
        }
        Body.SetActivationState(true);
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
