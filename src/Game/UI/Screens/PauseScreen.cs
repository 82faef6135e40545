using Tolvane.Common.UI;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// Over a paused level: resume, restart (as the retry button would), settings, the level map and
/// quit to the menu. The game controller stops time; the screen only offers the ways on.
/// </summary>
public class PauseScreen : UIScreen
{
    public UIPushButton? resumeButton;

    private static UIController? Ui => GameController.Instance?.uiController;

    /// <summary>Opens with the keyboard and pad focus on resume, the way most players leave the pause screen
    /// (resume is also its largest button, where the focus lands on its own).</summary>
    public override void Init(Action? closeCallback)
    {
        base.Init(closeCallback);
        if (resumeButton is not null) Tasks.Run(() => FocusWhenShown(resumeButton), "pause focus");
    }

    private async Task FocusWhenShown(UIPushButton button)
    {
        await Tasks.Until(() => Transform.LocalScale.X >= 0.5f, this);
        if (GameObject.ActiveSelf && !button.IsDestroyed) Runtime.UI().Input.Focus.Focus(button);
    }

    public void OnResume() => GameController.Instance?.Resume();

    public void OnRestart() => Ui?.OnButtonClick("retry");

    public void OnSettings() => Ui?.OnButtonClick("settings");

    public void OnLevels() => Ui?.OnButtonClick("levels");

    public void OnQuit() => GameController.Instance?.QuitToMenu();

    /// <summary>Back from the pause screen is a resume.</summary>
    public override void OnClose() => OnResume();
}
