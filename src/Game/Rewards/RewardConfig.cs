using System.Globalization;
using System.Text.Json.Serialization;
using Tolvane.Engine.Content;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The gift catalogue: a calendar of daily rewards (one day per 24 hours, in list order) and a table
/// of level rewards (a character earned by winning a span of levels). It decides which gift is due;
/// what has been claimed lives in the player profile, except the level rewards' claimed flags,
/// which last for the run only.
/// Loaded as a data asset, then connected to the profile, clock and analytics with <see cref="Connect"/>.
/// </summary>
public sealed partial class RewardConfig : DataAsset
{
    public enum DailyRewardType { Coins = 0, Character = 1 }

    public enum LevelRewardType { Character = 0 }

    public enum RewardType { Daily = 0, Level = 1 }

    [SerializeField] private List<Reward> _dailyRewards = new();
    [SerializeField] private List<LevelReward> _levelRewards = new();
    private Reward? _activeReward;

    private Inventory? _inventory;
    private IUtcClock _clock = new SystemUtcClock();
    private IAnalyticsClient? _analytics;
    private string _softCurrency = "coins";
    private Logger? _log;
    private string? _reportedStamp;

    /// <summary>Raised after a daily claim with the day's <see cref="Reward.RewardId"/>.</summary>
    public static event Action<string>? DailyRewardItemClaimed;

    public RewardConfig() { }

    public RewardConfig(IEnumerable<Reward> dailyRewards, IEnumerable<LevelReward> levelRewards)
    {
        _dailyRewards = dailyRewards.ToList();
        _levelRewards = levelRewards.ToList();
    }

    [JsonIgnore] public IReadOnlyList<Reward> DailyRewards => _dailyRewards;
    [JsonIgnore] public IReadOnlyList<LevelReward> LevelRewards => _levelRewards;

    /// <summary>The day last found due; kept for the rest of the run, also after it was claimed.</summary>
    [JsonIgnore] public Reward? ActiveReward => _activeReward;

    /// <summary>Hands the catalogue the profile it reads and writes, the UTC clock and analytics.</summary>
    public void Connect(Inventory inventory, IUtcClock clock, IAnalyticsClient? analytics, EconomyConfig? economy, Logger log)
    {
        _inventory = inventory;
        _clock = clock;
        _analytics = analytics;
        _softCurrency = economy?.SoftCurrency ?? "coins";
        _log = log;
        foreach (var day in _dailyRewards) day.Profile = inventory;
    }

    /// <summary>
    /// The first unclaimed day, when at least 24 hours have passed since the last claim (a clock that
    /// went backwards counts as less); none otherwise. The calendar does not start over.
    /// </summary>
    public Reward? GetPendingDailyReward()
    {
        if (_inventory is null)
        {
            _log?.Error("daily reward asked for before the reward catalogue was connected to the profile");
            return null;
        }
        if (!DailyRewardStamp.IsDue(LastClaimTicks(), _clock.UtcTicks)) return null;
        foreach (var day in _dailyRewards)
        {
            if (day.Rewarded) continue;
            _activeReward = day;
            return day;
        }
        return null;
    }

    /// <summary>
    /// Gives the player the day found due by <see cref="GetPendingDailyReward"/> and starts the next
    /// 24 hours. A day pays once: a second claim of it (a double tap, a stale screen) gives nothing.
    /// </summary>
    public bool ClaimDailyReward()
    {
        var day = _activeReward;
        if (day is null || _inventory is null)
        {
            _log?.Error("a daily reward was claimed while none had been found due");
            return false;
        }
        if (day.Rewarded)
        {
            _log?.Warning($"{day} was claimed again; it has been given already, so nothing is given");
            return false;
        }
        switch (day.DailyRewardType)
        {
            case DailyRewardType.Character:
                _inventory.UnlockCharacter(day.RewardId);
                break;
            case DailyRewardType.Coins:
                _inventory.AddCoins(day.Amount);
                _analytics?.ResourceEvent(ResourceFlow.Source, _softCurrency, day.Amount, "Reward", day.RewardId);
                break;
            default:
                _log?.Error($"daily reward '{day.Id}' has an unknown type {(int)day.DailyRewardType}; nothing given");
                return false;
        }
        day.Rewarded = true;
        _inventory.DailyRewardTime = DailyRewardStamp.Format(_clock.UtcTicks);
        DailyRewardItemClaimed?.Invoke(day.RewardId);
        return true;
    }

    /// <summary>The first unclaimed level reward whose span holds <paramref name="currentLevel"/>.</summary>
    public LevelReward? GetCurrentLevelReward(int currentLevel)
    {
        foreach (var entry in _levelRewards)
            if (entry.LevelSpan[0] <= currentLevel && currentLevel <= entry.LevelSpan[1] && !entry.Rewarded)
                return entry;
        return null;
    }

    /// <summary>Unlocks the character of the level reward the player is on, once its span has begun.</summary>
    public bool ClaimLevelReward()
    {
        if (_inventory is null)
        {
            _log?.Error("a level reward was claimed before the reward catalogue was connected to the profile");
            return false;
        }
        var entry = GetCurrentLevelReward(_inventory.LevelRewardProgress - 1);
        if (entry is null) return false;
        if (entry.LevelRewardType != LevelRewardType.Character) return false;
        if (_inventory.LevelProgress < entry.LevelSpan[0]) return false;
        entry.Rewarded = true;
        _inventory.UnlockLevelReward(entry.Id);
        return true;
    }

    /// <summary>
    /// The level reward whose span the win just counted has completed (its screen will offer the
    /// claim), read after the profile advanced the track; none when the span still runs or no
    /// claim could succeed.
    /// </summary>
    public LevelReward? LevelRewardCompletedByLastWin()
    {
        if (_inventory is null) return null;
        int progress = _inventory.LevelRewardProgress;
        if (progress == Inventory.LevelRewardTrackNotStarted) return null;
        var entry = GetCurrentLevelReward(progress - 1);
        if (entry is null || entry.LevelRewardType != LevelRewardType.Character) return null;
        if (_inventory.LevelProgress < entry.LevelSpan[0]) return null;
        // The screen's share (progress − first) / (last − first + 1) has reached 1.
        bool complete = (long)progress - entry.LevelSpan[0] >= (long)entry.LevelSpan[1] - entry.LevelSpan[0] + 1;
        return complete ? entry : null;
    }

    /// <summary>
    /// The moment of the last claim as the calendar counts it. A stamp that is no tick count (only
    /// "0" or a tick count is ever written) counts as never claimed, so the next day is due instead of
    /// the calendar locking for good. A stamp more than a day ahead of the clock is replaced by now.
    /// </summary>
    public long LastClaimTicks()
    {
        if (_inventory is null) return DailyRewardStamp.None;
        string stored = _inventory.DailyRewardTime;
        if (!DailyRewardStamp.TryParse(stored, out var stamp))
        {
            if (_reportedStamp != stored)
                _log?.Error($"daily reward time \"{stored}\" is not a tick count; treating it as never claimed");
            _reportedStamp = stored;
            return DailyRewardStamp.None;
        }
        long now = _clock.UtcTicks;
        if (!DailyRewardStamp.IsTooFarAhead(stamp, now)) return stamp;
        _log?.Warning($"daily reward time {stored} lies more than a day ahead of the clock ({DailyRewardStamp.Format(now)}); counting the day from now");
        _inventory.DailyRewardTime = DailyRewardStamp.Format(now);
        return now;
    }
}
