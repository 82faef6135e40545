using System.Text.Json.Nodes;

namespace Tolvane.EndToEnd;

/// <summary>
/// The level editor in the real window with real mouse input: a minion and a crate picked from the
/// palette and clicked onto the ground, the level saved with Ctrl+S, verified by the bot from its
/// button, saved again with its par; the file is a level template holding both, with the bot's record.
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
    }

    private static void Save(DesktopApp app, string window, string line)
    {
        int before = app.CountLines(line);
        app.OnDisplay("xdotool", $"windowfocus --sync {window} key ctrl+s");
        Assert.True(app.WaitForLines(line, before + 1, Wait), app.Output);
    }
}
