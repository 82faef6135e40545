using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// Follows the "Shadows" setting: the sun's shadows when on, the cheaper blob shadows under the
/// characters when off (slow machines). A change on the settings screen shows at once.
/// </summary>
public class ShadowQuality : Component
{
    private GameSettings? _settings;

    protected override void Start()
    {
        _settings = GameSettings.Of(Runtime);
        _settings.Changed += OnSettingChanged;
        Apply();
    }

    private void OnSettingChanged(string key)
    {
        if (key == GameSettings.ShadowsKey) Apply();
    }

    private void Apply()
    {
        if (_settings is null || Scene is null) return;
        bool on = _settings.Shadows;
        SceneLighting.For(Scene).shadows = on;
        Log.Info(on ? "shadows: drawn from the sun" : "shadows: blob shadows under the characters");
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= OnSettingChanged;
    }
}
