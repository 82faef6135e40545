namespace Tolvane.Engine.Rendering;

/// <summary>
/// Materials described in content, for example content/Materials/Skin_Red.json:
/// {"color": "#E04040", "emissionColor": [0.2, 0, 0, 1], "texture": "Sprites/skin.png"}, or a sky
/// with "topColor" and "bottomColor". Each load gives a fresh object; callers share it as they like.
/// </summary>
public static class MaterialAssets
{
    private sealed class MaterialFile
    {
        public string? name { get; init; }
        public Color? color { get; init; }
        public Color? emissionColor { get; init; }
        public string? texture { get; init; }
        public Color? topColor { get; init; }
        public Color? bottomColor { get; init; }
    }

    /// <summary>The material at a resource path ("Materials/Skin_Red"), or null with the reason in the error log.</summary>
    public static Material? Load(Runtime runtime, string resourcePath)
    {
        var file = runtime.Content.LoadData<MaterialFile>(resourcePath);
        if (file is null) return null;
        Material material = file.topColor is not null || file.bottomColor is not null
            ? new SkyMaterial { topColor = file.topColor ?? file.color ?? Color.White, bottomColor = file.bottomColor ?? file.topColor ?? Color.White }
            : new Material();
        material.name = file.name ?? Path.GetFileName(resourcePath);
        if (file.color is { } c) material.color = c;
        else if (material is SkyMaterial sky) material.color = sky.topColor;
        if (file.emissionColor is { } e) material.emissionColor = e;
        material.texture = file.texture;
        return material;
    }

    /// <summary>A loader bound to a runtime's content folder and log, in the shape asset registries take.</summary>
    public static Func<string, Material?> LoaderFor(Runtime runtime) => path => Load(runtime, path);
}
