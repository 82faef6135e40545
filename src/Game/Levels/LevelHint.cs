using Tolvane.Engine;

namespace Tolvane;

/// <summary>A lesson a level teaches, set in the level's content: the play screen shows it while the
/// level is played, high on the screen, clear of the hero and the hostiles.</summary>
public class LevelHint : Component
{
    public string title = "";
    public string text = "";
}
