using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Content;
using Tolvane.Engine.Rendering;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>
/// The steps every world's level tests take: build a level file bare and check what its stages hold,
/// play it with the bot, look at who is in the portrait picture as the hero aims, and leave a hunter be.
/// </summary>
internal static class LevelChecks
{
    /// <summary>Where a shipped level file lives in the content.</summary>
    public static string LevelAddress(int world, int number) =>
        $"Assets/Levels/World-{world}/Level{number}{ContentAddress.TemplateExtension}";

    /// <summary>Loads a shipped template with the game's components known and builds it at the origin.</summary>
    public static GameObject Build(HeadlessHost host, string address)
    {
        host.Runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        var template = host.Runtime.Content.LoadTemplate(address);
        Assert.NotNull(template);
        return host.Scene.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Fails with every warning and error among the lines, one a line.</summary>
    public static void AssertNoWarningOrError(IEnumerable<LogEntry> lines)
    {
        var problems = lines.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Message}").ToList();
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>A built level root has a level with stages and a hero, and each stage what the rules need.</summary>
    public static Level AssertIsPlayableLevel(GameObject root)
    {
        var level = root.GetComponent<Level>();
        Assert.NotNull(level);
        Assert.NotEmpty(level!.stages);
        Assert.NotNull(root.GetComponentInChildren<Player>());
        AssertStagesHaveWhatTheRulesNeed(level);
        return level;
    }

    /// <summary>Every stage has a spot for the hero, someone hostile to clear, and floors tagged as floors.</summary>
    public static void AssertStagesHaveWhatTheRulesNeed(Level level)
    {
        foreach (var stage in level.stages)
        {
            Assert.True(stage.playerPoint is not null, $"{stage.Name} has no player point");
            Assert.Contains(stage.GetComponentsInChildren<Enemy>(), e => e.EnemyTypeEnum != Enemy.EnemyType.Friend);
            var floors = stage.GetComponentsInChildren<Floor>();
            Assert.NotEmpty(floors);
            Assert.All(floors, f => Assert.Equal("Floor", f.GameObject.Tag));
        }
    }

    /// <summary>Boots the game, lets the bot play the level and checks that nothing logged an error.</summary>
    public static LevelRun Play(int level, float power = 1f, int maxBlasts = AutoplayBot.DefaultMaxBlasts, Func<Level, Player, Enemy?>? target = null)
    {
        using var game = new GameHost();
        var bot = new AutoplayBot(game.Session, game.Host.Input) { Power = power, MaxBlasts = maxBlasts, ChooseTarget = target };
        var run = bot.Play(level);
        Assert.Empty(game.Errors);
        return run;
    }

    /// <summary>The first friend still standing, for a bot that should not spare friends.</summary>
    public static Enemy? StandingFriend(Level level) =>
        level.Enemies.FirstOrDefault(e => e.EnemyTypeEnum == Enemy.EnemyType.Friend && e.Health > 0);

    /// <summary>
    /// Lets the bot play the level and, each time the hero is about to aim, checks that the feet and the
    /// head of every standing character (friends too) show inside the portrait screen and below its top bar.
    /// </summary>
    public static void AssertEveryCharacterInPortraitViewWhileAiming(int level, Func<Enemy, float> headHeight)
    {
        using var game = new GameHost();
        var misses = new List<string>();
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            BeforeAim = played =>
            {
                var camera = Camera.Main(game.Host.Scene)!;
                int w = game.Host.Options.ScreenWidth, h = game.Host.Options.ScreenHeight;
                foreach (var e in played.Enemies.Where(e => e.Health > 0))
                    foreach (var point in new[] { e.Transform.Position, e.Transform.Position + new Vector3(0, headHeight(e), 0) })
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

    /// <summary>Starts the level and, with no one blasting, waits for it to end in a loss.</summary>
    public static void AssertLeftAloneTheLevelIsLost(int level, int seconds, string why)
    {
        using var game = new GameHost();
        Assert.True(game.Session.LoadLevel(level));

        GameController.RaisePlayRequest();
        bool decided = game.Session.StepUntil(() => game.Game.State is GameController.GameState.Win or GameController.GameState.Lose, 60 * seconds);

        Assert.True(decided && game.Game.State == GameController.GameState.Lose, why);
    }
}
