using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Which shared mesh a built-in shape is drawn with: one per shape, and for capsules one per
/// height-to-width ratio in quarter steps (round caps need the mesh made for their ratio; quarter
/// steps keep the set small). A value, so looking a mesh up every frame allocates nothing.
/// </summary>
public readonly record struct ShapeKey(MeshShape Shape, float Aspect)
{
    public static ShapeKey Of(MeshShape shape, Vector3 size)
    {
        switch (shape)
        {
            case MeshShape.Sphere:
            case MeshShape.Cylinder:
            case MeshShape.Plane:
                return new ShapeKey(shape, 0f);
            case MeshShape.Capsule:
                float width = MathF.Max(MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)), 1e-4f);
                float ratio = MathF.Abs(size.Y) / width;
                float aspect = float.IsFinite(ratio) ? MathF.Round(MathF.Max(1f, MathF.Min(ratio, 64f)) * 4f) / 4f : 1f;
                return new ShapeKey(MeshShape.Capsule, aspect);
            default:
                return new ShapeKey(MeshShape.Box, 0f);
        }
    }

    public ShapeGeometry Build() => Shape switch
    {
        MeshShape.Sphere => ShapeBuilder.Sphere(),
        MeshShape.Cylinder => ShapeBuilder.Cylinder(),
        MeshShape.Plane => ShapeBuilder.Plane(),
        MeshShape.Capsule => ShapeBuilder.Capsule(Aspect),
        _ => ShapeBuilder.Box(),
    };
}
