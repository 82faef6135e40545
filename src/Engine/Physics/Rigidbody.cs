using System.Numerics;
using Jitter2.Dynamics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Puts the object under physics. A dynamic body is moved by the simulation and its transform
/// follows; a kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic
/// bodies without being pushed. Colliders on the object and on children without a rigid body of
/// their own are its shape.
/// The camelCase fields are what content sets; they are read when the body is created on enable.
/// Changes at run time go through the properties.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public RigidbodyConstraints constraints;

    /// <summary>Share of the linear velocity lost per second (0: none).</summary>
    public float drag;

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float angularDrag = 0.05f;

    internal BodyLink? Link;
    private Vector3 _heldVelocity;
    private Vector3 _heldAngularVelocity;

    // Velocity given along axes the body may not move on: Jitter2 drops it, the body keeps it for
    // when those axes are released (a frozen ragdoll bone thrown by a hit as it goes limp).
    private Vector3 _frozenVelocity;
    private Vector3 _frozenAngularVelocity;
    internal Vector3? MoveTarget;
    internal Quaternion? TurnTarget;

    private RigidBody? DynamicBody => Link is { } l && !isKinematic ? l.Body : null;

    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            Link?.ApplyMass(this);
        }
    }

    /// <summary>Switching to dynamic keeps the velocity the body was given; switching to kinematic
    /// keeps the current velocity for a later switch back, while the body holds still.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (value) { _heldVelocity = Velocity; _heldAngularVelocity = AngularVelocity; }
            isKinematic = value;
            Link?.ApplyMotionType(this, _heldVelocity, _heldAngularVelocity);
            if (!value) KeepFrozenShare(_heldVelocity, _heldAngularVelocity);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Link is not null) Link.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Releasing an axis hands back the velocity given along it while it was frozen.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            var released = constraints & ~value;
            constraints = value;
            if (Link is null) return;
            Link.Body.AllowedMotion = value.ToAllowedMotion();
            if (DynamicBody is not { } b || released == RigidbodyConstraints.None) return;
            var linear = released.FrozenPart(_frozenVelocity, RigidbodyConstraints.FreezePositionX);
            var angular = released.FrozenPart(_frozenAngularVelocity, RigidbodyConstraints.FreezeRotationX);
            _frozenVelocity -= linear;
            _frozenAngularVelocity -= angular;
            if (linear == Vector3.Zero && angular == Vector3.Zero) return;
            b.Velocity += linear.ToJ();
            b.AngularVelocity += angular.ToJ();
            b.Wake();
        }
    }

    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            Link?.ApplyDamping(this);
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            Link?.ApplyDamping(this);
        }
    }

    /// <summary>Metres per second. A kinematic body keeps the value for when it turns dynamic; a body
    /// frozen along an axis keeps that share for when the axis is released.</summary>
    public Vector3 Velocity
    {
        get => DynamicBody?.Velocity.ToNumerics() ?? _heldVelocity;
        set
        {
            if (!value.IsFinite()) { Log.Error($"Rigidbody on '{Name}': velocity {value} is not finite, ignored"); return; }
            _heldVelocity = value;
            if (DynamicBody is not { } b) return;
            b.Velocity = value.ToJ();
            b.Wake();
            _frozenVelocity = constraints.FrozenPart(value, RigidbodyConstraints.FreezePositionX);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => DynamicBody?.AngularVelocity.ToNumerics() ?? _heldAngularVelocity;
        set
        {
            if (!value.IsFinite()) { Log.Error($"Rigidbody on '{Name}': angular velocity {value} is not finite, ignored"); return; }
            _heldAngularVelocity = value;
            if (DynamicBody is not { } b) return;
            b.AngularVelocity = value.ToJ();
            b.Wake();
            _frozenAngularVelocity = constraints.FrozenPart(value, RigidbodyConstraints.FreezeRotationX);
        }
    }

    private void KeepFrozenShare(Vector3 velocity, Vector3 angularVelocity)
    {
        _frozenVelocity = constraints.FrozenPart(velocity, RigidbodyConstraints.FreezePositionX);
        _frozenAngularVelocity = constraints.FrozenPart(angularVelocity, RigidbodyConstraints.FreezeRotationX);
    }

    /// <summary>The body's position as the simulation holds it (the transform's before it exists).</summary>
    public Vector3 Position => Link?.Body.Position.ToNumerics() ?? Transform.Position;
    public Quaternion Rotation => Link?.Body.Orientation.ToNumerics() ?? Transform.Rotation;

    public bool IsSleeping => Link is { } l && !l.Body.IsActive;
    public void WakeUp() => Link?.Body.SetActivationState(true);
    public void Sleep() => Link?.Body.SetActivationState(false);

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!force.IsFinite()) { Log.Error($"Rigidbody on '{Name}': force {force} is not finite, ignored"); return; }
        if (Link is null) { Log.Warning($"Rigidbody on '{Name}' is not simulated (not enabled yet), force ignored"); return; }
        if (DynamicBody is not { } b) return;
        switch (mode)
        {
            // Forces act over the coming step; applying their share now makes that step see them.
            case ForceMode.Force: b.Velocity += (force / b.Mass * Runtime.Physics.FixedStep).ToJ(); break;
            case ForceMode.Acceleration: b.Velocity += (force * Runtime.Physics.FixedStep).ToJ(); break;
            case ForceMode.Impulse: b.ApplyImpulse(force.ToJ()); break;
            case ForceMode.VelocityChange: b.Velocity += force.ToJ(); break;
        }
        b.Wake();
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step: a kinematic body
    /// travels there at the matching velocity (so it pushes what it meets), a dynamic one is placed.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!position.IsFinite()) { Log.Error($"Rigidbody on '{Name}': position {position} is not finite, ignored"); return; }
        MoveTarget = position;
        Runtime.Physics.RequestMove(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        TurnTarget = Quaternion.Normalize(rotation);
        Runtime.Physics.RequestMove(this);
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Scene?.Runtime.Physics.Unregister(this);

    internal (Vector3 velocity, Vector3 angular) HeldVelocities => (_heldVelocity, _heldAngularVelocity);

    /// <summary>Keeps the body's motion while it is out of the simulation (disabled, deactivated).</summary>
    internal void Hold(Vector3 velocity, Vector3 angularVelocity)
    {
        _heldVelocity = velocity;
        _heldAngularVelocity = angularVelocity;
    }
}
