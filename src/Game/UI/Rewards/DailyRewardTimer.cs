using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>"COME BACK IN: 02:05:09" until the next daily reward is due, refreshed about once a second.</summary>
public class DailyRewardTimer : Component
{
    public UIText? timerText;
    public string timeString = "COME BACK IN: ";
    public bool showClaim;
    private string _timeSinceLastReward = "0";
    public float t;

    protected override void Start()
    {
        ReadStamp();
        RewardConfig.DailyRewardItemClaimed += OnClaimed;
        Refresh();
    }

    protected override void OnDestroy() => RewardConfig.DailyRewardItemClaimed -= OnClaimed;

    /// <summary>A claim starts a new countdown. The label is refreshed at once: when it sits on the
    /// label it hid once the last countdown ran out, it gets no frames of its own until it shows again.</summary>
    private void OnClaimed(string id)
    {
        ReadStamp();
        Refresh();
    }

    private void ReadStamp() => _timeSinceLastReward = GameController.Instance?.Inventory.DailyRewardTime ?? "0";

    protected override void Update()
    {
        if (t >= 1f)
        {
            Refresh();
            t = 0;
        }
        t += Time.UnscaledDeltaTime;
    }

    private static readonly TimeSpan LongestShown = TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1);

    /// <summary>The label for a remaining time. A full day (the moment of a claim) or more (a clock set
    /// back) reads 23:59:59: its hours component alone would read 00:00:00, as if the day were due.</summary>
    public static string Format(string prefix, TimeSpan remaining)
    {
        if (remaining > LongestShown) remaining = LongestShown;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1:00}:{2:00}:{3:00}", prefix, remaining.Hours, remaining.Minutes, remaining.Seconds);
    }

    /// <summary>Reads the stamp as the reward catalogue counts it, so the label and the calendar agree.</summary>
    public void Refresh()
    {
        ReadStamp();
        var catalogue = GameController.Instance?.RewardConfig;
        long stamp = catalogue?.LastClaimTicks() ?? (DailyRewardStamp.TryParse(_timeSinceLastReward, out var t0) ? t0 : DailyRewardStamp.None);
        var remaining = DailyRewardStamp.Remaining(stamp, Runtime.UtcClock.UtcTicks);
        if (timerText is null) return;
        timerText.Text = Format(timeString, remaining);
        if (showClaim)
        {
            if (remaining.TotalSeconds < 0) timerText.Text = "CLAIM";
        }
        else timerText.GameObject.SetActive(remaining.TotalSeconds >= 0);
    }
}
