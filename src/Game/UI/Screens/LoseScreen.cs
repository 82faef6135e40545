using Tolvane.Common.UI;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>Pops up when a level is lost, says what lost it and plays the losing sound.</summary>
public class LoseScreen : UIScreen
{
    public const string FriendKnockedOut = "A FRIEND GOT KNOCKED OUT!";
    public const string HeroStruck = "A BADDIE WALLOPED YOU!";
    public const string FriendTip = "Keep baddies and blasts off friends.";
    public const string HeroTip = "Blast the baddies before they reach you.";

    /// <summary>The reason, under the screen's title.</summary>
    public UIText? reason;

    /// <summary>A short tip on how to do better.</summary>
    public UIText? tip;

    public override void Init(Action? closeCallback)
    {
        base.Init(closeCallback);
        ShowCause(GameController.Instance?.LevelManager?.ActiveLevel?.Cause ?? Level.LoseCause.None);
        GameController.Instance?.SoundManager?.PlaySound(SoundManager.Sfx.PlayerLose);
    }

    private void ShowCause(Level.LoseCause cause)
    {
        var (why, how) = cause switch
        {
            Level.LoseCause.FriendKnockedOut => (FriendKnockedOut, FriendTip),
            Level.LoseCause.HeroStruck => (HeroStruck, HeroTip),
            _ => ("", ""),
        };
        if (cause == Level.LoseCause.None) Log.Warning("lose screen: the level says nothing of what lost it; no reason is shown");
        if (reason is not null) reason.Text = why;
        if (tip is not null) tip.Text = how;
    }
}
