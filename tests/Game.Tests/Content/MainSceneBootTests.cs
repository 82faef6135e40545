/*
 * Boots the game without a window, often over content in which one file was removed or rewritten,
 * and checks the state, level and error lines that follow. Most tests use GameHost, whose callback
 * edits the content before the boot reads it. The tests for read-ahead and for a broken main scene
 * make their own temporary folder and HeadlessHost instead, because they must act between
 * preloading and starting. GameController.Instance is static and may outlive a test, so it is
 * compared with its earlier value and not with null.
 */
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>The game boots from its main scene into the menu with level 1, and a broken level file
/// neither stops the game nor takes away the level in play.</summary>
[Collection(StaticEventsCollection.Name)]
public class MainSceneBootTests
{
    [Fact]
    public void Booting_reaches_the_menu_with_level_1_in_place_under_its_ground_limit()
    {
        using var game = new GameHost();

        Assert.Equal(GameController.GameState.Menu, game.Game.State);
        var level = game.Session.Level;
        Assert.NotNull(level);
        Assert.Equal(1, level!.Id);
        // One child means that the current level is the only one under Levels, with no second copy
        // left beside it.
        Assert.Equal(1, game.Session.Levels.Transform.ChildCount);
        Assert.NotNull(level.Player);
        Assert.NotEmpty(level.Enemies);
        var limit = level.Transform.Find("GroundLimit");
        Assert.NotNull(limit);
        Assert.Equal(-1.5f, limit!.Position.Y, 3);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Warming_up_while_the_window_opens_leaves_no_trace_in_the_game_that_boots_after_it()
    {
        // An earlier test may have left an instance here, so the check is that the value stays the
        // same, not that it is null.
        var before = GameController.Instance;
        GameWarmUp.Run(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Same(before, GameController.Instance);   // built, never placed: no hook ran

        // This host boots in the same process after the warm-up, so static state left behind by
        // the warm-up would show in the checks below.
        using var game = new GameHost();
        Assert.Equal(GameController.GameState.Menu, game.Game.State);
        Assert.Equal(1, game.Session.Level!.Id);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void What_is_read_ahead_into_the_game_runtime_is_what_its_boot_and_first_level_use_and_nothing_is_placed_before()
    {
        // The test deletes files from its content, so it works on a copy under a unique name and
        // leaves the shared output folder whole for the other tests.
        var content = Path.Combine(Path.GetTempPath(), "windbag-read-ahead-" + Guid.NewGuid().ToString("N"));
        GameHost.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        try
        {
            using var host = new Engine.HeadlessHost(new Engine.HeadlessOptions { ContentRoot = content });
            var before = GameController.Instance;

            GameWarmUp.Preload(host.Runtime);
            // An empty scene together with an unchanged controller instance shows that preloading
            // only read and built things, and placed nothing.
            Assert.Empty(host.Scene.Roots);
            Assert.Same(before, GameController.Instance);
            // Gone once read: the boot and the first level can only have what was read ahead (a file read again would be missing).
            File.Delete(Path.Combine(content, "Scenes", "Main.prefab.json"));
            // Level 1 and the character controller go as well as the scene, so each of the three
            // must come from what Preload kept.
            File.Delete(Path.Combine(content, "Levels", "World-1", "Level1.prefab.json"));
            File.Delete(Path.Combine(content, "Animation", "Character.controller.json"));

            using var session = Tools.Bot.GameSession.Boot(host);
            Assert.NotNull(session);
            Assert.Equal(GameController.GameState.Menu, session!.Game.State);
            Assert.Equal(1, session.Level!.Id);
            // The level does hold animators, so the deleted controller file matters to the check
            // for an empty error log that follows.
            Assert.NotEmpty(session.Level.GetComponentsInChildren<Engine.Animation.Animator>());
            Assert.Empty(host.LogLines.Errors);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this delete
            // runs, even when an assertion fails.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The cases are a deleted file (null), JSON that breaks off in the middle, and valid JSON of
    /// the wrong shape. For the deleted file the expected line is the general failure line itself,
    /// so one log entry can satisfy both log checks at the end.
    /// </summary>
    [Theory]
    [InlineData(null, "Failed to load level index: 2")]
    [InlineData("{ \"name\": \"Level2\", \"children\": [ ", "Levels/World-1/Level2")]
    [InlineData("[ \"not a level\" ]", "Levels/World-1/Level2")]
    public void A_missing_or_malformed_level_reports_a_failed_load_and_keeps_the_level_in_play(string? text, string expectedLine)
    {
        using var game = new GameHost(root =>
        {
            var file = Path.Combine(root, "Levels", "World-1", "Level2.prefab.json");
            if (text is null) File.Delete(file);
            else File.WriteAllText(file, text);
        });
        var before = game.Session.Level;
        var reports = new List<(bool success, int number)>();
        // Subscribing after the boot keeps the load of level 1 out of the list, so exactly one
        // entry, (false, 2), is expected.
        game.Session.Levels.OnLevelLoaded += (_, success, number) => reports.Add((success, number));

        game.Session.Levels.Init(2);
        // Some frames pass before the checks, so a late report or a delayed removal of the old
        // level would be noticed too.
        game.Host.Step(10);

        Assert.Equal([(false, 2)], reports);
        // The same reference alone would not do, as a destroyed level could still be referenced;
        // the next two checks add that it is alive and the only child.
        Assert.Same(before, game.Session.Level);
        Assert.False(before!.IsDestroyed);
        Assert.Equal(1, game.Session.Levels.Transform.ChildCount);
        Assert.Contains(game.Host.LogLines.Errors, e => e.Message.Contains(expectedLine, StringComparison.Ordinal));
        Assert.Contains(game.Host.LogLines.Errors, e => e.Message.Contains("Failed to load level index: 2", StringComparison.Ordinal));
        Assert.Equal(GameController.GameState.Menu, game.Game.State);
    }

    /// <summary>
    /// Three faults are each run without and with read-ahead: no file, a position of 1e40, which is
    /// beyond the largest float (about 3.4e38), and a well-formed scene without a controller. The
    /// first two fail while the template is built, the third only when the built scene is searched.
    /// </summary>
    [Theory]
    [InlineData(null, "could not be built: template Scenes/Main is missing", false)]
    [InlineData("{ \"name\": \"Main\", \"position\": [0, 1e40, 0] }", "could not be built: template Scenes/Main", false)]
    [InlineData("{ \"name\": \"Main\", \"children\": [ { \"name\": \"Sky\" } ] }", "holds no game controller", false)]
    // The window reads the main scene ahead of the boot: the boot still names what is wrong with it.
    [InlineData(null, "could not be built: template Scenes/Main is missing", true)]
    [InlineData("{ \"name\": \"Main\", \"position\": [0, 1e40, 0] }", "could not be built: template Scenes/Main", true)]
    [InlineData("{ \"name\": \"Main\", \"children\": [ { \"name\": \"Sky\" } ] }", "holds no game controller", true)]
    public void A_main_scene_that_cannot_start_the_game_gives_no_scene_and_a_reason_a_player_can_pass_on(string? scene, string reason, bool readAhead)
    {
        // The folder gets no levels or prefabs, since every case is meant to fail at the main
        // scene.
        var content = Path.Combine(Path.GetTempPath(), "windbag-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        if (scene is not null) File.WriteAllText(Path.Combine(content, "Scenes", "Main.prefab.json"), scene);
        try
        {
            using var host = new Engine.HeadlessHost(new Engine.HeadlessOptions { ContentRoot = content });
            // Preload has to get past a broken scene without throwing, or the test would end
            // before Start can give its reason.
            if (readAhead) GameWarmUp.Preload(host.Runtime);

            // Start answers with null and hands the reason out through the second argument; the
            // log must carry an error as well.
            var root = GameBoot.Start(host.Runtime, out var failure);

            Assert.Null(root);
            Assert.NotNull(failure);
            Assert.Contains(reason, failure);
            Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("the game cannot start"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// 1e308 is a valid JSON number and fits a double but not a float, so the file parses and the
    /// refusal has to come from checking the value. The boot then goes on to level 2 and the player
    /// sees a short notice.
    /// </summary>
    [Fact]
    public void A_first_level_holding_a_minion_at_no_sensible_place_is_refused_and_the_next_level_is_played_with_a_notice()
    {
        using var game = new GameHost(root =>
        {
            var file = Path.Combine(root, "Levels", "World-1", "Level1.prefab.json");
            // The replacement needs this exact text in the shipped file. If its spacing or the
            // position changes, nothing is replaced, level 1 loads, and the check for level 2
            // fails.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"name\": \"Minion\", \"position\": [0, 0, 5]", "\"name\": \"Minion\", \"position\": [1e308, 0, 5]"));
        });
        game.Host.Step(2);

        Assert.Equal(2, game.Session.Level!.Id);
        Assert.Equal(GameController.GameState.Menu, game.Game.State);
        // Single demands exactly one matching line, so a refusal logged twice fails too, and it
        // returns that line for the closer check of field and value.
        var refused = Assert.Single(game.Errors, e => e.Contains("Level1.prefab.json") && e.Contains("is malformed"));
        Assert.Contains("Minion.position[0]: 1e308", refused);
        var notice = game.Game.uiController!.Transform.FindDeep("LevelNotice")!.GameObject;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("LEVEL 1 COULDN'T BE LOADED", notice.GetComponentInChildren<UIText>()!.Text);

        game.Host.StepSeconds(6);
        Assert.False(notice.ActiveInHierarchy);   // a passing word, not a screen of its own
    }

    /// <summary>
    /// Level 2 gets three faults: a template that does not exist, a reference to an unknown spot
    /// and an unknown component type. Each must cost only its own part and leave an error naming
    /// both the level and the fault.
    /// </summary>
    [Fact]
    public void A_level_with_broken_parts_loads_without_them_and_says_where_each_was()
    {
        using var game = new GameHost(root =>
        {
            var file = Path.Combine(root, "Levels", "World-1", "Level2.prefab.json");
            // Both replacements depend on the exact text of the shipped file; one that no longer
            // matches leaves the level whole there, and the checks for the missing part then fail.
            var text = File.ReadAllText(file)
                .Replace("\"template\": \"Prefabs/Blocks/WoodCrate\", \"name\": \"Crate 1\"", "\"template\": \"Prefabs/Blocks/NoSuchCrate\", \"name\": \"Crate 1\"")
                .Replace("{ \"type\": \"LevelStage\", \"playerPoint\": { \"ref\": \"spot\" } }",
                    "{ \"type\": \"LevelStage\", \"playerPoint\": { \"ref\": \"nowhere\" } }, { \"type\": \"NoSuchComponent\" }");
            File.WriteAllText(file, text);
        });

        Assert.True(game.Session.LoadLevel(2));

        var level = game.Session.Level!;
        Assert.Equal(2, level.Id);
        Assert.Null(level.Transform.FindDeep("Crate 1"));
        // The neighbouring crate still stands, so only the broken child was dropped and not the
        // whole group.
        Assert.NotNull(level.Transform.FindDeep("Crate 2"));
        var errors = game.Errors;
        Assert.Contains(errors, e => e.Contains("Levels/World-1/Level2", StringComparison.Ordinal) && e.Contains("NoSuchCrate", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Levels/World-1/Level2", StringComparison.Ordinal) && e.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Levels/World-1/Level2", StringComparison.Ordinal) && e.Contains("nowhere", StringComparison.Ordinal));
        // The unresolved reference stays null while the component that holds it is kept.
        Assert.Null(level.LevelStage.playerPoint);
        Assert.Equal(GameController.GameState.Menu, game.Game.State);
    }
}
