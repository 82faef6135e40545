using Tolvane.Common.UI;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The daily calendar: the current week of days with its gifts, claimed marks, today's pulse,
/// claim or OK. A calendar longer than the screen's cells is shown a week at a time: the week of the
/// day offered now (or of the next day to come).</summary>
public class DailyRewardScreen : UIScreen
{
    public List<UIDailyRewardItem> rewardItems = new();
    public UIPushButton? claimButton;
    public UIPushButton? okButton;

    /// <summary>"WEEK 2 OF 3" on a calendar of several weeks; hidden on a calendar of one.</summary>
    public UIText? weekLabel;
    private Action<bool>? _callback;

    /// <summary>Index of the first day shown.</summary>
    public int FirstDayShown { get; private set; }

    protected override void Enable() { }
    protected override void Disable() { }

    public void Init(Action<bool>? callback)
    {
        _callback = callback;
        base.Init(null);
        var rewards = GameController.Instance?.RewardConfig;
        if (rewards is null) return;
        bool pending = rewards.GetPendingDailyReward() is not null;
        var days = rewards.DailyRewards;
        if (days.Count < rewardItems.Count)
            Log.Warning($"daily calendar: {rewardItems.Count} cells but only {days.Count} days; the last cells stay as they are");
        FirstDayShown = WeekStart(days, rewards.ActiveReward, rewardItems.Count);
        for (int i = 0; i < rewardItems.Count && FirstDayShown + i < days.Count; i++)
            rewardItems[i].Init(days[FirstDayShown + i], FirstDayShown + i);
        ShowWeek(days.Count);
        claimButton?.GameObject.SetActive(pending);
        okButton?.GameObject.SetActive(!pending);
    }

    /// <summary>The first day of the week to show: the week holding the day offered now, else the next
    /// day not yet claimed, else (all claimed) the last week.</summary>
    public static int WeekStart(IReadOnlyList<RewardConfig.Reward> days, RewardConfig.Reward? active, int cells)
    {
        if (cells <= 0 || days.Count <= cells) return 0;
        int anchor = -1;
        for (int i = 0; i < days.Count && active is not null; i++)
            if (days[i].Id == active.Id) { anchor = i; break; }
        for (int i = 0; i < days.Count && anchor < 0; i++)
            if (!days[i].Rewarded) anchor = i;
        if (anchor < 0) anchor = days.Count - 1;
        return Math.Min(anchor / cells * cells, days.Count - cells);
    }

    private void ShowWeek(int dayCount)
    {
        if (weekLabel is null) return;
        int cells = Math.Max(1, rewardItems.Count);
        int weeks = (dayCount + cells - 1) / cells;
        weekLabel.GameObject.SetActive(weeks > 1);
        weekLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "WEEK {0} OF {1}", FirstDayShown / cells + 1, weeks);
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
