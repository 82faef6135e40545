using Tolvane.Common.UI;

namespace Tolvane;

/// <summary>The top-bar button that opens the daily calendar, due or not.</summary>
public class DailyRewardButton : UIButton
{
    public override void OnClick()
    {
        base.OnClick();
        GameController.RaiseRequestDailyReward(GameController.Instance?.RewardConfig.GetPendingDailyReward());
    }
}
