using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor (a compound part of that body); without one
/// it is static. A trigger makes no contacts: it reports <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/> instead. A disabled collider takes no part at all, and
/// disabling one while it is inside a trigger reports the exit.
/// Designer-set values are the camelCase fields, read when the collider is enabled; change them at
/// run time through the properties.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;
    public bool isTrigger;

    internal BodyLink? Host;
    internal RigidBodyShape? Shape;
    internal int Id;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal Vector3 BuiltScale;
    internal int SyncedVersion;
    internal Jitter2.LinearMath.JVector SweepStart;
    internal bool Sweeping;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Host is not null) Scene?.Runtime.Physics.Rebuild(this);
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Reshape();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Host?.Owner;

    /// <summary>World-space box around the shape where the simulation holds it (a transform moved
    /// since the last step is seen after the next one).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is { RigidBody: { } body } attached)
            {
                attached.CalculateBoundingBox(body.Orientation, body.Position, out var placed);
                return Bounds.FromMinMax(placed.Min.ToNumerics(), placed.Max.ToNumerics());
            }
            var scale = Transform.LossyScale;
            var geometry = Describe(scale);
            var shape = ColliderShapeFactory.Build(this, geometry, Vector3.Zero, Quaternion.Identity);
            var world = Transform.TransformPoint(center);
            shape.CalculateBoundingBox(Transform.Rotation.ToJ(), world.ToJ(), out var box);
            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>The shape's geometry at a given world scale, with bad values replaced by defaults.</summary>
    internal abstract ShapeGeometry Describe(Vector3 lossyScale);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Scene?.Runtime.Physics.Unregister(this);

    /// <summary>Resizes the shape after a change of geometry.</summary>
    protected void Reshape()
    {
        if (Host is not null) Scene?.Runtime.Physics.Reshape(this);
    }

    /// <summary>A size that must be positive: bad values are logged and replaced.</summary>
    protected float Positive(float value, string field, float fallback)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Scene?.Runtime.Log.Error($"{GetType().Name} on '{Name}': {field} {value} is not a positive number, using {fallback}");
        return fallback;
    }

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>What a contact-begin hook receives, seen from the component's own collider.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }

    /// <summary>Velocity of this side's contact point minus the other's, just before the contact was solved.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>World-space contact point.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.attachedRigidbody;
}
