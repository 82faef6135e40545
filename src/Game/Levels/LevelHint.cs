using Tolvane.Engine;
using Tolvane.Engine.Input;

namespace Tolvane;

/// <summary>A lesson a level teaches, set in the level's content: the play screen shows it while the
/// level is played, high on the screen, clear of the hero and the hostiles. A lesson about the controls
/// can say it for each device; an empty one falls back to <see cref="text"/>.</summary>
public class LevelHint : Component
{
    public string title = "";
    public string text = "";
    public string keyboardText = "";
    public string gamepadText = "";

    /// <summary>The lesson's words for the device whose controls the hints show.</summary>
    public string TextFor(InputDevice device)
    {
        string said = device switch
        {
            InputDevice.Keyboard => keyboardText,
            InputDevice.Gamepad => gamepadText,
            _ => "",
        };
        return said.Length > 0 ? said : text;
    }
}
