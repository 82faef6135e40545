using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

/// <summary>The bot plays every level of the meadow world as a person would and wins each; and the
/// levels that teach an idea cannot be won by ignoring it.</summary>
[Collection(StaticEventsCollection.Name)]
public class AutoplayTests
{
    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private static LevelRun Play(int level, float power = 1f, int maxBlasts = AutoplayBot.DefaultMaxBlasts, Func<Level, Player, Enemy?>? target = null)
    {
        using var game = new GameHost();
        var bot = new AutoplayBot(game.Session, game.Host.Input) { Power = power, MaxBlasts = maxBlasts, ChooseTarget = target };
        var run = bot.Play(level);
        Assert.Empty(game.Errors);
        return run;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level(int level)
    {
        var run = Play(level);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        if (level == 1) Assert.Equal(1, run.Blasts); // the first blast of the game wins it
    }

    [Fact]
    public void A_newcomer_s_short_first_drag_still_wins_level_1()
    {
        var run = Play(1, power: 0.3f, maxBlasts: 1);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_character_of_a_stage_is_in_the_portrait_view_below_the_top_bar_when_the_hero_takes_aim(int level)
    {
        using var game = new GameHost();
        var misses = new List<string>();
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            BeforeAim = played =>
            {
                var camera = Tolvane.Engine.Rendering.Camera.Main(game.Host.Scene)!;
                int w = game.Host.Options.ScreenWidth, h = game.Host.Options.ScreenHeight;
                foreach (var e in played.Enemies.Where(e => e.Health > 0))
                    foreach (var point in new[] { e.Transform.Position, e.Transform.Position + new System.Numerics.Vector3(0, 1.6f, 0) })
                    {
                        var p = camera.WorldToScreenPoint(point, w, h);
                        // The top bar (coins, level, boss meter) covers the top fifth of a portrait screen.
                        if (!(p.Z > 0 && p.X > 0.03f * w && p.X < 0.97f * w && p.Y > 0.05f * h && p.Y < 0.8f * h))
                            misses.Add($"stage {played.StageIndex + 1}: {e.Name} at {point} shows at ({p.X:F0}, {p.Y:F0})");
                    }
            },
        };

        bot.Play(level);

        Assert.True(misses.Count == 0, string.Join(Environment.NewLine, misses.Distinct()));
    }

    [Fact]
    public void A_minion_downed_by_a_blast_is_thrown_along_it_limp()
    {
        using var game = new GameHost();
        Enemy? minion = null;
        float start = 0, furthest = 0;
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
        var first = Play(6);
        var second = Play(6);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Every_stage_of_the_staged_level_is_cleared_in_turn()
    {
        var run = Play(5);

        Assert.Equal(LevelOutcome.Won, run.Outcome);
        Assert.Equal(2, run.StagesCleared); // the third stage is current when the level is won
    }

    [Theory]
    [InlineData(3, 0.5f, 1, "a half-power blast leaves the tougher minions standing")]
    [InlineData(4, 1f, 1, "one blast cannot reach minions on both sides")]
    [InlineData(10, 1f, 3, "the boss outlasts its guards and one blast of its own")]
    public void A_level_is_not_won_without_its_lesson(int level, float power, int blasts, string why)
    {
        var run = Play(level, power, blasts);

        Assert.True(run.Outcome != LevelOutcome.Won, $"{why}, yet {run}");
    }

    [Fact]
    public void A_blast_aimed_at_the_friend_loses_the_friend_level()
    {
        var run = Play(9, target: (level, _) => level.Enemies.FirstOrDefault(e => e.EnemyTypeEnum == Enemy.EnemyType.Friend && e.Health > 0));

        Assert.Equal(LevelOutcome.Lost, run.Outcome);
    }

    [Theory]
    [InlineData(8, "the zombie reaches the hero and strikes")]
    [InlineData(9, "the hunter reaches the friend and strikes")]
    public void A_hunter_left_alone_loses_the_level(int level, string why)
    {
        using var game = new GameHost();
        Assert.True(game.Session.LoadLevel(level));

        GameController.RaisePlayRequest();
        bool decided = game.Session.StepUntil(() => game.Game.State is GameController.GameState.Win or GameController.GameState.Lose, 60 * 40);

        Assert.True(decided && game.Game.State == GameController.GameState.Lose, why);
    }
}
