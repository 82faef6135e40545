using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Exact overlap of two placed shapes. A trigger sphere against a box, sphere or capsule (a trigger
/// volume's everyday work) is answered in closed form; everything else goes to Jitter2's GJK test.
/// </summary>
internal static class OverlapTest
{
    public static bool Overlaps(RigidBodyShape a, RigidBody bodyA, RigidBodyShape b, RigidBody bodyB)
    {
        if (a is ColliderSphereShape sa) return SphereAgainst(bodyA.Position, sa.Radius, b, bodyB);
        if (b is ColliderSphereShape sb) return SphereAgainst(bodyB.Position, sb.Radius, a, bodyA);
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>
    /// A sphere that travelled from <paramref name="from"/> to <paramref name="to"/> during the step
    /// against a shape where it stands now: the path is tested at points half a radius apart, so a
    /// fast sphere cannot slip past a thin block between two steps.
    /// </summary>
    public static bool SweptSphere(JVector from, JVector to, float radius, RigidBodyShape other, RigidBody otherBody)
    {
        var path = to - from;
        float length = path.Length();
        int samples = length <= 1e-6f ? 0 : Math.Min(64, (int)MathF.Ceiling(length / MathF.Max(radius * 0.5f, 1e-3f)));
        for (int i = samples; i >= 0; i--)
        {
            var center = samples == 0 ? to : from + path * (i / (float)samples);
            if (SphereAgainst(center, radius, other, otherBody)) return true;
        }
        return false;
    }

    /// <summary>True when the sphere reaches into the axis-aligned box.</summary>
    public static bool SphereTouchesBox(in JVector center, float radius, in JBoundingBox box)
    {
        float dx = MathF.Max(MathF.Max(box.Min.X - center.X, center.X - box.Max.X), 0f);
        float dy = MathF.Max(MathF.Max(box.Min.Y - center.Y, center.Y - box.Max.Y), 0f);
        float dz = MathF.Max(MathF.Max(box.Min.Z - center.Z, center.Z - box.Max.Z), 0f);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }

    /// <summary>A sphere (a trigger sphere's own shape, centred on its body) against a placed shape.</summary>
    public static bool SphereAgainst(JVector center, float radius, RigidBodyShape other, RigidBody otherBody)
    {
        switch (other)
        {
            case ColliderSphereShape s:
            {
                float reach = radius + s.Radius;
                return (center - otherBody.Position).LengthSquared() <= reach * reach;
            }
            case ColliderBoxShape box:
            {
                var local = JVector.ConjugatedTransform(center - otherBody.Position, otherBody.Orientation);
                var half = box.Size * 0.5f;
                var nearest = new JVector(
                    Math.Clamp(local.X, -half.X, half.X),
                    Math.Clamp(local.Y, -half.Y, half.Y),
                    Math.Clamp(local.Z, -half.Z, half.Z));
                return (local - nearest).LengthSquared() <= radius * radius;
            }
            case ColliderCapsuleShape capsule:
            {
                var local = JVector.ConjugatedTransform(center - otherBody.Position, otherBody.Orientation);
                float halfLength = capsule.Length * 0.5f;
                var nearest = new JVector(0f, Math.Clamp(local.Y, -halfLength, halfLength), 0f);
                float reach = radius + capsule.Radius;
                return (local - nearest).LengthSquared() <= reach * reach;
            }
            default:
            {
                var sphere = new SupportPrimitives.Sphere(radius);
                var identity = JQuaternion.Identity;
                return NarrowPhase.Overlap(sphere, other, identity, otherBody.Orientation, center, otherBody.Position);
            }
        }
    }
}
