using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; the largest axis of the
/// object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Reshape();
        }
    }

    internal override ShapeGeometry Describe(Vector3 lossyScale)
    {
        float scale = MathF.Max(MaxAbs(lossyScale.X, lossyScale.Y), MathF.Abs(lossyScale.Z));
        float r = Positive(radius * scale, "radius", 0.5f);
        return new ShapeGeometry(ShapeKind.Sphere, Vector3.Zero, r, 0f, Quaternion.Identity);
    }
}
