/*
 * Plays the night world, levels 21 to 30, without a window. One theory builds each level on a bare
 * host and steps a few frames; the others play through a game session, where an AutoplayBot, or
 * nobody at all in the zombie theory, decides how it ends. StageFraming rides along on the bot's
 * frame callback and gathers, stage by stage, what the camera leaves out, and the winning test
 * reads that record after the run. The shared xUnit collection keeps these tests from running in
 * parallel with others in it.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>The night world: every level builds cleanly, the bot wins each one as a person would, and
/// everything a stage holds is in the picture when the hero is ready to aim there.</summary>
[Collection(StaticEventsCollection.Name)]
public class World3LevelsTests
{
    public static TheoryData<int> Levels() => new() { 21, 22, 23, 24, 25, 26, 27, 28, 29, 30 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_night_level_builds_and_runs_a_few_frames_without_a_warning_or_error(int number)
    {
        using var host = new HeadlessHost();
        // There is no game session here: the level is built straight from its address in world 3,
        // so a warning logged comes from building or stepping it, not from play.
        var root = LevelChecks.Build(host, LevelChecks.LevelAddress(3, number));
        host.Step(5);

        LevelChecks.AssertNoWarningOrError(host.LogLines.Entries);
        LevelChecks.AssertIsPlayableLevel(root);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_and_every_stage_is_in_the_picture_while_it_aims(int number)
    {
        using var game = new GameHost();
        var framing = new StageFraming(game.Session);
        // Look counts its own calls as frames, so it has to hang on the per-frame callback before
        // Play starts.
        var bot = new AutoplayBot(game.Session, game.Host.Input) { AfterFrame = _ => framing.Look() };

        var run = bot.Play(number);

        // The win comes first, because a run that ends early leaves later stages unseen and would
        // fail below with a less telling message.
        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        Assert.Empty(game.Errors);
        Assert.Empty(game.Host.LogLines.Warnings.Select(w => w.Message));
        int stages = game.Session.Level!.stages.Count;
        // A stage the hero never settled on has no entry, and the loop below would pass over it in
        // silence. Three stages must therefore give exactly the keys 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, stages), framing.Seen.Keys.Order());
        foreach (var (stage, hidden) in framing.Seen)
            Assert.True(hidden.Count == 0, $"stage {stage + 1}: out of the picture: {string.Join(", ", hidden)}");
    }

    [Theory]
    [InlineData(21, "the friends beside the lane")]
    [InlineData(22, "the friends between the minions")]
    [InlineData(24, "the friend on the middle tower, which drops it when woken")]
    [InlineData(27, "the friends pacing between the minions")]
    public void A_blast_sent_at_a_friend_loses_the_level(int number, string why)
    {
        using var game = new GameHost();
        // The chooser offers a standing friend and never falls back on a hostile, so the shots are
        // not spent on clearing the stage.
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            ChooseTarget = (level, _) => LevelChecks.StandingFriend(level),
        };

        var run = bot.Play(number);

        Assert.True(run.Outcome == LevelOutcome.Lost, $"{why}, yet {run}");
    }

    [Theory]
    [InlineData(23)]
    [InlineData(28)]
    public void Lookouts_fall_with_their_towers_even_to_half_power_blasts_that_could_never_down_them(int number)
    {
        using var game = new GameHost();
        var bot = new AutoplayBot(game.Session, game.Host.Input) { Power = 0.5f };

        var run = bot.Play(number);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        var lookouts = game.Session.Level!.Enemies.Where(e => e.Name.StartsWith("Lookout", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the count has to be pinned before the states are
        // checked.
        Assert.Equal(2, lookouts.Count);
        // Winning alone does not tell how the lookouts went down; the Fall state does.
        Assert.All(lookouts, l => Assert.Equal(Player.State.Fall, l.CurrentState));
    }

    [Theory]
    [InlineData(26, "the zombies from both sides reach the hero")]
    [InlineData(29, "the zombies from both flanks reach the hero")]
    public void Zombies_left_alone_lose_the_level(int number, string why) =>
        LevelChecks.AssertLeftAloneTheLevelIsLost(number, seconds: 40, why);

    /// <summary>
    /// Once per stage, after the hero has stood ready to aim for half a second (the camera has
    /// settled), checks that every character and block of the stage shows inside the portrait
    /// screen and clear of the bars over it.
    /// </summary>
    private sealed class StageFraming(GameSession session)
    {
        /// <summary>
        /// Counted in frames, at 60 to the second.
        /// </summary>
        private const int SettleFrames = 30;
        // The top bars (coins, level, score, stage progress) cover about a fifth of the portrait
        // screen and the banner its bottom strip.
        private const float SideMargin = 0.03f, TopMargin = 0.2f, BottomMargin = 0.08f;
        /// <summary>
        /// Length of the current unbroken run of ready frames; one frame that is not ready sets it
        /// back to zero.
        /// </summary>
        private int _readyFrames;

        /// <summary>
        /// Keyed by zero-based stage index. An empty list means the stage was looked at and
        /// everything showed; a missing key means it was never looked at.
        /// </summary>
        public Dictionary<int, List<string>> Seen { get; } = new();

        public void Look()
        {
            var level = session.Level;
            bool ready = level is { IsDestroyed: false } && session.Game.State == GameController.GameState.Play
                && level.Player is { PlayerState: Player.State.IdleFart };
            _readyFrames = ready ? _readyFrames + 1 : 0;
            // The look happens on exactly the 30th ready frame: 29 and 31 both return. Reaching 30
            // needs this frame to be ready, so level cannot be null once the second condition is
            // evaluated.
            if (_readyFrames != SettleFrames || Seen.ContainsKey(level!.StageIndex)) return;
            var camera = Camera.Main(session.Runtime.Scene);
            Assert.NotNull(camera);
            var input = session.Runtime.Input;
            var stage = level.LevelStage;
            var hidden = new List<string>();
            foreach (var enemy in stage.GetComponentsInChildren<Enemy>())
            {
                // Two points must be on screen, the character's position and its head. At a
                // vertical scale of 2 the head is tested 3.4 units up.
                float height = 1.7f * enemy.Transform.LocalScale.Y;
                if (!OnScreen(camera!, enemy.Transform.Position, input.ScreenWidth, input.ScreenHeight)
                    || !OnScreen(camera!, enemy.Transform.Position + new Vector3(0, height, 0), input.ScreenWidth, input.ScreenHeight))
                    hidden.Add(enemy.Name);
            }
            // A block is judged by its position alone, not by its corners.
            foreach (var block in stage.GetComponentsInChildren<DestructibleBlock>())
                if (!OnScreen(camera!, block.Transform.Position, input.ScreenWidth, input.ScreenHeight)) hidden.Add(block.Name);
            // The hero is reached through the level, as the search above collects only enemies and
            // blocks.
            if (level.Player is { } hero && !OnScreen(camera!, hero.Transform.Position, input.ScreenWidth, input.ScreenHeight))
                hidden.Add(hero.Name);
            Seen[level.StageIndex] = hidden;
        }

        private static bool OnScreen(Camera camera, Vector3 world, int width, int height)
        {
            // A point behind the camera can still project inside the limits, hence the test on Z.
            // Y grows upward, so the bottom margin bounds its low end: a 1000 by 2000 screen
            // accepts X from 30 to 970 and Y from 160 to 1600.
            var p = camera.WorldToScreenPoint(world, width, height);
            return p.Z > 0 && p.X >= width * SideMargin && p.X <= width * (1 - SideMargin)
                && p.Y >= height * BottomMargin && p.Y <= height * (1 - TopMargin);
        }
    }
}
