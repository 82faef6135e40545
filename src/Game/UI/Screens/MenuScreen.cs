/*
 * Plays the menu title's entrance the first time the screen is enabled, and leaves the title alone
 * on later enables.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The start screen; its title bounces in once per run of the game.</summary>
public class MenuScreen : UIScreen
{
    public UIText? title;
    /// <summary>
    /// Static, so it outlives this instance and a newly built menu does not replay the entrance.
    /// </summary>
    public static bool hasShownLogo;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
    }

    public void Init()
    {
        if (hasShownLogo) return;
        hasShownLogo = true;
        Tasks.Run(ShowSequence, "menu title");
    }

    private Task ShowSequence()
    {
        if (title is null) return Task.CompletedTask;
        var t = title.Transform;
        t.LocalScale = Vector3.Zero;
        var sequence = Runtime.Tweens.Sequence().SetOwner(this);
        // Overshoots to 1.2, then settles at 1, 0.6 seconds in all.
        sequence.Append(t.DOScale(new Vector3(1.2f), 0.4f));
        sequence.Append(t.DOScale(Vector3.One, 0.2f));
        return Task.CompletedTask;
    }
}
