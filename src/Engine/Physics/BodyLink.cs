using System.Numerics;
using Jitter2.Dynamics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or a single
/// static collider. Watches its transform and queues itself when game code moves it, so a step
/// copies only those into the simulation instead of comparing every body's transform; the version
/// it last agreed with tells a real move from the echo of its own write-back.
/// </summary>
internal sealed class BodyLink : ITransformWatcher
{
    private readonly List<BodyLink> _movedQueue;

    // Several static colliders on one object each have a body; they share the transform's watcher
    // slot as a chain.
    private BodyLink? _nextOnTransform;
    private bool _queued;

    public BodyLink(RigidBody body, Transform transform, Rigidbody? owner, List<BodyLink> movedQueue)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        Depth = DepthOf(transform);
        _movedQueue = movedQueue;
        body.Tag = this;
    }

    public RigidBody Body { get; }
    public Transform Transform { get; }

    /// <summary>The component; null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }
    public int Depth { get; }
    public int SyncedVersion;

    /// <summary>Set once a move to a pose that is not finite was reported, so a game bug that repeats
    /// it every frame is one line in the log, not one a frame.</summary>
    public bool ReportedBadPose;
    public readonly List<Collider> Colliders = new();

    /// <summary>True while a kinematic body travels under <see cref="Rigidbody.MovePosition"/> this step.</summary>
    public bool Travelling;

    /// <summary>Set while the simulation writes this body's pose into its transform: that is no move
    /// to copy back.</summary>
    public bool WritingBack;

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

    public void StartWatching()
    {
        _nextOnTransform = Transform.Watcher as BodyLink;
        Transform.Watcher = this;
    }

    public void StopWatching()
    {
        if (Transform.Watcher == this) Transform.Watcher = _nextOnTransform;
        else
            for (var l = Transform.Watcher as BodyLink; l is not null; l = l._nextOnTransform)
                if (l._nextOnTransform == this) { l._nextOnTransform = _nextOnTransform; break; }
        _nextOnTransform = null;
        if (_queued) { _movedQueue.Remove(this); _queued = false; }
    }

    void ITransformWatcher.TransformChanged()
    {
        for (var l = this; l is not null; l = l._nextOnTransform)
        {
            if (l._queued || l.WritingBack) continue;
            l._queued = true;
            l._movedQueue.Add(l);
        }
    }

    /// <summary>Taken off the moved queue by the step that handles it.</summary>
    public void Dequeued() => _queued = false;

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
