/*
 * Pauses the shipped game at chosen moments and compares the result with a run that was not
 * paused. For the bot-played levels, PlayWithPause watches every frame through IsAt, pauses once
 * when the moment comes, lets HoldStill step the frozen game, then resumes and returns the run's
 * record. The remaining tests drive the session directly to cover the keys, window focus, restart
 * and quit, pop-ups, ads and enemy strikes. The comparisons rely on the game playing identically
 * when given the same input, so a difference points to something that leaked through the pause.
 */
using Tolvane.Common.UI;
using Tolvane.Engine.Input;
using Tolvane.Game.Tests.Content;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// The shipped game paused at each kind of moment of a level and held there for longer than any of
/// the rules' waits: nothing moves and nothing is decided behind the pause screen, and after the
/// resume the level plays out exactly as it would have without the pause.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public class PauseTests
{
    public enum Moment { Charging, BlastInFlight, WinCheckPending, StageJump }

    /// <summary>
    /// 240 frames, four seconds at 60 frames a second.
    /// </summary>
    private const int PauseFrames = 60 * 4; // longer than the win check and an attacker's strike

    /// <summary>
    /// Reads the live state after a frame. WinCheckPending means the last hostile character is down
    /// but the state is still Play; the Blasts test keeps a level with no hostile characters from
    /// matching before anything was fired, since All is true when nothing fails it.
    /// </summary>
    private static bool IsAt(Moment moment, GameController game)
    {
        var level = game.LevelManager?.ActiveLevel;
        return moment switch
        {
            Moment.Charging => game.State == Play && game.inputController is { mouseDown: true, mouseDownValue: > 0.3f },
            Moment.BlastInFlight => game.State == Play && game.Runtime.Scene.FindObjectOfType<FartSphere>() is not null,
            Moment.WinCheckPending => game.State == Play && level is not null && level.Blasts > 0
                && level.Enemies.All(e => e.EnemyTypeEnum == Enemy.EnemyType.Friend || e.Health <= 0),
            Moment.StageJump => game.State == StageWin,
            _ => false,
        };
    }

    /// <summary>
    /// A null moment gives the undisturbed run to compare against. Without duringPause the game
    /// resumes in the same callback, so a caller that wants time to pass must step the game there.
    /// </summary>
    private static LevelRun PlayWithPause(int level, Moment? moment, Action<GameHost>? duringPause = null)
    {
        using var game = new GameHost();
        bool paused = false;
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            AfterFrame = _ =>
            {
                if (paused || moment is not { } m || !IsAt(m, game.Game)) return;
                // Set before the pause, so later frames that still match the moment do not pause
                // again.
                paused = true;
                Assert.True(game.Game.Pause(), $"the game would not pause in {game.Game.State}");
                duringPause?.Invoke(game);
                game.Game.Resume();
            },
        };
        var run = bot.Play(level);
        // Without this check a moment that was missed would leave two undisturbed runs, which
        // compare equal and prove nothing.
        Assert.True(moment is null || paused, $"the level never came to the moment {moment}");
        Assert.Empty(game.Errors);
        return run;
    }

    [Theory]
    [InlineData(4, Moment.BlastInFlight)]
    [InlineData(1, Moment.WinCheckPending)]
    [InlineData(4, Moment.WinCheckPending)]
    [InlineData(5, Moment.StageJump)]
    [InlineData(8, Moment.WinCheckPending)]
    public void A_pause_held_at_any_moment_resumes_to_the_same_outcome(int level, Moment moment)
    {
        var without = PlayWithPause(level, null);
        var with = PlayWithPause(level, moment, HoldStill);

        // The win is asserted first, because two equal defeats would also satisfy the comparison
        // below.
        Assert.Equal(LevelOutcome.Won, without.Outcome);
        Assert.Equal(without, with); // the bot does not count the frames spent paused
    }

    [Fact]
    public void A_pause_while_charging_drops_the_charge_and_the_level_is_still_won_in_the_same_blasts()
    {
        var without = PlayWithPause(1, null);
        var with = PlayWithPause(1, Moment.Charging, game =>
        {
            // Checked before any frame is stepped: pausing itself must let go of the charge.
            Assert.False(game.Game.inputController!.mouseDown);
            HoldStill(game);
        });

        // Compares outcome, blasts and score but not the whole record, since the dropped charge
        // has to be built up again and that takes extra frames.
        Assert.Equal((without.Outcome, without.Blasts, without.Score), (with.Outcome, with.Blasts, with.Score));
    }

    /// <summary>Steps the paused game: game time, the level's characters and its state stand still.</summary>
    private static void HoldStill(GameHost game)
    {
        // Expects a game already paused with a level loaded, and leaves the resume to the caller.
        // ToList takes the positions now; a lazy query would be read after the stepping and
        // compare the later positions with themselves. Time is compared without tolerance, so even
        // one advancing frame fails.
        var time = game.Host.Runtime.Time;
        double gameTime = time.GameTimeExact;
        var level = game.Game.LevelManager!.ActiveLevel!;
        var positions = level.Enemies.Select(e => e.Transform.Position).ToList();
        game.Session.Step(PauseFrames);
        Assert.Equal(Pause, game.Game.State);
        Assert.Equal(gameTime, time.GameTimeExact);
        Assert.Equal(positions, level.Enemies.Select(e => e.Transform.Position).ToList());
        Assert.True(game.Game.uiController!.pauseScreen!.GameObject.ActiveInHierarchy, "no pause screen over the paused level");
    }

    [Fact]
    public void Escape_and_P_pause_and_resume_and_only_a_window_that_had_the_focus_pauses_on_losing_it()
    {
        using var game = new GameHost();
        GameController.RaisePlayRequest();
        game.Session.Step(40);
        var input = game.Host.Input;

        input.TapKey(Key.Escape);
        game.Session.Step(2);
        Assert.Equal(Pause, game.Game.State);
        input.TapKey(Key.P);
        game.Session.Step(2);
        Assert.Equal(Play, game.Game.State);
        Assert.Equal(1f, game.Host.Runtime.Time.TimeScale);

        // The keyboard's focus opens on resume: Enter goes straight back to the level.
        input.TapKey(Key.P);
        game.Session.Step(20);
        Assert.Equal(Pause, game.Game.State);
        input.TapKey(Key.Enter);
        game.Session.Step(2);
        Assert.Equal(Play, game.Game.State);

        // Losing focus counts only after having had it. The first false changes nothing; then true
        // is held for two frames so the game can notice it, and the next false pauses.
        input.Focused = false; // a virtual display: the window never had the focus
        game.Session.Step(5);
        Assert.Equal(Play, game.Game.State);
        input.Focused = true;
        game.Session.Step(2);
        input.Focused = false;
        game.Session.Step(2);
        Assert.Equal(Pause, game.Game.State);
    }

    [Fact]
    public void Restart_from_the_pause_screen_plays_the_level_again_and_quit_leaves_a_fresh_level_in_the_menu()
    {
        using var game = new GameHost();
        var before = game.Session.Level;
        GameController.RaisePlayRequest();
        game.Session.Step(40);

        game.Game.Pause();
        game.Game.uiController!.pauseScreen!.OnRestart();
        // The level reference is compared as well as the state, because Play alone would not show
        // that the level was loaded anew. Progress stays at 1, as a restart is not a win.
        Assert.True(game.Session.StepUntil(() => game.Game.State == Play && game.Session.Level != before, 600), $"no restart: {game.Game.State}");
        Assert.Equal((1f, false), (game.Host.Runtime.Time.TimeScale, game.Game.IsPaused));
        Assert.Equal(1, game.Game.Inventory.LevelProgress);

        var restarted = game.Session.Level;
        game.Game.Pause();
        game.Game.uiController.pauseScreen.OnQuit();
        Assert.True(game.Session.StepUntil(() => game.Game.State == Menu && game.Session.Level != restarted, 600), $"no quit: {game.Game.State}");
        Assert.Equal((1f, false, 1), (game.Host.Runtime.Time.TimeScale, game.Game.IsPaused, game.Game.Inventory.LevelProgress));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Settings_or_the_shop_opened_during_play_pause_it_and_closing_them_leaves_it_paused()
    {
        using var game = new GameHost();
        GameController.RaisePlayRequest();
        game.Session.Step(40);
        var ui = game.Game.uiController!;
        var time = game.Host.Runtime.Time;

        // An iteration ends by resuming, so the shop is opened from Play just as the settings
        // were.
        foreach (var (command, slot) in new[] { ("settings", UIController.Settings), ("shop", UIController.Shop) })
        {
            ui.OnButtonClick(command);
            game.Session.Step(30);
            Assert.Equal((Pause, 0f), (game.Game.State, time.TimeScale));
            ui.screens[slot]!.GetComponent<UIScreen>()!.OnClose();
            game.Session.Step(30);
            // OpenPopups is 0 while the pause screen is up, so that screen is not counted among
            // the pop-ups.
            Assert.Equal((Pause, 0f, 0), (game.Game.State, time.TimeScale, ui.OpenPopups));
            Assert.True(ui.pauseScreen!.GameObject.ActiveInHierarchy, $"the pause screen is gone after {command} closed");
            game.Game.Resume();
            Assert.Equal((Play, 1f), (game.Game.State, time.TimeScale));
        }
    }

    [Fact]
    public void A_resume_shows_no_interstitial_where_a_retry_would()
    {
        using var game = new GameHost();
        var ads = (TestAdProvider)game.Game.adMediator!.Sdk!;
        // Progress 12 and at least 31 counted seconds meet the conditions for an interstitial, and
        // the wait also needs a loaded ad. The limit of 2400 frames leaves room for the count to
        // get there.
        game.Game.Inventory.LevelProgress = 12;
        GameController.RaisePlayRequest();
        Assert.True(game.Session.StepUntil(() => game.Game.InterstitialTimer >= 31 && ads.IsInterstitialLoaded(), 60 * 40), "no interstitial became due");

        game.Game.Pause();
        game.Session.Step(10);
        game.Game.Resume();
        game.Session.Step(10);
        Assert.Null(ads.Showing);

        // The retry does show the ad, which proves one was due all along and gives the empty
        // result after the resume its meaning.
        game.Game.uiController!.OnButtonClick("retry");
        Assert.Equal(TestAdFormat.Interstitial, ads.Showing?.Format);
    }

    [Theory]
    [InlineData(8)] // the zombie swings at the hero
    [InlineData(9)] // the hunter swings at the friend
    public void A_strike_on_its_way_when_the_game_pauses_lands_only_after_the_resume(int level)
    {
        // Lets the level run with no input until the hero's side loses, and returns the frames
        // that took. The paused frames are stepped in one call and left out of the count, so a
        // loss at frame N must stay at N although 240 more frames were run. The loop gives up
        // after 2400.
        int LeftAlone(bool pauseOnTheSwing)
        {
            using var game = new GameHost();
            Assert.True(game.Session.LoadLevel(level));
            GameController.RaisePlayRequest();
            int frames = 0;
            bool paused = false;
            while (game.Game.State != Lose && frames < 60 * 40)
            {
                game.Session.Step(1);
                frames++;
                // The first enemy seen in the attack state marks a strike that has begun but not
                // landed, which is the moment to pause.
                var swinging = game.Session.Level!.Enemies.FirstOrDefault(e => e.CurrentState == global::Tolvane.Player.State.ZombieAttack);
                if (!pauseOnTheSwing || paused || swinging is null) continue;
                paused = true;
                game.Game.Pause();
                game.Session.Step(PauseFrames);
                Assert.Equal(Pause, game.Game.State); // the strike waits: nobody is hit behind the pause screen
                Assert.True(game.Session.Level.Player!.Alive && game.Session.Level.Enemies.All(e => e.Health > 0), "a strike landed during the pause");
                game.Game.Resume();
            }
            Assert.True(!pauseOnTheSwing || paused, "no strike came");
            Assert.Equal(Lose, game.Game.State);
            return frames;
        }

        // Equal counts show the strike kept its remaining delay: one that ran on during the pause
        // would bring the loss early, and one that started over would bring it late.
        Assert.Equal(LeftAlone(pauseOnTheSwing: false), LeftAlone(pauseOnTheSwing: true));
    }
}
