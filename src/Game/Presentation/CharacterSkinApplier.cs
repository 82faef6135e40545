using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>Dresses a figure in a character of the catalogue: its slot materials, tinted by its colours.
/// The figure wears its own copies, so tinting one never changes another.</summary>
public class CharacterSkinApplier : Component
{
    public const int SlotCount = 6;

    public FigureRenderer? skinnedMeshRenderer;
    public float _emissionIntensity = 0.8f;

    protected override void Awake() => skinnedMeshRenderer ??= GetComponentInChildren<FigureRenderer>(includeInactive: true);

    public void Apply(CharacterConfig.Character character)
    {
        var mesh = skinnedMeshRenderer;
        if (mesh is null) return;
        var names = character.Materials ?? Array.Empty<string>();
        int slots = mesh.SlotCount;
        var materials = new Material?[slots];
        if (names.Length != slots)
        {
            // A record that does not match the figure's slots wears its first material everywhere, untinted.
            // Slots past the sixth keep what they wear.
            if (names.Length == 0) return;
            var first = Resolve(names[0]);
            materials = (Material?[])mesh.SharedMaterials.Clone();
            for (int i = 0; i < Math.Min(SlotCount, slots); i++) materials[i] = first;
            mesh.SharedMaterials = materials;
            return;
        }
        for (int i = 0; i < slots; i++) materials[i] = Resolve(names[i]);
        mesh.SharedMaterials = materials;
        var colors = character.Colors;
        if (colors is null || colors.Length == 0) return;
        var own = mesh.Materials;
        for (int i = 0; i < slots && i < colors.Length; i++)
        {
            own[i].color = colors[i];
            own[i].emissionColor = colors[i] * _emissionIntensity;
        }
    }

    private Material? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        return Runtime.Content.LoadAsset<Material>(name);
    }
}
