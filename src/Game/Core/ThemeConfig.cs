using System.Text.Json.Serialization;
using Tolvane.Engine.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// The level themes: three parallel lists read at one theme index (sky, ground colour, fog colour).
/// The number of themes is the number of skies; grounds and fogs need at least as many entries.
/// </summary>
public sealed class ThemeConfig : DataAsset
{
    /// <summary>
    /// A theme's sky, written in place in the asset: a vertical gradient from the horizon
    /// (bottom) to the top. The theme manager hands <see cref="ToMaterial"/> to the scene lighting.
    /// </summary>
    public sealed class ThemeSky
    {
        public string name = "";
        public Color topColor = new(0.35f, 0.6f, 0.95f);
        public Color bottomColor = new(0.8f, 0.9f, 1f);

        public SkyMaterial ToMaterial() => new(topColor, bottomColor, name);
    }

    [SerializeField] private ThemeSky[] skyMaterials = Array.Empty<ThemeSky>();
    [SerializeField] private Color[] grounds = Array.Empty<Color>();
    [SerializeField] private Color[] fogs = Array.Empty<Color>();

    public ThemeConfig() { }

    public ThemeConfig(ThemeSky[] skies, Color[] groundColors, Color[] fogColors)
    {
        skyMaterials = skies;
        grounds = groundColors;
        fogs = fogColors;
    }

    [JsonIgnore] public IReadOnlyList<ThemeSky> SkyMaterials => skyMaterials;
    [JsonIgnore] public IReadOnlyList<Color> GroundColors => grounds;
    [JsonIgnore] public IReadOnlyList<Color> Fogs => fogs;

    /// <summary>
    /// Makes the lists safe to index: at least one theme, no empty sky, and a ground and a fog colour
    /// for every sky (missing ones repeat the last given colour, or a neutral one).
    /// </summary>
    internal void Validate(Logger log, string source)
    {
        skyMaterials = (skyMaterials ?? Array.Empty<ThemeSky>()).Where(s => s is not null).ToArray();
        grounds ??= Array.Empty<Color>();
        fogs ??= Array.Empty<Color>();
        if (skyMaterials.Length == 0)
        {
            log.Error($"{source}: no themes are listed; using one plain theme");
            skyMaterials = new[] { new ThemeSky { name = "Plain" } };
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
