using Tolvane.Common.UI;

namespace Tolvane;

/// <summary>Pops up when a level is lost and plays the losing sound.</summary>
public class LoseScreen : UIScreen
{
    public override void Init(Action? closeCallback)
    {
        base.Init(closeCallback);
        GameController.Instance?.SoundManager?.PlaySound(SoundManager.Sfx.PlayerLose);
    }
}
