using System.Numerics;
using System.Text.Json.Serialization;
using Tolvane.Engine.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// The level themes: three parallel lists read at one theme index (sky, ground colour, fog colour).
/// The number of themes is the number of skies; grounds and fogs need at least as many entries.
/// A fourth list, <see cref="Lights"/>, gives each theme its mood (the sun, the ambient, how the
/// fog falls, the world round the stage); a theme without one keeps the scene's own light.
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

    /// <summary>A theme's light and world: the sun, the ambient from sky and ground, the fog's fall-off,
    /// the colour of the stage's cliff sides and of the land round it, and the props that dress it.</summary>
    public sealed class ThemeLight
    {
        public string name = "";
        public Color sunColor = new(1f, 0.97f, 0.92f);
        public float sunIntensity = 0.8f;
        /// <summary>The direction the sunlight travels (from the sun towards the ground).</summary>
        public Vector3 sunDirection = new(0.4f, -1f, 0.3f);
        public Color skyAmbient = new(0.4f, 0.45f, 0.55f);
        public Color groundAmbient = new(0.3f, 0.35f, 0.25f);
        public float rimStrength = 0.15f;
        public float shadowStrength = 0.7f;
        public float fogDensity = 0.012f;
        public float fogStart = 18f;
        public Color cliffColor = new(0.45f, 0.33f, 0.22f);
        public Color landColor = new(0.4f, 0.62f, 0.3f);
        /// <summary>The world round the stage (ground to the horizon and its props); none when empty.</summary>
        public string world = "";
    }

    [SerializeField] private ThemeSky[] skyMaterials = Array.Empty<ThemeSky>();
    [SerializeField] private Color[] grounds = Array.Empty<Color>();
    [SerializeField] private Color[] fogs = Array.Empty<Color>();
    [SerializeField] private ThemeLight[] lights = Array.Empty<ThemeLight>();

    public ThemeConfig() { }

    public ThemeConfig(ThemeSky[] skies, Color[] groundColors, Color[] fogColors, ThemeLight[]? moods = null)
    {
        skyMaterials = skies;
        grounds = groundColors;
        fogs = fogColors;
        lights = moods ?? Array.Empty<ThemeLight>();
    }

    [JsonIgnore] public IReadOnlyList<ThemeSky> SkyMaterials => skyMaterials;
    [JsonIgnore] public IReadOnlyList<Color> GroundColors => grounds;
    [JsonIgnore] public IReadOnlyList<Color> Fogs => fogs;
    [JsonIgnore] public IReadOnlyList<ThemeLight> Lights => lights;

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
        lights = (lights ?? Array.Empty<ThemeLight>()).Where(l => l is not null).ToArray();
        foreach (var light in lights) CheckLight(light, log, source);
    }

    private static void CheckLight(ThemeLight light, Logger log, string source)
    {
        var d = light.sunDirection;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(d.Z) || d.Y >= -0.05f)
        {
            log.Error($"{source}: the sun of theme '{light.name}' must shine downwards, not along {d}; using one from high in front");
            light.sunDirection = new Vector3(0.4f, -1f, 0.3f);
        }
        light.sunIntensity = NonNegative(light.sunIntensity, 0.8f, "sunIntensity", light.name, log, source);
        light.rimStrength = NonNegative(light.rimStrength, 0f, "rimStrength", light.name, log, source);
        light.fogDensity = NonNegative(light.fogDensity, 0.012f, "fogDensity", light.name, log, source);
        light.fogStart = NonNegative(light.fogStart, 0f, "fogStart", light.name, log, source);
        light.shadowStrength = NonNegative(light.shadowStrength, 0.7f, "shadowStrength", light.name, log, source);
        if (light.shadowStrength > 1f)
        {
            log.Error($"{source}: shadowStrength {light.shadowStrength} of theme '{light.name}' is over 1; using 1");
            light.shadowStrength = 1f;
        }
        light.world ??= "";
    }

    private static float NonNegative(float value, float fallback, string what, string theme, Logger log, string source)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        log.Error($"{source}: {what} {value} of theme '{theme}' must be a number from 0; using {fallback}");
        return fallback;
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
