using Tolvane.Editor;
using Tolvane.Engine;

namespace Tolvane;

public partial class GameController
{
    /// <summary>The number a level made in the editor is reported under (it has none of its own).</summary>
    public const int CustomLevelLabel = 1;

    private IObjectTemplate? _customLevel;

    /// <summary>The name of the player's own level being played; null when a numbered level is.</summary>
    public string? CustomLevelName { get; private set; }

    public bool IsCustomLevel => _customLevel is not null;

    /// <summary>
    /// Plays a level the player made, if the bot has verified it as it is saved now. Like a replay it
    /// leaves the progress and the reward track alone; it pays no coins (a level made easy on purpose
    /// must not become a coin farm) and keeps no stars. A win goes back to the menu.
    /// </summary>
    public bool PlayCustomLevel(string name)
    {
        if (State == GameState.LoadingLevel) return false;
        var store = new CustomLevelStore(Runtime.Files, Log);
        var entry = store.List().FirstOrDefault(e => e.Name == name);
        if (entry is not { Verified: true })
        {
            Log.Warning($"custom level '{name}' is not verified (or can't be opened: {entry?.Problem}); it is not played");
            return false;
        }
        var text = store.ReadText(name, out var problem);
        var template = text is null ? null : Runtime.Content.ParseTemplate(text, CustomLevelStore.Folder + "/" + name, out problem);
        if (template is null)
        {
            Log.Warning($"custom level '{name}' can't be opened: {problem}");
            return false;
        }
        LeavePause();
        EndReplay();
        _customLevel = template;
        CustomLevelName = name;
        Inventory.HoldProgress = true;
        if (levelManager is not null) levelManager.OnLevelLoaded += OnNewLevelLoaded;
        LoadLevel();
        return true;
    }

    private void EndCustomLevel()
    {
        if (_customLevel is null) return;
        _customLevel = null;
        CustomLevelName = null;
        Inventory.HoldProgress = IsReplay;
    }
}
