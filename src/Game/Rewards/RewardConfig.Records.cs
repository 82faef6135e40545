using System.Text.Json.Serialization;
using Tolvane.Engine;

namespace Tolvane;

public sealed partial class RewardConfig
{
    /// <summary>One day of the daily calendar. Its claimed flag lives in the profile under "REWARD_" + Id.</summary>
    public sealed class Reward
    {
        public string Id = "";
        /// <summary>Coins given on a coins day; also shown on the day's cell.</summary>
        public int Amount;
        public DailyRewardType DailyRewardType;
        /// <summary>The character of a character day; the item id reported for every day.</summary>
        public string RewardId = "";

        internal Inventory? Profile;

        public Reward() { }

        public Reward(string id, int amount, DailyRewardType dailyRewardType, string rewardId)
        {
            Id = id;
            Amount = amount;
            DailyRewardType = dailyRewardType;
            RewardId = rewardId;
        }

        /// <summary>Whether this day has been claimed, read from and written to the profile.</summary>
        [JsonIgnore]
        public bool Rewarded
        {
            get => Profile?.IsRewarded(Id) ?? false;
            set => Profile?.UnlockReward(Id, value);
        }

        public override string ToString() => $"daily reward '{Id}' ({DailyRewardType} {Amount} {RewardId})";
    }

    /// <summary>A character earned by winning the levels of a span, both ends included.</summary>
    public sealed class LevelReward
    {
        /// <summary>[0] the first level of the span, [1] the last.</summary>
        public int[] LevelSpan = new int[2];
        /// <summary>Claimed in this run; starts as authored and is not saved.</summary>
        public bool Rewarded;
        public LevelRewardType LevelRewardType;
        /// <summary>The character that is unlocked.</summary>
        public string Id = "";
        /// <summary>Name of the picture shown on the level reward screen.</summary>
        public string Sprite = "";

        public LevelReward() { }

        public LevelReward(string id, int[] levelSpan, bool rewarded, LevelRewardType levelRewardType, string sprite)
        {
            Id = id;
            LevelSpan = levelSpan;
            Rewarded = rewarded;
            LevelRewardType = levelRewardType;
            Sprite = sprite;
        }

        public override string ToString() => $"level reward '{Id}' [{string.Join(", ", LevelSpan ?? Array.Empty<int>())}]";
    }

    /// <summary>Leaves out days and level rewards that content got wrong, so lookups never fail on them.</summary>
    internal void Validate(Logger log, string source)
    {
        _dailyRewards = (_dailyRewards ?? new List<Reward>()).Where(d => d is not null).ToList();
        _levelRewards = (_levelRewards ?? new List<LevelReward>()).Where(l => l is not null).ToList();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = _dailyRewards.Count - 1; i >= 0; i--)
        {
            var day = _dailyRewards[i];
            day.RewardId ??= "";
            if (string.IsNullOrEmpty(day.Id))
            {
                log.Error($"{source}: daily reward at position {i} has no Id and is left out");
                _dailyRewards.RemoveAt(i);
            }
            else if (day.DailyRewardType == DailyRewardType.Character && string.IsNullOrEmpty(day.RewardId))
            {
                log.Error($"{source}: daily reward '{day.Id}' gives a character but names none; it is left out");
                _dailyRewards.RemoveAt(i);
            }
            else if (day.Amount < 0)
            {
                // A claim would take coins away; the day still shows its gift, worth nothing.
                log.Warning($"{source}: daily reward '{day.Id}' has a negative Amount {day.Amount}; refused, it gives 0 coins");
                day.Amount = 0;
            }
        }
        foreach (var day in _dailyRewards)
            if (!ids.Add(day.Id)) log.Warning($"{source}: daily reward id '{day.Id}' is listed twice; both share one claimed flag");
        for (int i = _levelRewards.Count - 1; i >= 0; i--)
        {
            var entry = _levelRewards[i];
            if (entry.LevelSpan is not { Length: 2 } span || span[0] > span[1])
            {
                log.Error($"{source}: {entry} needs a span of two levels, first not after last; it is left out");
                _levelRewards.RemoveAt(i);
            }
            else if (string.IsNullOrEmpty(entry.Id))
            {
                log.Error($"{source}: level reward at position {i} names no character and is left out");
                _levelRewards.RemoveAt(i);
            }
            else entry.Sprite ??= "";
        }
    }
}
