using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// A Jitter2 shape that knows the collider it was built for. The trigger flag is copied in when the
/// shape is built (a change of the flag rebuilds the shape), so the pair filter can read it from
/// worker threads without touching the component.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    bool IsTrigger { get; }
}

internal sealed class ColliderBoxShape(Collider owner, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

/// <summary>A collider shape moved and turned inside its body (a center offset, a child collider).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

/// <summary>The plain geometry a collider asks for, before it is placed in its body.</summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Size, float Radius, float Length, Quaternion Axis);

internal enum ShapeKind { Box, Sphere, Capsule }

internal static class ColliderShapeFactory
{
    /// <summary>Builds the shape of <paramref name="geometry"/> placed at <paramref name="offset"/> and
    /// <paramref name="rotation"/> in the body's frame.</summary>
    public static RigidBodyShape Build(Collider owner, in ShapeGeometry geometry, Vector3 offset, Quaternion rotation)
    {
        var turn = Quaternion.Normalize(rotation * geometry.Axis);
        if (!NeedsPlacing(geometry, offset, rotation))
        {
            return geometry.Kind switch
            {
                ShapeKind.Box => new ColliderBoxShape(owner, geometry.Size),
                ShapeKind.Sphere => new ColliderSphereShape(owner, geometry.Radius),
                _ => new ColliderCapsuleShape(owner, geometry.Radius, geometry.Length),
            };
        }
        RigidBodyShape inner = geometry.Kind switch
        {
            ShapeKind.Box => new BoxShape(geometry.Size.X, geometry.Size.Y, geometry.Size.Z),
            ShapeKind.Sphere => new SphereShape(geometry.Radius),
            _ => new CapsuleShape(geometry.Radius, geometry.Length),
        };
        var matrix = JMatrix.CreateFromQuaternion(turn.ToJ());
        return new ColliderOffsetShape(owner, inner, offset.ToJ(), matrix);
    }

    /// <summary>True when the shape sits off the body's origin or turned inside it.</summary>
    public static bool NeedsPlacing(in ShapeGeometry geometry, Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() > 1e-12f || !IsIdentity(Quaternion.Normalize(rotation * geometry.Axis));

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;
}
