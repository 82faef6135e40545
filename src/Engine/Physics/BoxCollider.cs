/*
 * Gives the shape factory a box's edge lengths at world scale, and has a hosted collider reshaped
 * when its size property is set.
 */
using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>A box of <see cref="size"/> (local units, scaled with the object) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Reshape();
        }
    }

    internal override ShapeGeometry Describe(Vector3 lossyScale)
    {
        // Size 2 at scale -3 gives 6; a zero or non-finite product is logged and becomes 1,
        // whatever the scale.
        var s = new Vector3(
            Positive(MathF.Abs(size.X * lossyScale.X), "size.x", 1f),
            Positive(MathF.Abs(size.Y * lossyScale.Y), "size.y", 1f),
            Positive(MathF.Abs(size.Z * lossyScale.Z), "size.z", 1f));
        return new ShapeGeometry(ShapeKind.Box, s, 0f, 0f, Quaternion.Identity);
    }
}
