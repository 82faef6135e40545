using Tolvane.Engine;

namespace Tolvane;

/// <summary>The game's names as the desktop shows and stores them: its title bar, its per-user data
/// folder (and the variable that moves it), its log file. Saves written by earlier builds live there.</summary>
public static class GameIdentity
{
    public const string Title = "Windbag Heroes";
    public const string DataFolderName = "WindbagHeroes";
    public const string DataFolderVariable = "WINDBAG_DATA_DIR";
    public const string LogFileName = "windbag.log";

    /// <summary>The window's icon, in the content folder (drawn by the art tool).</summary>
    public const string IconPath = "Icons/windbag-heroes-256.png";

    /// <summary>The moment between the window opening and the menu: the meadow's sky with the title
    /// in the menu's gold, so the first thing a player sees is already the game.</summary>
    public static LoadingScreenStyle LoadingScreen { get; } = new()
    {
        Top = (95, 170, 235),
        Bottom = (215, 235, 250),
        Text = Title,
        TextColour = (255, 205, 50),
        FontPath = "Fonts/Quicksand-Bold.ttf",
        TextSize = 0.1f,
    };
}
