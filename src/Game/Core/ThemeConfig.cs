using System.Text.Json.Serialization;
using Tolvane.Engine.Content;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The level themes: three parallel lists read at one theme index (sky, ground colour, fog colour).
/// The number of themes is the number of skies; grounds and fogs need at least as many entries.
/// </summary>
public sealed class ThemeConfig : DataAsset
{
    /// <summary>A sky as the renderer draws it: a vertical gradient from the horizon to the top.</summary>
    public sealed class SkyMaterial
    {
        public string name = "";
        public Color topColor = new(0.35f, 0.6f, 0.95f);
        public Color bottomColor = new(0.8f, 0.9f, 1f);
    }

    [SerializeField] private SkyMaterial[] skyMaterials = Array.Empty<SkyMaterial>();
    [SerializeField] private Color[] grounds = Array.Empty<Color>();
    [SerializeField] private Color[] fogs = Array.Empty<Color>();

    public ThemeConfig() { }

    public ThemeConfig(SkyMaterial[] skies, Color[] groundColors, Color[] fogColors)
    {
        skyMaterials = skies;
        grounds = groundColors;
        fogs = fogColors;
    }

    [JsonIgnore] public IReadOnlyList<SkyMaterial> SkyMaterials => skyMaterials;
    [JsonIgnore] public IReadOnlyList<Color> GroundColors => grounds;
    [JsonIgnore] public IReadOnlyList<Color> Fogs => fogs;

    /// <summary>
    /// Makes the lists safe to index: at least one theme, no empty sky, and a ground and a fog colour
    /// for every sky (missing ones repeat the last given colour, or a neutral one).
    /// </summary>
    internal void Validate(Logger log, string source)
    {
        skyMaterials = (skyMaterials ?? Array.Empty<SkyMaterial>()).Where(s => s is not null).ToArray();
        grounds ??= Array.Empty<Color>();
        fogs ??= Array.Empty<Color>();
        if (skyMaterials.Length == 0)
        {
            log.Error($"{source}: no themes are listed; using one plain theme");
            skyMaterials = new[] { new SkyMaterial { name = "Plain" } };
        }
        grounds = Pad(grounds, "grounds", new Color(0.45f, 0.7f, 0.35f), log, source);
        fogs = Pad(fogs, "fogs", new Color(0.8f, 0.9f, 1f), log, source);
    }

    private Color[] Pad(Color[] colors, string what, Color fallback, Logger log, string source)
    {
        if (colors.Length >= skyMaterials.Length) return colors;
        log.Error($"{source}: {skyMaterials.Length} skies but only {colors.Length} {what}; the missing ones repeat the last colour");
        var padded = new Color[skyMaterials.Length];
        for (int i = 0; i < padded.Length; i++)
            padded[i] = i < colors.Length ? colors[i] : colors.Length > 0 ? colors[^1] : fallback;
        return padded;
    }
}
