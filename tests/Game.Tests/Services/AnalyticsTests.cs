/*
 * Checks the analytics journal, a file with one JSON object per line, and the listener that fills
 * it from game states and profile changes. Tests raise the process-wide game state or change the
 * profile, then compare the whole file through Journal, which rewrites each line as "key=value"
 * text. Creation order matters: the listener must exist before the profile, so that it reads the
 * level before a win raises it.
 */
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController;

namespace Tolvane.Game.Tests.Services;

[Collection(StaticEventsCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private string JournalPath => _host.Runtime.Files.PathOf(JsonLinesAnalytics.DefaultFileName);

    /// <summary>Each journal line without its time stamp, which is checked once on its own.</summary>
    private List<string> Journal() => File.ReadAllLines(JournalPath).Select(line =>
    {
        var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!;
        // The host's clock gives a fixed time, so each line must carry the same UTC stamp.
        Assert.Equal("2026-01-01T12:00:00.0000000Z", fields["time"].GetString());
        return string.Join(" ", fields.Where(f => f.Key != "time").Select(f => $"{f.Key}={f.Value}"));
    }).ToList();

    /// <summary>
    /// Short numbers are padded with zeros, and longer ones keep all their digits: 12345 is not cut
    /// to four.
    /// </summary>
    [Theory]
    [InlineData(7, "0007")]
    [InlineData(123, "0123")]
    [InlineData(12345, "12345")]
    public void Progression_ids_have_at_least_four_digits(int level, string id) =>
        Assert.Equal(id, AnalyticsListener.ProgressionId(level));

    [Fact]
    public void The_listener_journals_progression_and_design_events_and_coins_days_journal_their_resource()
    {
        // The catalogue takes the shared client before the listener has installed the journal.
        var rewards = new RewardConfig(new[] { new RewardConfig.Reward("day1", 50, RewardConfig.DailyRewardType.Coins, "day1_coins") }, []);
        // The resource line in the journal proves that a client taken this early still reaches the
        // journal installed later.
        var sharedClient = Analytics.Client;
        var listener = _host.Scene.CreateObject("Analytics").AddComponent<AnalyticsListener>();
        // Created after the listener, so the listener hears each state first and a win still names level 7.
        using var profile = new Inventory(_host.Runtime.Files, _host.Runtime.Log) { LevelProgress = 7 };
        listener.Profile = () => profile;
        rewards.Connect(profile, _host.Runtime.UtcClock, sharedClient, new EconomyConfig(), _host.Runtime.Log);

        // Seven states give five progression lines: three starts, a fail and a complete. Menu and
        // StageWin write nothing.
        foreach (var state in new[] { GameState.Menu, GameState.Play, GameState.StageWin, GameState.Play, GameState.Lose, GameState.Play, GameState.Win })
            RaiseGameStateChanged(state);
        profile.ActiveCharacterId = "default";
        // The new profile holds no claim, so day1 is due at once. The claim then writes two lines,
        // the resource and the design event.
        rewards.GetPendingDailyReward();
        rewards.ClaimDailyReward();

        Assert.Equal(new[]
        {
            "event=session version=1",
            "event=progression status=start progression=0007",
            "event=progression status=start progression=0007",
            "event=progression status=fail progression=0007",
            "event=progression status=start progression=0007",
            "event=progression status=complete progression=0007",
            "event=design name=ActiveCharacter:default",
            "event=resource flow=source currency=coins amount=50 itemType=Reward itemId=day1_coins",
            "event=design name=DailyReward:day1_coins",
        }, Journal());
        // The win moved the profile to 8, while the journal's complete line names 0007.
        Assert.Equal(8, profile.LevelProgress);
    }

    [Fact]
    public void A_disabled_listener_or_one_without_a_game_reports_nothing()
    {
        var obj = _host.Scene.CreateObject("Analytics");
        var listener = obj.AddComponent<AnalyticsListener>();
        // The listener asks this function for the profile, so null must be accepted and leave the
        // Play state unreported.
        listener.Profile = () => null;                    // as while no game controller exists
        RaiseGameStateChanged(GameState.Play);
        using var profile = new Inventory(_host.Runtime.Files, _host.Runtime.Log);
        listener.Profile = () => profile;
        listener.Enabled = false;
        RaiseGameStateChanged(GameState.Play);
        profile.ActiveCharacterId = "chef";

        // The session line comes from creating the listener, before it was disabled.
        Assert.Equal(new[] { "event=session version=1" }, Journal());
    }

    [Fact]
    public void A_journal_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(JournalPath);           // a folder where the file should be
        var journal = new JsonLinesAnalytics(_host.Runtime.Files, _host.Runtime.Log, _host.Runtime.UtcClock);
        journal.Initialize();
        journal.DesignEvent("a");
        journal.DesignEvent("b");

        // Three calls run into the same blocked path, yet none may throw and only one error naming
        // the path is logged.
        Assert.Single(_host.LogLines.Errors, e => e.Message.Contains(JournalPath));
    }
}
