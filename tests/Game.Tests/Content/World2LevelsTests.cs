using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>The desert world, levels 11 to 20: each loads through the level manager without a warning,
/// the bot wins each as a person would, and the levels whose idea is the test cannot be won by ignoring it.</summary>
[Collection(StaticEventsCollection.Name)]
public class World2LevelsTests
{
    public static TheoryData<int> Levels() => new() { 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_loads_from_the_desert_folder_without_a_warning_stands_still_and_has_what_the_rules_need(int number)
    {
        using var game = new GameHost();
        int before = game.Host.LogLines.Entries.Count;

        Assert.True(game.Session.LoadLevel(number), $"level {number} did not load");
        var placed = game.Session.Level!.Blocks.ToDictionary(b => b, b => b.Transform.Position);
        GameController.RaisePlayRequest();
        game.Session.Step(60 * 6);

        // Stacks, towers and roofs stand as built until the first blast, whoever walks past them.
        var slipped = placed.Where(p => p.Key.IsDestroyed || Vector3.Distance(p.Key.Transform.Position, p.Value) > 0.05f)
            .Select(p => p.Key.IsDestroyed ? $"{p.Key.Name} broke" : $"{p.Key.Name} moved from {p.Value} to {p.Key.Transform.Position}").ToList();
        Assert.True(slipped.Count == 0, string.Join(Environment.NewLine, slipped));

        LevelChecks.AssertNoWarningOrError(game.Host.LogLines.Entries.Skip(before));
        Assert.Equal(2, game.Session.Levels.WorldNumber);
        var level = game.Session.Level!;
        Assert.NotNull(level.Player);
        LevelChecks.AssertStagesHaveWhatTheRulesNeed(level);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level(int level)
    {
        var run = LevelChecks.Play(level);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_character_of_a_stage_is_in_the_portrait_view_below_the_top_bar_when_the_hero_takes_aim(int level) =>
        // Friends too: a friend the player cannot see is a friend the player cannot keep clear of.
        LevelChecks.AssertEveryCharacterInPortraitViewWhileAiming(level, headHeight: e => 1.6f * e.Transform.LocalScale.Y);

    [Fact]
    public void Desert_stone_comes_through_the_blast_and_its_tumble_whole()
    {
        using var game = new GameHost();
        var bot = new AutoplayBot(game.Session, game.Host.Input);

        var run = bot.Play(11);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        var blocks = game.Session.Level!.Blocks;
        var stones = blocks.Where(b => b.Name.StartsWith("Wall", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, stones.Count);
        Assert.All(stones, stone => Assert.True(!stone.IsDestroyed && stone.IsAlive, $"{stone.Name} broke"));
        Assert.True(stones.Any(stone => stone.Health < 250), "the blast never touched the wall");
    }

    [Fact]
    public void The_tower_lookouts_stand_above_the_blast_and_come_down_with_their_towers()
    {
        using var game = new GameHost();
        var blastHits = new List<string>();
        void OnHealthChanged(Enemy enemy, int damage)
        {
            // A full blast deals 25 × its size of 4; a character that loses its footing loses the 50 it had.
            if (enemy.Name.StartsWith("Lookout", StringComparison.Ordinal) && damage == 100)
                blastHits.Add(enemy.Name);
        }
        Enemy.EnemyHealthChanged += OnHealthChanged;
        try
        {
            var run = new AutoplayBot(game.Session, game.Host.Input).Play(18);

            Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
            var lookouts = game.Session.Level!.Enemies.Where(e => e.Name.StartsWith("Lookout", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, lookouts.Count);
            Assert.All(lookouts, e => Assert.Equal(Player.State.Fall, e.CurrentState));
            Assert.True(blastHits.Count == 0, "the blast reached " + string.Join(", ", blastHits));
        }
        finally
        {
            Enemy.EnemyHealthChanged -= OnHealthChanged;
        }
    }

    [Fact]
    public void Every_stage_of_the_friend_level_is_cleared_in_turn()
    {
        var run = LevelChecks.Play(15);

        Assert.Equal(LevelOutcome.Won, run.Outcome);
        Assert.Equal(2, run.StagesCleared); // the third stage is current when the level is won
    }

    [Theory]
    [InlineData(15, "the friend waits on the middle stage")]
    [InlineData(19, "the friend waves beside the zombie's path")]
    public void A_blast_aimed_at_the_friend_loses_the_level(int level, string why)
    {
        // Hostiles until the stage with the friend, then the friend.
        static Enemy? FriendFirst(Level level, Player hero) =>
            LevelChecks.StandingFriend(level) ?? AutoplayBot.NearestStandingHostile(level, hero);

        var run = LevelChecks.Play(level, target: FriendFirst);

        Assert.True(run.Outcome == LevelOutcome.Lost, $"{why}, yet {run}");
    }

    [Theory]
    [InlineData(17, "the zombie catches the friend on the move and strikes")]
    [InlineData(19, "the zombie reaches the hero and strikes")]
    public void A_hunter_left_alone_loses_the_level(int level, string why) =>
        LevelChecks.AssertLeftAloneTheLevelIsLost(level, seconds: 60, why);

    [Fact]
    public void Knocking_the_ledges_away_brings_the_twin_bosses_down_sooner_than_their_health_would()
    {
        // Each boss takes three full blasts standing on the floor; two guards and two ledges take four.
        var run = LevelChecks.Play(20, maxBlasts: 4);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
    }

    [Fact]
    public void The_twin_bosses_fill_one_health_bar_that_empties_when_both_are_down()
    {
        using var game = new GameHost();
        bool shown = false;
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            BeforeAim = _ => shown |= game.Host.Scene.FindObjectOfType<HealthMeter>() is not null,
        };

        var run = bot.Play(20);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        Assert.True(shown, "the boss bar was not shown while the bosses stood");
        var meter = game.Host.Scene.FindObjectOfType<HealthMeter>(includeInactive: true)!;
        Assert.Equal(2 * 250f, meter.Health);
        Assert.True(meter.RemainingHealth <= 0, $"the bar still holds {meter.RemainingHealth}");
    }

    [Fact]
    public void Three_blasts_do_not_clear_two_guards_and_two_bosses()
    {
        var run = LevelChecks.Play(20, maxBlasts: 3);

        Assert.True(run.Outcome != LevelOutcome.Won, $"two guards and two bosses need four blasts, yet {run}");
    }
}
