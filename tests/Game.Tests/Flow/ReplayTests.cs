/*
 * Plays levels with a bot on a headless game and checks what a win records and what a replay may
 * change. A replay is a level below the profile's progress: it can add stars and coins but leaves
 * progress and the reward track alone. Tests prepare the profile through Game.Inventory, start a
 * level with PlayLevel, let AutoplayBot finish it, then read Game.LastWin and the profile. Coins
 * are compared only after the win screen has finished its presentation.
 */
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Content;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>Stars on the win screen, and a won level played again from the map.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private GameController Game => _game.Game;
    private Inventory Profile => Game.Inventory;
    private WinScreen WinScreen => Game.uiController!.screens[UIController.Win]!.GetComponent<WinScreen>()!;

    /// <summary>Waits through the win flow until the coins are paid and the screen can be closed, then closes it.</summary>
    private void PassTheWinScreen()
    {
        // The screen must be active before LastWin is read, so the order of the conditions
        // matters. The button's scale passes 0.99 only once it has grown to nearly full size. The
        // wait gives up after 720 steps.
        Assert.True(_game.Session.StepUntil(() => WinScreen.GameObject.ActiveSelf && WinScreen.StarsShown == Game.LastWin!.Stars
            && WinScreen.nextLevelButton!.Transform.LocalScale.X > 0.99f, 60 * 12), "the win screen never finished");
        WinScreen.OnClose();
    }

    private LevelRun ReplayFromTheMap(int level)
    {
        // PlayLevel returns false for a refused level, so the bot, which plays a level already
        // started, never runs without one.
        Assert.True(Game.PlayLevel(level));
        return new AutoplayBot(_game.Session, _game.Host.Input).PlayStarted();
    }

    [Fact]
    public void The_win_screen_shows_the_stars_the_blasts_and_the_par_and_the_best_is_kept()
    {
        new AutoplayBot(_game.Session, _game.Host.Input).Play(1);
        // The result of this wait is ignored; if it times out, the star assertion below fails
        // instead.
        _game.Session.StepUntil(() => WinScreen.GameObject.ActiveSelf && WinScreen.StarsShown == 3, 60 * 8);

        Assert.Equal(new WinResult(1, 3, 0, 1, 1, false), Game.LastWin);
        Assert.Equal(3, WinScreen.StarsShown);
        Assert.Equal(("1 blast", "par 1"), (WinScreen.blastCount!.Text, WinScreen.parLabel!.Text));
        Assert.Equal(3, Profile.GetLevelStars(1));
        Assert.Equal((2, 2), (Profile.LevelProgress, Profile.LevelRewardProgress));
    }

    [Fact]
    public void A_replay_keeps_progress_and_reward_track_pays_only_for_stars_it_adds_and_ends_on_the_map()
    {
        // A profile from before stars: level 4 won long ago, nothing recorded for it.
        Profile.LevelProgress = 9;
        // Both counters start at the same value, so a replay that advanced either would show.
        Profile.LevelRewardProgress = 9;
        int coins = Profile.Coins;

        var run = ReplayFromTheMap(4);
        Assert.Equal(LevelOutcome.Won, run.Outcome);
        Assert.Equal(new WinResult(4, 3, 0, 2, 2, true), Game.LastWin);
        PassTheWinScreen();
        // The reward for winning level 4 is looked up under 5, the level that follows. All 3 stars
        // count as gained because none were recorded.
        int paid = GameController.ReplayCoins(Game.EconomyConfig.GetCoinReward(5), 3);
        Assert.Equal(coins + paid, Profile.Coins);
        Assert.Equal((9, 9, 3), (Profile.LevelProgress, Profile.LevelRewardProgress, Profile.GetLevelStars(4)));

        // Back on the map over the level at the progress, which waits in the menu.
        Assert.True(_game.Session.StepUntil(() => Game.uiController!.levelSelect!.GameObject.ActiveSelf, 600), "the map did not open");
        Assert.Equal((Menu, 9, false), (Game.State, _game.Session.Level!.Id, Game.IsReplay));
        _game.Session.Step(30);
        var focused = _game.Host.Runtime.UI().Input.Focus.Focused?.GetComponent<LevelCell>();
        Assert.Equal((9, LevelMap.Cell.Current), (focused?.Level, focused?.State)); // keys start on the level at the progress

        // The same stars again earn nothing.
        Game.uiController!.levelSelect!.Choose(4);
        new AutoplayBot(_game.Session, _game.Host.Input).PlayStarted();
        PassTheWinScreen();
        // Three stars were already stored, so this win adds 0 and ReplayCoins gives 0.
        Assert.Equal(coins + paid, Profile.Coins);
        Assert.Equal((9, 9), (Profile.LevelProgress, Profile.LevelRewardProgress));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Fractions are dropped: 31 with 2 stars is 20.67 and pays 20. For 2 with 1 star the third is
    /// below one coin and is raised to 1, while 0 stars still pay 0.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(30, 1, 10)]
    [InlineData(31, 2, 20)]
    [InlineData(30, 3, 30)]
    [InlineData(2, 1, 1)] // a gained star always pays something
    public void A_replay_pays_a_third_of_the_first_win_for_each_star_it_adds(int firstWin, int gained, int coins) =>
        Assert.Equal(coins, GameController.ReplayCoins(firstWin, gained));

    [Fact]
    public void The_map_refuses_a_locked_level_and_plays_the_current_one_as_a_normal_level()
    {
        Assert.False(Game.PlayLevel(2));
        Assert.Equal(Menu, Game.State);

        var run = ReplayFromTheMap(1);
        Assert.Equal(LevelOutcome.Won, run.Outcome);
        // Level 1 is the level at the progress of a new profile, so winning it counts as a first
        // win and moves progress to 2.
        Assert.False(Game.LastWin!.Replay);
        Assert.Equal(2, Profile.LevelProgress);
    }

    [Fact]
    public void A_lost_replay_is_retried_as_the_same_replay()
    {
        // Progress above 9 is what makes level 9 a replay.
        Profile.LevelProgress = 12;
        var listener = _game.Host.Scene.FindObjectOfType<AnalyticsListener>()!;
        var analytics = new Tolvane.Game.Tests.Rewards.RecordingAnalytics();
        // The recorder must be in place before PlayLevel, or the first Start event would be
        // missed.
        listener.Client = analytics;
        Assert.True(Game.PlayLevel(9));
        // Aiming at a friend who is still standing makes the bot lose the level.
        var lost = new AutoplayBot(_game.Session, _game.Host.Input) { ChooseTarget = (level, _) => LevelChecks.StandingFriend(level) }.PlayStarted();
        Assert.Equal(LevelOutcome.Lost, lost.Outcome);

        Game.uiController!.OnButtonClick("retry");
        var again = new AutoplayBot(_game.Session, _game.Host.Input).PlayStarted();

        Assert.Equal((9, LevelOutcome.Won, true), (again.Level, again.Outcome, Game.LastWin!.Replay));
        Assert.Equal(12, Profile.LevelProgress);
        // The retry must log its own Start, so the sequence has two, in this exact order.
        Assert.Equal(new[] { "progression Start 0009", "progression Fail 0009", "progression Start 0009", "progression Complete 0009" },
            analytics.Events.Where(e => e.StartsWith("progression", StringComparison.Ordinal)));
    }
}
