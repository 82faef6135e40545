using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// Gives each block of levels its look: sky, fog colour and ground colour, and the theme's mood
/// when it has one: the sun's colour and angle, the ambient from sky and ground, how far the fog
/// holds off, the cliff sides of the stages, and the world round them.
/// </summary>
public class ThemeManager : Component
{
    public int levelsPerTheme = 10;
    private int _themeIndex;
    private ThemeConfig? _themeConfig;

    public int ThemeIndex => _themeIndex;

    /// <summary>The themes in use (null until the game controller hands them over).</summary>
    public ThemeConfig? Config => _themeConfig;

    public void Initialize(ThemeConfig? themeConfig) => _themeConfig = themeConfig;

    /// <summary>((p − 1) div levelsPerTheme) mod themeCount.</summary>
    public static int ThemeIndexFor(int levelProgress, int levelsPerTheme, int themeCount)
    {
        if (themeCount <= 0 || levelsPerTheme <= 0) return 0;
        int index = (levelProgress - 1) / levelsPerTheme % themeCount;
        return index < 0 ? 0 : index;
    }

    public void Init(Level level)
    {
        var config = _themeConfig;
        var profile = GameController.Instance?.Inventory;
        if (config is null || profile is null) return;
        int count = config.SkyMaterials.Count;
        if (count == 0) return;
        if (levelsPerTheme <= 0)
            Log.Error($"{GameObject.Name}: levelsPerTheme {levelsPerTheme} must be positive; every level uses the first theme");
        // A level that names its world (one made in the editor) wears that world's look.
        _themeIndex = level.theme >= 0 ? level.theme % count : ThemeIndexFor(profile.LevelProgress, levelsPerTheme, count);
        // The world around the stage first, so the ground it lays is coloured with the stage's.
        if (_themeIndex < config.Lights.Count && config.Lights[_themeIndex] is { } mood) StageWorld.Dress(level, mood, Runtime);
        var floors = level.GetComponentsInChildren<Floor>().Select(f => f.GetComponentInChildren<MeshRenderer>()).OfType<MeshRenderer>();
        Apply(config, _themeIndex, Scene?.FindObjectOfType<SceneLighting>(), floors);
    }

    /// <summary>Dresses the sky, the light and the ground in one world's look.</summary>
    public static void Apply(ThemeConfig config, int themeIndex, SceneLighting? lighting, IEnumerable<MeshRenderer> grounds)
    {
        if (themeIndex < 0 || themeIndex >= config.SkyMaterials.Count) return;
        if (lighting is not null)
        {
            var sky = config.SkyMaterials[themeIndex];
            lighting.skyMaterial = new SkyMaterial(sky.topColor, sky.bottomColor, sky.name);
            if (themeIndex < config.Fogs.Count) lighting.fogColor = config.Fogs[themeIndex];
        }
        var mood = themeIndex < config.Lights.Count ? config.Lights[themeIndex] : null;
        if (lighting is not null && mood is not null) ApplyLight(lighting, mood);
        if (themeIndex >= config.GroundColors.Count) return;
        foreach (var renderer in grounds) renderer.Material.color = config.GroundColors[themeIndex];
    }

    private static void ApplyLight(SceneLighting lighting, ThemeConfig.ThemeLight mood)
    {
        lighting.lightColor = mood.sunColor;
        lighting.lightIntensity = mood.sunIntensity;
        lighting.lightDirection = mood.sunDirection;
        lighting.ambientColor = mood.skyAmbient;
        lighting.groundAmbientColor = mood.groundAmbient;
        lighting.rimStrength = mood.rimStrength;
        lighting.shadowStrength = mood.shadowStrength;
        lighting.fogDensity = mood.fogDensity;
        lighting.fogStart = mood.fogStart;
    }
}
