using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>The shapes a <see cref="MeshRenderer"/> can draw. Custom draws the <see cref="MeshFilter"/> on the same object.</summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Custom }

/// <summary>
/// Draws a shape with a material, lit by the scene's light. Built-in shapes fit a box of
/// <see cref="size"/> metres centred on <see cref="center"/> (local), then the transform's scale
/// applies; a plane is a flat square facing up. A part of a figure names its material slot, and
/// then wears the figure's material for that slot.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape mesh = MeshShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 center = Vector3.Zero;

    /// <summary>Slot of the enclosing figure's materials this part wears; −1 for its own material.</summary>
    public int materialSlot = -1;

    /// <summary>Blended by the main colour's alpha and drawn after the solid shapes (glass, ghosts).</summary>
    public bool transparent;

    /// <summary>Casts a shadow from the sun (see-through shapes never do).</summary>
    public bool castShadows = true;

    /// <summary>Drawn after the other solid shapes: a ground that runs under everything then costs
    /// only the pixels nothing else covers (the depth test turns the rest away before shading).</summary>
    public bool background;

    // The figure this part belongs to, if any, for its squash; looked up once each time the part is enabled.
    private FigureRenderer? _figure;

    protected internal override void OnEnable()
    {
        _figure = GetComponentInParent<FigureRenderer>();
        RenderWorld.Add(RenderWorld.Of(Runtime).Meshes, this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Meshes.Remove(this);

    /// <summary>The material drawn: the figure's slot material for a part, else this object's own.</summary>
    public Material? ResolveMaterial()
    {
        if (materialSlot >= 0)
        {
            var figure = GetComponentInParent<FigureRenderer>();
            var slot = figure?.SlotMaterial(materialSlot);
            if (slot is not null) return slot;
        }
        return material;
    }

    /// <summary>Local-to-world matrix of the shape's unit box (size and centre applied, and the
    /// squash of the figure it belongs to).</summary>
    public Matrix4x4 ShapeToWorld()
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * Transform.LocalToWorld;
        return _figure is { IsSquashed: true } figure ? m * figure.SquashToWorld() : m;
    }

    /// <summary>A sphere around the drawn shape in world space, for culling.</summary>
    public (Vector3 Center, float Radius) WorldBounds()
    {
        var scaled = size * Transform.LossyScale;
        if (mesh == MeshShape.Custom)
        {
            var filter = GetComponent<MeshFilter>();
            if (filter is not null)
            {
                var (c, r) = filter.Mesh.LocalBounds();
                var s = Transform.LossyScale;
                return (Transform.TransformPoint(c), r * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
            }
        }
        float stretch = _figure is { IsSquashed: true } f ? MathF.Max(1f, MathF.Max(f.squash.X, MathF.Max(f.squash.Y, f.squash.Z))) : 1f;
        return (Transform.TransformPoint(center), 0.5f * stretch * new Vector3(MathF.Abs(scaled.X), MathF.Abs(scaled.Y), MathF.Abs(scaled.Z)).Length());
    }
}

/// <summary>Holds the procedural mesh a <see cref="MeshRenderer"/> with <see cref="MeshShape.Custom"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public ProceduralMesh? mesh;

    /// <summary>The mesh, created empty on first use.</summary>
    public ProceduralMesh Mesh
    {
        get => mesh ??= new ProceduralMesh();
        set => mesh = value;
    }
}
