using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>Dresses a figure in a character of the catalogue: its slot materials, tinted by its colours.</summary>
public class CharacterSkinApplier : Component
{
    public const int SlotCount = 6;

    public FigureRenderer? skinnedMeshRenderer;
    public float _emissionIntensity = 0.8f;

    protected internal override void Awake() => skinnedMeshRenderer ??= GetComponentInChildren<FigureRenderer>();

    public void Apply(CharacterConfig.Character character)
    {
        var mesh = skinnedMeshRenderer;
        if (mesh is null) return;
        var materials = character.Materials ?? Array.Empty<Material>();
        int slots = mesh.SlotCount;
        if (materials.Length != slots)
        {
            if (materials.Length == 0) return;
            for (int i = 0; i < Math.Min(SlotCount, slots); i++) mesh.SetMaterial(i, materials[0]);
            return;
        }
        for (int i = 0; i < slots; i++) mesh.SetMaterial(i, materials[i]);
        var colors = character.Colors;
        if (colors is null || colors.Length == 0) return;
        for (int i = 0; i < slots && i < colors.Length; i++)
        {
            var material = mesh.GetMaterial(i);
            material.color = colors[i];
            material.emissionColor = colors[i] * _emissionIntensity;
        }
    }
}
