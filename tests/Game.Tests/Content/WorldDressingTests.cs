using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>
/// The world round the stages: every level is dressed with its theme's land and props, and no prop
/// (placed by hand in a level or scattered round it) stands in a camera's path or view, or could
/// touch the play.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public class WorldDressingTests
{
    [Fact]
    public void Every_level_stands_in_its_world_and_no_prop_is_in_a_cameras_way_or_has_a_collider()
    {
        using var game = new GameHost();
        var problems = new List<string>();
        for (int number = 1; number <= 30; number++)
        {
            game.Game.Inventory.LevelProgress = number;
            Assert.True(game.Session.LoadLevel(number), $"level {number} did not load");
            game.Session.Step(2);
            var level = game.Session.Level!;
            var world = level.GetComponentInChildren<StageWorld>();
            if (world is null) { problems.Add($"level {number}: no world round it"); continue; }
            var paths = CameraPaths.Of(level, game.Game.cameraController);
            var props = level.GetComponentsInChildren<Scenery>();
            int scattered = world.GetComponentsInChildren<Scenery>().Length;
            if (scattered < 10) problems.Add($"level {number}: only {scattered} props round it ({world.LeftOut} left out)");
            foreach (var prop in props)
            {
                if (prop.InTheWayOf(paths) is { } what) problems.Add($"level {number}: '{prop.GameObject.Name}' at {prop.Transform.Position} is in the {what}");
                if (prop.GetComponentsInChildren<Collider>().Length > 0) problems.Add($"level {number}: '{prop.GameObject.Name}' has a collider");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_shop_preview_stands_on_a_patch_of_the_world_being_played()
    {
        using var game = new GameHost();
        game.Game.Inventory.LevelProgress = 11;
        Assert.True(game.Session.LoadLevel(11));
        game.Game.uiController!.OnButtonClick("shop");
        game.Session.Step(5);

        var backdrop = game.Host.Scene.FindObjectOfType<ThemeBackdrop>();
        Assert.NotNull(backdrop);
        var shown = Enumerable.Range(0, backdrop!.Transform.ChildCount).Select(i => backdrop.Transform.GetChild(i).GameObject)
            .Where(o => o.ActiveSelf).Select(o => o.Name).ToList();
        Assert.Equal(new[] { "Ground", "Desert" }, shown);
        var ground = backdrop.Transform.Find("Ground")!.GameObject.GetComponent<Tolvane.Engine.Rendering.MeshRenderer>()!;
        Assert.Equal(game.Game.themeManager!.Config!.GroundColors[1], ground.Material.color);
    }

    [Theory]
    [InlineData(-4.8f, -2f, "player camera")]   // a lamp beside the hero: the win camera circles through it
    [InlineData(0f, -4.4f, "view of the hero")] // just in front of the hero: it hides him from the cameras
    [InlineData(9f, 16f, null)]                // out beside the stage's far corner: clear
    public void A_prop_beside_the_hero_or_under_the_camera_is_found_in_the_way(float x, float z, string? expected)
    {
        using var host = new HeadlessHost();
        var level = host.Scene.CreateObject("Level").AddComponent<Level>();
        var stage = host.Scene.CreateObject("Stage", level.Transform).AddComponent<LevelStage>();
        stage.playerPoint = host.Scene.CreateObject("Spot", stage.Transform).Transform;
        stage.playerPoint.Position = new Vector3(0, 0, -3);
        level.stages.Add(stage);

        // A street lamp's height: a post with its lamp 2.5 m up.
        var paths = CameraPaths.Of(level);
        string? found = null;
        for (float y = 0.2f; y <= 2.6f && found is null; y += 0.4f) found = paths.Blocked(new Vector3(x, y, z), 0.2f);

        if (expected is null) Assert.Null(found);
        else Assert.Contains(expected, found ?? "(clear)");
    }
}
