using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A character figure: six material slots worn by its parts, the child objects named "Body",
/// "Head", "ArmL", "ArmR", "LegL" and "LegR" (and an optional "Hat"). Each part's
/// <see cref="MeshRenderer"/> names the slot it wears. <see cref="materials"/> is what content set
/// (possibly shared); reading <see cref="Materials"/> gives this figure its own copies, so tinting
/// one figure never changes another.
/// </summary>
public sealed class FigureRenderer : Component
{
    public const int DefaultSlotCount = 6;

    public static readonly string[] PartNames = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];
    public const string HatName = "Hat";

    public Material?[] materials = new Material?[DefaultSlotCount];

    /// <summary>Squash and stretch of the drawn figure about its feet, in its own axes (1, 1, 1 is
    /// none): only the picture changes, never the parts' transforms or anything physical.</summary>
    public Vector3 squash = Vector3.One;

    public bool IsSquashed => squash != Vector3.One && float.IsFinite(squash.X + squash.Y + squash.Z);

    /// <summary>World to squashed world: into the figure's own space, scaled there, and back.</summary>
    public Matrix4x4 SquashToWorld()
    {
        var toWorld = Transform.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        return toLocal * Matrix4x4.CreateScale(squash) * toWorld;
    }
    private bool[] _owned = new bool[DefaultSlotCount];

    public int SlotCount => materials.Length;

    /// <summary>The slot materials as set, possibly shared with other figures.</summary>
    public Material?[] SharedMaterials
    {
        get => materials;
        set
        {
            materials = value is null ? new Material?[DefaultSlotCount] : (Material?[])value.Clone();
            _owned = new bool[materials.Length];
        }
    }

    /// <summary>This figure's own copies of its slot materials (an empty slot gets a white one).</summary>
    public Material[] Materials
    {
        get
        {
            if (_owned.Length != materials.Length) Array.Resize(ref _owned, materials.Length);
            for (int i = 0; i < materials.Length; i++)
            {
                if (_owned[i] && materials[i] is not null) continue;
                materials[i] = materials[i]?.Clone() ?? new Material();
                _owned[i] = true;
            }
            return materials!;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material of a slot, or null when the slot is empty or missing.</summary>
    public Material? SlotMaterial(int slot) => slot >= 0 && slot < materials.Length ? materials[slot] : null;

    /// <summary>The slot a part of this name wears by default (the hat wears the head's).</summary>
    public static int DefaultSlotOf(string partName) =>
        partName == HatName ? 1 : Array.IndexOf(PartNames, partName);

    /// <summary>
    /// Builds a plain figure about 1.6 m tall standing on its origin, with a blob shadow: a body,
    /// a head and four limbs whose pivots sit at the joints (arms at the shoulders, legs at the
    /// hips, head at the neck) so an animator can swing them. The object is unborn until added
    /// to a scene.
    /// </summary>
    public static FigureRenderer BuildFigure(string name, Material?[]? slotMaterials = null)
    {
        var root = new GameObject(name);
        var figure = root.AddComponent<FigureRenderer>();
        if (slotMaterials is not null) figure.SharedMaterials = slotMaterials;

        Part(root.Transform, "Body", new Vector3(0, 0.75f, 0), MeshShape.Capsule, new Vector3(0.42f, 0.6f, 0.3f), new Vector3(0, 0.22f, 0));
        Part(root.Transform, "Head", new Vector3(0, 1.27f, 0), MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.36f), new Vector3(0, 0.16f, 0));
        Part(root.Transform, "ArmL", new Vector3(-0.28f, 1.12f, 0), MeshShape.Capsule, new Vector3(0.13f, 0.5f, 0.13f), new Vector3(0, -0.22f, 0));
        Part(root.Transform, "ArmR", new Vector3(0.28f, 1.12f, 0), MeshShape.Capsule, new Vector3(0.13f, 0.5f, 0.13f), new Vector3(0, -0.22f, 0));
        Part(root.Transform, "LegL", new Vector3(-0.11f, 0.72f, 0), MeshShape.Capsule, new Vector3(0.16f, 0.72f, 0.16f), new Vector3(0, -0.36f, 0));
        Part(root.Transform, "LegR", new Vector3(0.11f, 0.72f, 0), MeshShape.Capsule, new Vector3(0.16f, 0.72f, 0.16f), new Vector3(0, -0.36f, 0));
        root.AddComponent<BlobShadow>().radius = 0.45f;
        return figure;
    }

    private static void Part(Transform parent, string name, Vector3 pivot, MeshShape shape, Vector3 size, Vector3 center)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, keepWorldPose: false);
        part.Transform.LocalPosition = pivot;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = shape;
        renderer.size = size;
        renderer.center = center;
        renderer.materialSlot = DefaultSlotOf(name);
    }
}
