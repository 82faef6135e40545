/*
 * Ties the inherited ON/OFF button to one of two GameSettings values, picked by the text in
 * setting: IsEnabled reads the value and ClickAction writes the inherited Enabled back to it.
 */
namespace Tolvane.Common.UI;

/// <summary>An ON/OFF toggle of a machine-side setting ("fullscreen" or "shadows"), drawn like the sound toggle.</summary>
public class UISettingToggle : UISoundButton
{
    public string setting = "";

    protected override void Awake()
    {
        if (setting is not ("fullscreen" or "shadows"))
            Log.Warning($"settings toggle '{Name}': '{setting}' is not a setting it knows (fullscreen, shadows); it does nothing");
    }

    protected override bool IsEnabled()
    {
        var settings = GameSettings.Of(Runtime);
        // The match is exact, including case; another text reads as off, and ClickAction then
        // writes nothing.
        return setting switch
        {
            "fullscreen" => settings.Fullscreen,
            "shadows" => settings.Shadows,
            _ => false,
        };
    }

    protected override void ClickAction()
    {
        var settings = GameSettings.Of(Runtime);
        switch (setting)
        {
            case "fullscreen": settings.Fullscreen = Enabled; break;
            case "shadows": settings.Shadows = Enabled; break;
        }
    }
}
