/*
 * Checks the daily reward calendar and its countdown label against a clock that the tests move by
 * hand. The profile stores the last claim as UTC ticks in text, and everything follows from that
 * stamp and the list of claimed days: which week is shown, whether a day is due, and what the
 * countdown reads. Boot seeds both before the game starts, because the calendar opens by itself at
 * start-up when a day is due. Later openings go through DailyRewardButton, and claims through the
 * calendar's OnClaimReward, which moves the stamp to the present.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.UI;

/// <summary>The daily calendar over the shipped weeks of days, shown a week at a time, and the countdown label.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class DailyRewardTests : IDisposable
{
    private readonly GameScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Gives a stamp in the profile's own format: UTC ticks as invariant text, so that the
    /// machine's culture plays no part.
    /// </summary>
    private string HoursAgo(double hours) =>
        (_scene.Clock.UtcTicks - TimeSpan.FromHours(hours).Ticks).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A period lasts 24 hours, so 25 makes a day due and opens the calendar, while 3 leaves the
    /// menu on show.
    /// </summary>
    private void Boot(double lastClaimHoursAgo, params string[] claimedDays)
    {
        var stamp = HoursAgo(lastClaimHoursAgo);
        _scene.Seed(p =>
        {
            p.DailyRewardTime = stamp;
            foreach (var day in claimedDays) p.UnlockReward(day, true);
        });
        _scene.Boot();
        _scene.Step();
    }

    /// <summary>
    /// Evaluated anew whenever it is enumerated, so it gives the titles as they are at that moment.
    /// </summary>
    private IEnumerable<string> Titles => _scene.Ui!.DayCells.Select(c => c.title!.Text);

    /// <summary>A countdown writing to a child label, added to the scene and not yet stepped.</summary>
    private Engine.UI.UIText AddCountdown(bool showClaim)
    {
        var obj = new GameObject("Countdown");
        var timer = obj.AddComponent<DailyRewardTimer>();
        var label = UIRig.Text(obj, "Label");
        timer.timerText = label;
        timer.showClaim = showClaim;
        // Added last, so that the timer already has its label and its mode when it enters the
        // scene.
        _scene.Scene.Add(obj);
        return label;
    }

    [Fact]
    public void A_due_day_opens_the_calendar_with_today_pulsing_and_a_claim_pays_it_and_starts_the_next_period()
    {
        Boot(25, "day1", "day2");
        var ui = _scene.Ui!;
        var cells = ui.DayCells;
        Assert.True(ui.SlotShown(UIController.Daily));
        // Two days are claimed, so the third cell is the current one and reads TODAY in place of
        // DAY 3.
        Assert.Equal(new[] { "DAY 1", "DAY 2", "TODAY", "DAY 4", "DAY 5", "DAY 6", "DAY 7" }, Titles);
        Assert.Equal(new[] { true, true, false, false, false, false, false }, cells.Select(c => c.claimed!.ActiveSelf));
        Assert.Equal(new[] { false, false, true, false, false, false, false }, cells.Select(c => c.IsPulsing));
        Assert.True(cells[2].activeRewardFrame!.GameObject.ActiveSelf);
        Assert.Equal("100", cells[2].coinRewardAmount!.Text);
        Assert.True(cells[6].characterReward!.ActiveSelf);                 // day 7 gives a character
        Assert.False(cells[6].coinReward!.ActiveSelf);
        Assert.True(ui.Daily.claimButton!.GameObject.ActiveSelf);
        Assert.False(ui.Daily.okButton!.GameObject.ActiveSelf);
        Assert.False(ui.SlotShown(UIController.Menu));                     // the menu waits for the calendar

        ui.Daily.OnClaimReward();
        Assert.False(ui.Daily.GameObject.ActiveSelf);
        Assert.Equal(100, _scene.Profile.Coins);
        // The new period counts from the moment of the claim, not from the end of the old one.
        Assert.Equal(_scene.Clock.UtcTicks.ToString(CultureInfo.InvariantCulture), _scene.Profile.DailyRewardTime);
        _scene.Step();
        Assert.Equal(new[] { UIController.Menu }, ui.ShownSlots());

        // Opened again the same day: today is claimed, nothing pulses, only OK.
        _scene.Clock.Advance(TimeSpan.FromHours(3));
        // The handler is called directly, so the button needs no place in the scene.
        new GameObject("Daily button").AddComponent<DailyRewardButton>().OnClick();
        _scene.Step();
        Assert.True(ui.SlotShown(UIController.Daily));
        Assert.Equal("TODAY", cells[2].title!.Text);
        Assert.True(cells[2].claimed!.ActiveSelf);
        Assert.DoesNotContain(cells, c => c.IsPulsing);
        Assert.False(cells[2].activeRewardFrame!.GameObject.ActiveSelf);
        Assert.True(ui.Daily.okButton.GameObject.ActiveSelf);
        Assert.False(ui.Daily.claimButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_first_week_the_calendar_shows_the_next_one_and_its_hero_can_be_won()
    {
        Boot(25, "day1", "day2", "day3", "day4", "day5", "day6", "day7");
        var ui = _scene.Ui!;
        // Counted from zero: 7 stands for day 8, the first of the second week.
        Assert.Equal(7, ui.Daily.FirstDayShown);
        Assert.Equal(new[] { "TODAY", "DAY 9", "DAY 10", "DAY 11", "DAY 12", "DAY 13", "DAY 14" }, Titles);
        Assert.Equal("WEEK 2 OF 3", ui.Daily.weekLabel!.Text);
        Assert.True(ui.Daily.weekLabel.GameObject.ActiveSelf);
        Assert.DoesNotContain(ui.DayCells, c => c.claimed!.ActiveSelf);
        Assert.Equal("wizard", ui.DayCells[6].Reward!.RewardId);
        Assert.Equal("icon_wizard", ui.DayCells[6].characterPortrait!.Sprite?.Name);

        // A claim a day for the rest of the week: the wizard is won on day 14.
        for (int day = 8; day <= 14; day++)
        {
            ui.Daily.OnClaimReward();
            _scene.Step();
            // Slightly more than the 24-hour period, so the next day is due when the calendar is
            // opened again. Seven rounds claim days 8 to 14, and the last opening already shows
            // week 3.
            _scene.Clock.Advance(TimeSpan.FromHours(24.1));
            new GameObject("Daily button").AddComponent<DailyRewardButton>().OnClick();
            _scene.Step();
        }
        Assert.True(_scene.Profile.IsCharacterUnlocked("wizard"));
        Assert.Equal("WEEK 3 OF 3", ui.Daily.weekLabel.Text);
        Assert.Equal("knight", ui.DayCells[6].Reward!.RewardId);
    }

    [Fact]
    public void With_every_day_claimed_the_last_week_stays_on_show_with_nothing_due()
    {
        var all = Enumerable.Range(1, 21).Select(d => $"day{d}").ToArray();
        Boot(3, all);
        new GameObject("Daily button").AddComponent<DailyRewardButton>().OnClick();
        _scene.Step();
        var ui = _scene.Ui!;
        // There are 21 days in three weeks; with no day left to claim the view stays on the last
        // week, days 15 to 21, and does not run past the end.
        Assert.Equal(14, ui.Daily.FirstDayShown);
        Assert.All(ui.DayCells, c => Assert.True(c.claimed!.ActiveSelf));
        Assert.True(ui.Daily.okButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Coins_of_a_gift_claimed_at_start_up_show_in_the_top_bar_as_soon_as_it_is_back()
    {
        _scene.Seed(p => p.Coins = 240);
        Boot(25);
        var ui = _scene.Ui!;
        var amount = ui.TopMenu.uiCoins!.amount!;
        Assert.True(ui.SlotShown(UIController.Daily));
        ui.TopMenu.GameObject.SetActive(false);             // as the loading screen leaves it at start-up

        ui.Daily.OnClaimReward();                           // day 1: 50 coins, while the top bar is still hidden
        _scene.StepSeconds(0.5);

        // The 240 seeded coins plus the 50 of day 1.
        Assert.Equal(290, _scene.Profile.Coins);
        Assert.True(ui.TopMenu.GameObject.ActiveInHierarchy);
        Assert.Equal("290", amount.Text);
    }

    [Fact]
    public void The_button_opens_the_calendar_when_nothing_is_due_and_a_claim_then_reports_false()
    {
        Boot(3, "day1");
        var ui = _scene.Ui!;
        Assert.False(ui.SlotShown(UIController.Daily));
        Assert.True(ui.SlotShown(UIController.Menu));

        new GameObject("Daily button").AddComponent<DailyRewardButton>().OnClick();
        _scene.Step();
        Assert.True(ui.SlotShown(UIController.Daily));
        Assert.Equal(new[] { "DAY 1", "DAY 2", "DAY 3", "DAY 4", "DAY 5", "DAY 6", "DAY 7" }, Titles);
        Assert.DoesNotContain(ui.DayCells, c => c.IsPulsing);
        Assert.True(ui.Daily.okButton!.GameObject.ActiveSelf);
        Assert.False(ui.Daily.claimButton!.GameObject.ActiveSelf);

        // Starts as null because Assert.False also fails on null, so the test tells a reported
        // false from no report at all.
        bool? reported = null;
        ui.Daily.Init(ok => reported = ok);                 // what the controller hands over, observed directly
        ui.Daily.OnClaimReward();
        Assert.False(reported);
        Assert.False(ui.Daily.GameObject.ActiveSelf);
        Assert.Equal(0, _scene.Profile.Coins);
    }

    /// <summary>
    /// The seconds are what remains of the 24-hour period. For example 2 * 3600 + 5 * 60 + 9 is
    /// 7509, shown as 02:05:09. A full day or more is capped at 23:59:59, and a negative value
    /// means the period is over: the label then reads CLAIM or is hidden, depending on showClaim.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60 + 9, false, "COME BACK IN: 02:05:09", true)]
    [InlineData(2 * 3600 + 5 * 60 + 9, true, "COME BACK IN: 02:05:09", true)]
    [InlineData(24 * 3600, false, "COME BACK IN: 23:59:59", true)]   // the moment of a claim
    [InlineData(30 * 3600, false, "COME BACK IN: 23:59:59", true)]   // a clock set back after the claim
    [InlineData(-10, true, "CLAIM", true)]
    [InlineData(-10, false, null, false)]
    public void The_countdown_shows_what_is_left_of_the_day_or_claim_or_nothing(int secondsLeft, bool showClaim, string? text, bool shown)
    {
        Boot(0);
        // Places the claim so that the wanted time is left: with 7509 seconds it lies 78891
        // seconds back, and with 30 hours it lies 6 hours in the future.
        _scene.Profile.DailyRewardTime = (_scene.Clock.UtcTicks - TimeSpan.FromHours(24).Ticks + TimeSpan.FromSeconds(secondsLeft).Ticks)
            .ToString(CultureInfo.InvariantCulture);
        var label = AddCountdown(showClaim);
        _scene.Step();

        Assert.Equal(shown, label.GameObject.ActiveSelf);
        // A hidden label has no text worth checking, so that case passes null.
        if (text is not null) Assert.Equal(text, label.Text);
    }

    [Fact]
    public void The_countdown_refreshes_about_once_a_second_while_paused_and_follows_a_claim()
    {
        Boot(25);
        var label = AddCountdown(showClaim: true);
        _scene.Step();
        Assert.Equal("CLAIM", label.Text);

        _scene.Ui!.Daily.OnClaimReward();                   // the stamp moves to now, and the label with it
        // No step lies between the claim and this check, so the label must change within the call
        // itself and not at its next refresh.
        Assert.Equal("COME BACK IN: 23:59:59", label.Text);   // a full day never reads 00:00:00
        // With game time stopped, the refresh has to run on unscaled time.
        _scene.Host.Time.TimeScale = 0f;
        _scene.StepSeconds(0.1);
        _scene.Clock.Advance(TimeSpan.FromSeconds(5));
        _scene.StepSeconds(0.4);
        Assert.Equal("COME BACK IN: 23:59:59", label.Text);   // not refreshed yet
        _scene.StepSeconds(0.6);
        // The five seconds come from Advance alone; stepping the host does not move this clock.
        // About 1.1 seconds of steps have passed since the claim, enough for one refresh.
        Assert.Equal("COME BACK IN: 23:59:55", label.Text);
    }

    [Fact]
    public void A_stamp_that_is_no_number_is_logged_once_and_the_countdown_offers_the_claim()
    {
        Boot(1);
        _scene.Profile.DailyRewardTime = "yesterday";
        var label = AddCountdown(showClaim: true);
        // Spans several refreshes, each of which meets the same bad stamp, so a single error
        // proves that repeats are held back.
        _scene.StepSeconds(3.5);

        Assert.Equal("CLAIM", label.Text);
        Assert.Single(_scene.Host.LogLines.Errors, e => e.Message.Contains("\"yesterday\""));
    }

    [Theory]
    [InlineData("far past", "CLAIM")]
    [InlineData("far future", "COME BACK IN: 23:59:59")]
    public void A_stamp_at_the_ends_of_the_range_gives_a_label_and_no_error_every_frame(string stamp, string text)
    {
        Boot(1);
        long now = _scene.Clock.UtcTicks;
        // now − 2^63 made the countdown's subtraction overflow; long.MaxValue locked it until that date.
        _scene.Profile.DailyRewardTime = (stamp == "far past" ? unchecked(now - long.MaxValue - 1) : long.MaxValue)
            .ToString(CultureInfo.InvariantCulture);
        var label = AddCountdown(showClaim: true);
        // Several refreshes long, so an error raised on any of them would be in the log.
        _scene.StepSeconds(5);

        Assert.Equal(text, label.Text);
        Assert.Empty(_scene.Host.LogLines.Errors);
    }

    [Fact]
    public void A_label_hidden_when_its_countdown_elapsed_comes_back_with_the_next_claim()
    {
        Boot(25);
        // The countdown sits on its own label, as content places it.
        var label = new GameObject("Countdown");
        // Timer and text share one object, so hiding the label also switches off the object the
        // timer sits on. The claim must be able to bring it back from that state.
        var timer = label.AddComponent<DailyRewardTimer>();
        timer.timerText = label.AddComponent<Engine.UI.UIText>();
        timer.showClaim = false;
        _scene.Scene.Add(label);
        _scene.Step();
        Assert.False(label.ActiveSelf);

        _scene.Ui!.Daily.OnClaimReward();
        _scene.StepSeconds(1.5);
        Assert.True(label.ActiveSelf);
        // The last digit is left open, so the moment of the refresh within those seconds does not
        // matter.
        Assert.StartsWith("COME BACK IN: 23:59:5", timer.timerText.Text);
    }
}
