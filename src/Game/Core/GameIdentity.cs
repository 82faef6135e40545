namespace Tolvane;

/// <summary>The game's names as the desktop shows and stores them: its title bar, its per-user data
/// folder (and the variable that moves it), its log file. Saves written by earlier builds live there.</summary>
public static class GameIdentity
{
    public const string Title = "Windbag Heroes";
    public const string DataFolderName = "WindbagHeroes";
    public const string DataFolderVariable = "WINDBAG_DATA_DIR";
    public const string LogFileName = "windbag.log";
}
