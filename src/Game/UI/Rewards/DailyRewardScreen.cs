using Tolvane.Common.UI;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The daily calendar: every day with its gift, claimed marks, today's pulse, claim or OK.</summary>
public class DailyRewardScreen : UIScreen
{
    public List<UIDailyRewardItem> rewardItems = new();
    public UIPushButton? claimButton;
    public UIPushButton? okButton;
    private Action<bool>? _callback;

    protected override void Enable() { }
    protected override void Disable() { }

    public void Init(Action<bool>? callback)
    {
        _callback = callback;
        base.Init(null);
        var rewards = GameController.Instance?.RewardConfig;
        if (rewards is null) return;
        for (int i = 0; i < rewardItems.Count && i < rewards.DailyRewards.Count; i++)
            rewardItems[i].Init(rewards.DailyRewards[i], i);
        bool pending = rewards.GetPendingDailyReward() is not null;
        claimButton?.GameObject.SetActive(pending);
        okButton?.GameObject.SetActive(!pending);
    }

    public void OnClaimReward()
    {
        bool ok = GameController.Instance?.RewardConfig.ClaimDailyReward() ?? false;
        base.OnClose();
        _callback?.Invoke(ok);
        GameObject.SetActive(false);
    }

    public override void OnClose()
    {
        base.OnClose();
        _callback?.Invoke(false);
    }
}
