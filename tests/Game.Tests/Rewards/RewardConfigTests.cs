/*
 * Checks when a daily reward falls due, what a claim pays and records, how odd claim stamps are
 * read, and which level span offers its reward. Each test builds a catalogue with Catalogue, which
 * connects it to the profile, the manual clock, the recorder and the folder's log, then sets the
 * profile's stamp or progress and asks the catalogue. A daily claim needs GetPendingDailyReward
 * first, because it pays the day that lookup found. xUnit makes a new instance for each test case,
 * so profile, clock and recorded events start fresh every time.
 */
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.RewardConfig;

namespace Tolvane.Game.Tests.Rewards;

/// <summary>
/// Daily and level rewards over a real profile and a clock the test moves. The claims raise the
/// catalogue's process-wide event, so these run apart from other tests.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class RewardConfigTests : IDisposable
{
    /// <summary>
    /// A fixed UTC start keeps the tick arithmetic independent of the machine's date and time zone.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly SaveFolder _folder = new();
    private readonly Inventory _profile;
    private readonly ManualUtcClock _clock = new(Start);
    private readonly RecordingAnalytics _analytics = new();

    /// <summary>
    /// The profile is built here and not in a field initialiser, because an initialiser cannot read
    /// _folder, another instance field.
    /// </summary>
    public RewardConfigTests() => _profile = new Inventory(_folder.Files, _folder.Logger);

    public void Dispose()
    {
        // The profile goes first, since it was built on the folder's files and logger.
        _profile.Dispose();
        _folder.Dispose();
    }

    private RewardConfig Catalogue(params LevelReward[] levelRewards)
    {
        // Two coin days and a character day cover both kinds of payment. For a coin day the last
        // argument is the item id that gets reported; for the character day it is the character to
        // unlock.
        var days = new[]
        {
            new Reward("day1", 50, DailyRewardType.Coins, "day1_coins"),
            new Reward("day2", 75, DailyRewardType.Coins, "day2_coins"),
            new Reward("day3", 0, DailyRewardType.Character, "pirate"),
        };
        var catalogue = new RewardConfig(days, levelRewards);
        // The currency name "gold" comes back in the resource event, which shows that the name is
        // taken from this economy and is not a fixed word.
        catalogue.Connect(_profile, _clock, _analytics, new EconomyConfig(10, 1.2f, "gold"), _folder.Logger);
        return catalogue;
    }

    /// <summary>
    /// Writes the stamp directly, as decimal ticks, without marking any day as claimed. A negative
    /// span puts the stamp in the future: -60 minutes gives the clock's time plus one hour.
    /// </summary>
    private void LastClaimAgo(TimeSpan ago) => _profile.DailyRewardTime = (_clock.UtcTicks - ago.Ticks).ToString();

    /// <summary>
    /// The limit is 1440 minutes and counts as reached at exactly that value: 1439 gives nothing,
    /// 1440 gives day1. Thirty days still give day1, because waiting longer does not move the
    /// calendar on.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, null)]
    [InlineData(24 * 60, "day1")]
    [InlineData(30 * 24 * 60, "day1")]
    [InlineData(-60, null)]             // the clock went back an hour
    public void A_day_is_due_only_once_twenty_four_hours_have_passed(int minutesAgo, string? due)
    {
        var catalogue = Catalogue();
        LastClaimAgo(TimeSpan.FromMinutes(minutesAgo));

        var pending = catalogue.GetPendingDailyReward();

        Assert.Equal(due, pending?.Id);
        Assert.Equal(due, catalogue.ActiveReward?.Id);
    }

    [Fact]
    public void Days_are_never_skipped_and_the_calendar_does_not_start_over()
    {
        var catalogue = Catalogue();
        _profile.UnlockReward("day1", true);
        _profile.UnlockReward("day2", true);
        // The stamp is 31 days old, yet day3 is next, because the day is chosen by what has been
        // claimed and not by the days gone by.
        LastClaimAgo(TimeSpan.FromDays(31));
        Assert.Equal("day3", catalogue.GetPendingDailyReward()?.Id);

        _profile.UnlockReward("day3", true);
        Assert.Null(catalogue.GetPendingDailyReward());
        // ActiveReward still names day3 although nothing is pending, so it cannot be used to tell
        // whether a claim is possible.
        Assert.Equal("day3", catalogue.ActiveReward?.Id);
    }

    [Fact]
    public void Claiming_a_coins_day_pays_once_reports_it_and_restarts_the_clock()
    {
        var catalogue = Catalogue();
        // A balance that is not zero shows that the reward is added to it: 10 + 50 = 60.
        _profile.Coins = 10;
        LastClaimAgo(TimeSpan.FromDays(1));
        var claimed = new List<string>();
        var order = new List<string>();
        // The listener notes the balance at the moment of the event. Reading 60 there proves that
        // the coins are paid before listeners are told.
        Action<string> listener = id => { claimed.Add(id); order.Add($"claimed with {_profile.Coins} coins"); };
        DailyRewardItemClaimed += listener;
        try
        {
            catalogue.GetPendingDailyReward();
            Assert.True(catalogue.ClaimDailyReward());
        }
        finally { DailyRewardItemClaimed -= listener; }

        Assert.Equal(60, _profile.Coins);
        Assert.Equal(new[] { "resource Source gold 50 Reward day1_coins" }, _analytics.Events);
        // Listeners receive the item id, day1_coins, while the profile marks the day under its own
        // id, day1.
        Assert.Equal(new[] { "day1_coins" }, claimed);
        Assert.Equal(new[] { "claimed with 60 coins" }, order);
        Assert.True(_profile.IsRewarded("day1"));
        Assert.Equal(_clock.UtcTicks.ToString(), _profile.DailyRewardTime);

        // The next day is due 24 hours after this claim, not before.
        _clock.Advance(TimeSpan.FromHours(23));
        Assert.Null(catalogue.GetPendingDailyReward());
        _clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal("day2", catalogue.GetPendingDailyReward()?.Id);
    }

    [Fact]
    public void Claiming_a_character_day_unlocks_it_without_a_resource_event()
    {
        var catalogue = Catalogue();
        _profile.UnlockReward("day1", true);
        _profile.UnlockReward("day2", true);
        // Enough time has passed and the first two days are marked, so the lookup lands on day3,
        // the character day.
        LastClaimAgo(TimeSpan.FromDays(2));
        catalogue.GetPendingDailyReward();

        Assert.True(catalogue.ClaimDailyReward());

        Assert.True(_profile.IsCharacterUnlocked("pirate"));
        Assert.Equal(0, _profile.Coins);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void Claiming_when_no_day_was_found_due_gives_nothing()
    {
        var catalogue = Catalogue();
        LastClaimAgo(TimeSpan.FromHours(1));
        catalogue.GetPendingDailyReward();

        Assert.False(catalogue.ClaimDailyReward());
        Assert.Equal(0, _profile.Coins);
        // This counts the errors of the whole test, so the refused claim must leave exactly one in
        // the log.
        Assert.Single(_folder.Log.Errors);
    }

    [Fact]
    public void A_days_claim_pays_once_however_often_it_is_called()
    {
        var catalogue = Catalogue();
        LastClaimAgo(TimeSpan.FromDays(1));
        catalogue.GetPendingDailyReward();

        Assert.True(catalogue.ClaimDailyReward());
        // There is no new lookup between the two claims, so the first claim itself has to use up
        // the day that was found.
        Assert.False(catalogue.ClaimDailyReward());

        Assert.Equal(50, _profile.Coins);
        Assert.Single(_analytics.Events);
        Assert.Equal("day1", catalogue.ActiveReward?.Id); // the calendar still labels it "TODAY"
    }

    // Stamps no claim on this clock can have written. Hours are counted from now; null stands for a
    // stamp given as text. Every one of them leaves the calendar waiting at most one day.
    [Theory]
    [InlineData("min", "day1", false)]                   // long.MinValue: a day is due, no overflow
    [InlineData("max", null, true)]                      // long.MaxValue: counted from now
    [InlineData("ahead 25", null, true)]                 // a clock set back more than a day after a claim
    [InlineData("ahead 23", null, false)]                // less than a day ahead: a clock that went back a little
    [InlineData("now-2^63", "day1", false)]              // the far past: a day is due
    public void A_stamp_far_from_the_clock_never_locks_the_calendar(string stamp, string? due, bool countedFromNow)
    {
        var catalogue = Catalogue();
        long now = _clock.UtcTicks;
        // The slice drops the six characters of "ahead ", so "ahead 25" gives 25 hours. The
        // "now-2^63" stamp lies so far back that now minus stamp is one more than long.MaxValue; a
        // plain subtraction would wrap to a negative time and the day would not be due.
        string stored = stamp switch
        {
            "min" => long.MinValue.ToString(),
            "max" => long.MaxValue.ToString(),
            "now-2^63" => unchecked(now - long.MaxValue - 1).ToString(),
            _ => (now + TimeSpan.FromHours(int.Parse(stamp[6..])).Ticks).ToString(),
        };
        _profile.DailyRewardTime = stored;

        Assert.Equal(due, catalogue.GetPendingDailyReward()?.Id);
        // The lookup itself writes the corrected stamp. One a day or more ahead is replaced by the
        // present time with a warning, while one 23 hours ahead or in the far past stays as
        // stored.
        Assert.Equal(countedFromNow ? now.ToString() : stored, _profile.DailyRewardTime);
        Assert.Equal(countedFromNow, _folder.Log.Warnings.Any(w => w.Message.Contains("ahead of the clock")));

        // A replaced stamp is due after 24 hours. The stamp 23 hours ahead needs 23 + 24 = 47
        // hours, which 48 covers.
        _clock.Advance(TimeSpan.FromHours(countedFromNow ? 24 : 48));
        Assert.Equal("day1", catalogue.GetPendingDailyReward()?.Id);
    }

    /// <summary>
    /// The rows give stamp, then now, and the result is now minus stamp. With stamp long.MinValue
    /// and now 0 the true answer is 2^63, one too many for a long, so it stops at the maximum;
    /// stamp 5 and now 3 give -2.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue, 0, "max")]
    [InlineData(0, long.MaxValue, "max")]
    [InlineData(long.MaxValue, long.MinValue, "min")]
    [InlineData(long.MinValue, long.MaxValue, "max")]
    [InlineData(5, 3, "-2")]
    public void Elapsed_time_saturates_instead_of_wrapping(long stamp, long now, string elapsed)
    {
        string text = DailyRewardStamp.Elapsed(now, stamp) switch
        {
            long.MaxValue => "max",
            long.MinValue => "min",
            var e => e.ToString(),
        };
        Assert.Equal(elapsed, text);
        // Remaining takes the stamp first, Elapsed takes now first. Both are plain longs, so the
        // compiler will not catch a swap.
        _ = DailyRewardStamp.Remaining(stamp, now); // must not throw
    }

    /// <summary>
    /// Spaces around the number and a minus sign are accepted. Twenty nines are all digits but
    /// exceed the range of a long, so they fail like text does.
    /// </summary>
    [Theory]
    [InlineData(" 5 ", true)]
    [InlineData("-5", true)]
    [InlineData("5h", false)]
    [InlineData("", false)]
    [InlineData("99999999999999999999", false)]
    public void One_reading_of_the_stamp_serves_everyone(string stored, bool parses)
    {
        Assert.Equal(parses, DailyRewardStamp.TryParse(stored, out _));
        var catalogue = Catalogue();
        _profile.DailyRewardTime = stored;
        // The result is dropped because only the log matters: LastClaimTicks must report an error
        // for exactly those texts that TryParse refuses.
        catalogue.LastClaimTicks();
        Assert.Equal(!parses, _folder.Log.Errors.Any(e => e.Message.Contains("not a tick count")));
    }

    [Fact]
    public void A_hand_edited_daily_time_is_reported_and_counts_as_never_claimed()
    {
        var catalogue = Catalogue();
        _profile.DailyRewardTime = "yesterday";
        // The clock has not moved, so day1 can be due only because the unreadable stamp counts as
        // no claim at all.
        Assert.Equal("day1", catalogue.GetPendingDailyReward()?.Id);
        Assert.Contains(_folder.Log.Errors, e => e.Message.Contains("\"yesterday\""));
    }

    /// <summary>
    /// Levels 1, 5, 6 and 10 sit on the edges of the spans [1, 5] and [6, 10] and show that both
    /// ends belong to a span. The member is public and static because xUnit's MemberData requires
    /// it.
    /// </summary>
    public static TheoryData<int, string?> LevelLookups => new()
    {
        { -1001, null },   // the track has not started
        { 0, null },
        { 1, "ninja" },
        { 5, "ninja" },
        { 6, "robot" },
        { 10, "robot" },
        { 11, null },
    };

    [Theory]
    [MemberData(nameof(LevelLookups))]
    public void The_level_reward_is_the_first_unclaimed_span_holding_the_level(int level, string? expected)
    {
        var catalogue = Catalogue(
            new LevelReward("ninja", new[] { 1, 5 }, false, LevelRewardType.Character, "icon_ninja"),
            new LevelReward("robot", new[] { 6, 10 }, false, LevelRewardType.Character, "icon_robot"));
        Assert.Equal(expected, catalogue.GetCurrentLevelReward(level)?.Id);
    }

    [Fact]
    public void Overlapping_spans_give_the_first_until_it_is_claimed_in_this_run()
    {
        // Level 7 lies in both spans, so the order of the list decides until ninja is claimed.
        var catalogue = Catalogue(
            new LevelReward("ninja", new[] { 1, 10 }, false, LevelRewardType.Character, ""),
            new LevelReward("robot", new[] { 5, 10 }, false, LevelRewardType.Character, ""));
        // The claim takes no level and reads the profile instead. Reward progress stands one above
        // the last level won, so 8 matches the lookups of level 7.
        _profile.LevelProgress = 8;
        _profile.LevelRewardProgress = 8;

        Assert.Equal("ninja", catalogue.GetCurrentLevelReward(7)?.Id);
        Assert.True(catalogue.ClaimLevelReward());
        Assert.True(_profile.IsCharacterUnlocked("ninja"));
        Assert.Equal("robot", catalogue.GetCurrentLevelReward(7)?.Id);
    }

    [Theory]
    [InlineData(6, 6, true)]        // level 5 just won: the span [1, 5] is complete
    [InlineData(3, 3, true)]        // the screen decides when to offer it; the catalogue only checks the span began
    [InlineData(-1000, 12, false)]  // the track never started
    [InlineData(6, -2, true)]       // a negative progress (a hand-edited save) reads as 1, where the span begins
    public void Claiming_a_level_reward_follows_the_track(int rewardProgress, int levelProgress, bool claims)
    {
        // No lookup comes before the claim here: unlike the daily claim, it finds its entry from
        // the profile's progress.
        var catalogue = Catalogue(new LevelReward("ninja", new[] { 1, 5 }, false, LevelRewardType.Character, ""));
        _profile.LevelRewardProgress = rewardProgress;
        _profile.LevelProgress = levelProgress;

        Assert.Equal(claims, catalogue.ClaimLevelReward());
        Assert.Equal(claims, _profile.IsCharacterUnlocked("ninja"));
        // The entry's own flag must agree with the profile, because a claimed entry is passed over
        // by later lookups.
        Assert.Equal(claims, catalogue.LevelRewards[0].Rewarded);
    }

    [Fact]
    public void Winning_levels_one_to_six_walks_the_track_across_spans()
    {
        var catalogue = Catalogue(
            new LevelReward("ninja", new[] { 1, 5 }, false, LevelRewardType.Character, ""),
            new LevelReward("robot", new[] { 6, 10 }, false, LevelRewardType.Character, ""));
        var shares = new List<string>();
        for (int won = 1; won <= 6; won++)
        {
            // The handler is called directly, so only this profile hears the win.
            _profile.OnGameStateChanged(GameController.GameState.Win);
            var entry = catalogue.GetCurrentLevelReward(_profile.LevelRewardProgress - 1)!;
            // The lookup uses the level just won, the share uses the progress after it. The fifth
            // win gives (6 - 1) / 5 = 1.0 and still shows ninja; the sixth gives (7 - 6) / 5 = 0.2
            // for robot. The + 1 counts both ends of the span.
            float share = (_profile.LevelRewardProgress - entry.LevelSpan[0]) / (float)(entry.LevelSpan[1] - entry.LevelSpan[0] + 1);
            shares.Add($"{entry.Id} {share:0.0}");
        }
        Assert.Equal(new[] { "ninja 0.2", "ninja 0.4", "ninja 0.6", "ninja 0.8", "ninja 1.0", "robot 0.2" }, shares);
    }
}
