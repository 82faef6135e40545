using Tolvane.Common.UI;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane;

public partial class UIController
{
    /// <summary>
    /// The one "back" action of every screen (Escape on the keyboard; a gamepad's B can call it too). It
    /// does what the screen's own button would: the open pop-up closes; the level reward screen shows its
    /// button at once or presses the one it shows (claim, then continue); the win screen first skips its
    /// count-up (the video offer still comes), then continues once its continue button is there; the lose
    /// screen tries again. On the menu, during play and on the pause screen it does nothing and reports
    /// false, so the caller can give the key another meaning there (the pause action). While an overlay of its own (an advert, the rating
    /// dialog) covers the screens, the overlay takes the key instead.
    /// </summary>
    public bool Back()
    {
        if (Runtime.UI().IsBlocked) return false;
        if (_screenStack.Count > 0) return CloseTopPopup();
        if (SlotActive(LevelReward) && SlotComponent<LevelRewardScreen>(LevelReward) is { } reward) return reward.Back();
        if (SlotActive(Win) && SlotComponent<WinScreen>(Win) is { } win) return win.Back();
        if (SlotActive(Lose))
        {
            OnButtonClick("retry");
            return true;
        }
        return false;
    }

    /// <summary>The open pop-up closes through its own close path, as its close button would.</summary>
    private bool CloseTopPopup()
    {
        var top = _screenStack.Peek();
        if (top.IsDestroyed || !top.GameObject.ActiveInHierarchy) return false;
        top.OnClose();
        return true;
    }

    private void BackOnEscape()
    {
        var input = Runtime.Input;
        if (input.BackPressed && Back()) return;   // Escape, or B on a pad
        OnPauseKeys(input);
    }

    /// <summary>
    /// The pause action where no screen took the key: during play Escape, P or a pad's Start pauses the
    /// level; on the pause screen the same keys, or back, resume it. An open pop-up or overlay keeps it.
    /// </summary>
    private void OnPauseKeys(InputState input)
    {
        if (GameController.Instance is not { } game || _screenStack.Count > 0 || Runtime.UI().IsBlocked) return;
        bool pauseKey = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.Gamepad.GetButtonDown(PadButton.Start);
        if (game.IsPaused ? pauseKey || input.BackPressed : pauseKey && game.CanPause) game.TogglePause();
    }
}
