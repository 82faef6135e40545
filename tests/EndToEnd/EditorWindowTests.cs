using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tolvane.EndToEnd;

/// <summary>
/// The level editor in the real window with real mouse input: a minion and a crate picked from the
/// palette and clicked onto the ground, the level saved with Ctrl+S, verified by the bot from its
/// button, saved again with its par; the file is a level template holding both, with the bot's record.
/// Then the game, on the same data folder: the map's MY LEVELS lists the level, and one charged
/// blast wins it.
/// </summary>
public sealed class EditorWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90), Wait = TimeSpan.FromSeconds(30);

    // Window pixels of the 540 × 960 editor (origin top-left): the palette down the left, tools along the top.
    private static readonly (int X, int Y) MinionEntry = (68, 429), CrateEntry = (68, 117), VerifyButton = (200, 19);
    private static readonly (int X, int Y) GroundAhead = (270, 450), GroundRight = (350, 500);

    [GameFlowFact]
    public void A_minion_and_a_crate_placed_with_the_mouse_are_saved_and_verified_by_the_bot()
    {
        using var app = DesktopApp.Start("--editor");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
        var window = app.WindowId();

        foreach (var at in new[] { MinionEntry, GroundAhead, CrateEntry, GroundRight }) app.Click(window, at.X, at.Y);
        Save(app, window, "editor: Saved 'My level'");
        app.Click(window, VerifyButton.X, VerifyButton.Y);
        Assert.True(app.WaitForLine("editor: Verified: the bot won it in", Wait), app.Output);
        Save(app, window, "verified: par");
        app.OnDisplay("import", $"-window {window} png24:\"{Path.Combine(DesktopApp.ArtifactsFolder, "editor-verified.png")}\"");

        var folder = Path.Combine(app.DataFolder, "Custom");
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "My level.prefab.json")))!.ToJsonString();
        Assert.Contains("Prefabs/Characters/Minion", level);
        Assert.Contains("Prefabs/Blocks/WoodCrate", level);
        Assert.Contains("\"par\":", level);
        Assert.True(File.Exists(Path.Combine(folder, "My level.verified.json")), app.Output);

        using var game = DesktopApp.Start($"--data-dir \"{app.DataFolder}\"");
        Assert.True(game.WaitForLine("first frame drawn", Startup), game.Output);
        var gameWindow = game.WindowId();
        WaitUntil(() => MenuShown(Shot(game, gameWindow, "editor-game-menu")), "the menu", game, () =>
        {
            game.Key(gameWindow, "Escape");   // the day's gift, when one is offered at the start
            Thread.Sleep(800);
        });
        game.Click(gameWindow, MapButton.X, MapButton.Y);
        Thread.Sleep(1200);
        game.Click(gameWindow, MyLevelsButton.X, MyLevelsButton.Y);
        Thread.Sleep(800);
        Shot(game, gameWindow, "editor-my-levels");
        game.Click(gameWindow, FirstOwnLevel.X, FirstOwnLevel.Y);
        Assert.True(WaitForJournal(app.DataFolder, "\"status\":\"start\"", Wait), "the level did not start\n" + game.Output);
        Thread.Sleep(1500);
        for (int attempt = 0; attempt < 3 && !Journal(app.DataFolder).Contains("\"status\":\"complete\"", StringComparison.Ordinal); attempt++)
        {
            var steps = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove --window {gameWindow} 270 {520 + i * 20} sleep 0.05"));
            game.PointerDown(gameWindow, 270, 520);
            game.OnDisplay("xdotool", $"{steps} sleep 0.3");
            game.PointerUp();
            WaitForJournal(app.DataFolder, "\"status\":\"complete\"", TimeSpan.FromSeconds(8));
        }
        Assert.Contains("\"status\":\"complete\"", Journal(app.DataFolder));
        Shot(game, gameWindow, "editor-own-level-won");
    }

    // The game's menu and map at 540 × 960: the PLAY button's green, the map button, the map's MY LEVELS, the list's first row.
    private static readonly (int X, int Y) PlayButton = (300, 768), MapButton = (270, 667), MyLevelsButton = (170, 862), FirstOwnLevel = (270, 255);

    private static bool MenuShown(PngImage img) { var p = img.Pixel(PlayButton.X, PlayButton.Y); return p.G > 160 && p.R < 150 && p.B < 120; }

    private static PngImage Shot(DesktopApp app, string window, string name)
    {
        var path = Path.Combine(DesktopApp.ArtifactsFolder, name + ".png");
        app.OnDisplay("import", $"-window {window} png24:\"{path}\"");
        return PngImage.Read(path);
    }

    private static void WaitUntil(Func<bool> done, string what, DesktopApp app, Action between)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wait) throw new Xunit.Sdk.XunitException($"{what} did not appear\n{app.Output}");
            between();
        }
    }

    private static string Journal(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "analytics.jsonl");
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static bool WaitForJournal(string dataFolder, string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Journal(dataFolder).Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    private static void Save(DesktopApp app, string window, string line)
    {
        int before = app.CountLines(line);
        app.OnDisplay("xdotool", $"windowfocus --sync {window} key ctrl+s");
        Assert.True(app.WaitForLines(line, before + 1, Wait), app.Output);
    }
}
