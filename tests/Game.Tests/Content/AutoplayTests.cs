/*
 * Judges whole runs of levels, most of them made by LevelChecks, which boots a new GameHost for
 * each run, lets an AutoplayBot play, fails on logged errors and returns a LevelRun. Default runs
 * must win, while lower power, fewer blasts or a friend as target must not. The thrown-minion test
 * sets up its own host and bot because it has to follow one enemy from frame to frame.
 */
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>The bot plays every level of the meadow world as a person would and wins each; and the
/// levels that teach an idea cannot be won by ignoring it.</summary>
[Collection(StaticEventsCollection.Name)]
public class AutoplayTests
{
    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level(int level)
    {
        var run = LevelChecks.Play(level);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        if (level == 1) Assert.Equal(1, run.Blasts); // the first blast of the game wins it
    }

    [Fact]
    public void A_newcomer_s_short_first_drag_still_wins_level_1()
    {
        // With a single blast allowed, a later and luckier shot cannot hide that the weak one
        // failed.
        var run = LevelChecks.Play(1, power: 0.3f, maxBlasts: 1);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
    }

    /// <summary>
    /// Feet and a point 1.6 above them are both tested, whatever the character's type. On the 540 x
    /// 960 screen they must land between 16.2 and 523.8 across and between 48 and 768 up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_character_of_a_stage_is_in_the_portrait_view_below_the_top_bar_when_the_hero_takes_aim(int level) =>
        LevelChecks.AssertEveryCharacterInPortraitViewWhileAiming(level, headHeight: _ => 1.6f);

    [Fact]
    public void A_minion_downed_by_a_blast_is_thrown_along_it_limp()
    {
        using var game = new GameHost();
        Enemy? minion = null;
        float start = 0, furthest = 0;
        // The starting Z is taken just before aiming, and the largest distance is kept, so rolling
        // back does not shrink it. Single also demands that level 1 holds exactly one enemy.
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            MaxBlasts = 1,
            BeforeAim = level => { minion = level.Enemies.Single(); start = minion.Transform.Position.Z; },
            AfterFrame = _ => { if (minion is { IsDestroyed: false }) furthest = MathF.Max(furthest, minion.Transform.Position.Z - start); },
        };

        bot.Play(1);

        Assert.NotNull(minion);
        Assert.Equal(Player.State.Fall, minion!.CurrentState);
        Assert.True(furthest > 5f, $"the minion was thrown only {furthest:F2} m");
        Assert.False(minion.GetComponent<Tolvane.Engine.Physics.Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void The_bot_plays_the_same_game_every_time()
    {
        var first = LevelChecks.Play(6);
        var second = LevelChecks.Play(6);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Every_stage_of_the_staged_level_is_cleared_in_turn()
    {
        var run = LevelChecks.Play(5);

        Assert.Equal(LevelOutcome.Won, run.Outcome);
        Assert.Equal(2, run.StagesCleared); // the third stage is current when the level is won
    }

    /// <summary>
    /// Only a win fails these rows; any other outcome passes.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 1, "a half-power blast leaves the tougher minions standing")]
    [InlineData(4, 1f, 1, "one blast cannot reach minions on both sides")]
    [InlineData(10, 1f, 3, "the boss outlasts its guards and one blast of its own")]
    public void A_level_is_not_won_without_its_lesson(int level, float power, int blasts, string why)
    {
        var run = LevelChecks.Play(level, power, blasts);

        Assert.True(run.Outcome != LevelOutcome.Won, $"{why}, yet {run}");
    }

    [Fact]
    public void A_blast_aimed_at_the_friend_loses_the_friend_level()
    {
        var run = LevelChecks.Play(9, target: (level, _) => LevelChecks.StandingFriend(level));

        Assert.Equal(LevelOutcome.Lost, run.Outcome);
    }

    /// <summary>
    /// The 40 seconds become a limit of 60 * 40 = 2400 steps; a level still undecided by then fails
    /// too.
    /// </summary>
    [Theory]
    [InlineData(8, "the zombie reaches the hero and strikes")]
    [InlineData(9, "the hunter reaches the friend and strikes")]
    public void A_hunter_left_alone_loses_the_level(int level, string why) =>
        LevelChecks.AssertLeftAloneTheLevelIsLost(level, seconds: 40, why);
}
