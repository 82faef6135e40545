namespace Tolvane.Engine.Rendering;

/// <summary>
/// Base of the components that draw a surface with one material. <see cref="material"/> is the
/// material set in content and may be shared by many objects; reading <see cref="Material"/>
/// gives this object its own copy (made once), so tinting one object never changes another.
/// </summary>
public abstract class Renderer : Component
{
    public Material? material;
    private bool _ownsMaterial;

    /// <summary>The material as set, possibly shared with other objects.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set { material = value; _ownsMaterial = false; }
    }

    /// <summary>This object's own copy of its material (white when none was set).</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || material is null)
            {
                material = material?.Clone() ?? new Material();
                _ownsMaterial = true;
            }
            return material;
        }
        set => SharedMaterial = value;
    }
}
