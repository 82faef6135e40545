using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// How finely a round shape is cut into triangles. A software renderer pays for every triangle on
/// the main thread, so a shape a few pixels across gets few and one filling the view gets many.
/// </summary>
public enum ShapeDetail : byte
{
    /// <summary>For a few pixels on screen, and for the sun's shadow map, whose texels are coarser than any facet.</summary>
    Lowest,
    Low,
    Medium,
    High,
}

/// <summary>
/// Which shared mesh a built-in shape is drawn with: one per shape and detail, and for capsules one
/// per height-to-width ratio in quarter steps (round caps need the mesh made for their ratio;
/// quarter steps keep the set small). A value, so looking a mesh up every frame allocates nothing.
/// </summary>
public readonly record struct ShapeKey(MeshShape Shape, float Aspect, ShapeDetail Detail = ShapeDetail.High)
{
    /// <summary>Shapes at most this many pixels in radius on screen are drawn at the lowest detail,
    /// up to the next figures at low and medium, larger at high. Below these sizes the facets of the coarser
    /// mesh stay within about a pixel or two of the true outline. Segment counts are multiples of
    /// four so that every detail reaches the sides of its box.</summary>
    public const float LowestDetailPixels = 6f;
    public const float LowDetailPixels = 16f;
    public const float MediumDetailPixels = 60f;

    public static ShapeKey Of(MeshShape shape, Vector3 size, ShapeDetail detail = ShapeDetail.High)
    {
        switch (shape)
        {
            case MeshShape.Sphere:
                return new ShapeKey(shape, 0f, detail);
            case MeshShape.Cylinder:
                // A cylinder has no rings to drop: its coarsest mesh serves both coarse details.
                return new ShapeKey(shape, 0f, detail == ShapeDetail.Lowest ? ShapeDetail.Low : detail);
            case MeshShape.Plane:
                return new ShapeKey(shape, 0f);
            case MeshShape.Capsule:
                float width = MathF.Max(MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)), 1e-4f);
                float ratio = MathF.Abs(size.Y) / width;
                float aspect = float.IsFinite(ratio) ? MathF.Round(MathF.Max(1f, MathF.Min(ratio, 64f)) * 4f) / 4f : 1f;
                return new ShapeKey(MeshShape.Capsule, aspect, detail);
            default:
                return new ShapeKey(MeshShape.Box, 0f);
        }
    }

    /// <summary>The detail a shape of <paramref name="pixelRadius"/> pixels on screen is drawn at.</summary>
    public static ShapeDetail DetailFor(float pixelRadius) =>
        pixelRadius <= LowestDetailPixels ? ShapeDetail.Lowest
        : pixelRadius <= LowDetailPixels ? ShapeDetail.Low
        : pixelRadius <= MediumDetailPixels ? ShapeDetail.Medium
        : ShapeDetail.High;

    public ShapeGeometry Build()
    {
        var (rings, segments) = Detail switch
        {
            ShapeDetail.Lowest => (4, 8),
            ShapeDetail.Low => (6, 8),
            ShapeDetail.Medium => (8, 12),
            _ => (12, 18),
        };
        return Shape switch
        {
            MeshShape.Sphere => ShapeBuilder.Sphere(rings, segments),
            MeshShape.Cylinder => ShapeBuilder.Cylinder(Detail switch { ShapeDetail.Lowest or ShapeDetail.Low => 8, ShapeDetail.Medium => 12, _ => 20 }),
            MeshShape.Plane => ShapeBuilder.Plane(),
            MeshShape.Capsule => ShapeBuilder.Capsule(Aspect, rings, segments),
            _ => ShapeBuilder.Box(),
        };
    }
}
