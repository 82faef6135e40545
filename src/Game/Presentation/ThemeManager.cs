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
        _themeIndex = ThemeIndexFor(profile.LevelProgress, levelsPerTheme, count);

        var lighting = Scene?.FindObjectOfType<SceneLighting>();
        if (lighting is not null)
        {
            var sky = config.SkyMaterials[_themeIndex];
            lighting.skyMaterial = new SkyMaterial(sky.topColor, sky.bottomColor, sky.name);
            if (_themeIndex < config.Fogs.Count) lighting.fogColor = config.Fogs[_themeIndex];
        }
        var mood = _themeIndex < config.Lights.Count ? config.Lights[_themeIndex] : null;
        if (lighting is not null && mood is not null) ApplyLight(lighting, mood);
        if (mood is not null) StageWorld.Dress(level, mood, Runtime);
        if (_themeIndex >= config.GroundColors.Count) return;
        foreach (var floor in level.GetComponentsInChildren<Floor>())
        {
            var renderer = floor.GetComponentInChildren<MeshRenderer>();
            if (renderer is not null) renderer.Material.color = config.GroundColors[_themeIndex];
        }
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
