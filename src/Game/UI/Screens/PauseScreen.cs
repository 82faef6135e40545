using Tolvane.Common.UI;

namespace Tolvane;

/// <summary>
/// Over a paused level: resume, restart (as the retry button would), settings, the level map and
/// quit to the menu. The game controller stops time; the screen only offers the ways on.
/// </summary>
public class PauseScreen : UIScreen
{
    private static UIController? Ui => GameController.Instance?.uiController;

    public void OnResume() => GameController.Instance?.Resume();

    public void OnRestart() => Ui?.OnButtonClick("retry");

    public void OnSettings() => Ui?.OnButtonClick("settings");

    public void OnLevels() => Ui?.OnButtonClick("levels");

    public void OnQuit() => GameController.Instance?.QuitToMenu();

    /// <summary>Back from the pause screen is a resume.</summary>
    public override void OnClose() => OnResume();
}
