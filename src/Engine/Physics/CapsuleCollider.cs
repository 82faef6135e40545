using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including
/// both rounded ends, along the local axis given by <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// A height of at most twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public float Radius { get => radius; set { radius = value; Reshape(); } }
    public float Height { get => height; set { height = value; Reshape(); } }
    public int Direction { get => direction; set { direction = value; Reshape(); } }

    internal override ShapeGeometry Describe(Vector3 lossyScale)
    {
        int axis = direction;
        if (axis is < 0 or > 2)
        {
            Scene?.Runtime.Log.Error($"CapsuleCollider on '{Name}': direction {direction} is not 0, 1 or 2, using 1 (y)");
            axis = 1;
        }
        var s = new Vector3(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z));
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = Positive(radius * across, "radius", 0.5f);
        float h = float.IsFinite(height) ? MathF.Abs(height * along) : 0f;
        float length = h - 2f * r;
        // Jitter2's capsule runs along its local y: turn it onto the chosen axis.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        if (length < 1e-4f) return new ShapeGeometry(ShapeKind.Sphere, Vector3.Zero, r, 0f, Quaternion.Identity);
        return new ShapeGeometry(ShapeKind.Capsule, Vector3.Zero, r, length, turn);
    }
}
