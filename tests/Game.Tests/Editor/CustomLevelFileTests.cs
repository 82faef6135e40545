/*
 * Checks how custom level files are judged: broken JSON, missing parts, values and object counts
 * beyond the limits, content the game's reader refuses, and a verification mark after its file was
 * edited. The helpers build a valid level with LevelEditor, turn it into JSON and then spoil it,
 * so a refusal can be traced to a known change. Several tests write straight into the store's
 * folder, past Save, and read the verdict from List and Open, where a null problem means the level
 * is accepted.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Tolvane.Editor;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.Game.Tests.Editor.EditorFixture;

namespace Tolvane.Game.Tests.Editor;

public class CustomLevelFileTests
{
    /// <summary>
    /// The minion is needed: a level without a hostile is refused, as the "no hostile" row below
    /// shows.
    /// </summary>
    private static string GoodLevel()
    {
        var editor = new LevelEditor(Palette(), LevelDocument.New("Good"));
        editor.Place(Minion, new Vector3(0, 0, 5));
        return editor.Document.ToJson();
    }

    private static string ManyCrates(int count)
    {
        var editor = new LevelEditor(Palette(), LevelDocument.New("Crowded"));
        editor.Place(Minion, new Vector3(0, 0, 5));
        var document = editor.Document;
        // Rows of ten: crate 23 stands at (3, 0.5, 2). With 1500 crates the check counts 1503
        // objects, because the minion and what a new document already holds count too.
        for (int i = 0; i < count; i++) document.Add(0, Crate, "Crate", new Vector3(i % 10, 0.5f, i / 10));
        return document.ToJson();
    }

    /// <summary>The good level with one field of one object set to raw JSON.</summary>
    private static string WithField(string objectName, string field, string json)
    {
        var root = JsonNode.Parse(GoodLevel())!;
        var node = Walk(root).First(n => n["name"]?.GetValue<string>() == objectName);
        // Taking raw JSON lets a case hold a number no float can, such as 1e308. The indexer
        // replaces the field, or adds it if the object has none.
        node[field] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    private static IEnumerable<JsonObject> Walk(JsonNode node)
    {
        // Depth first, a parent before its children; a node that is not an object yields nothing.
        if (node is not JsonObject o) yield break;
        yield return o;
        if (o["children"] is JsonArray children)
            foreach (var child in children.OfType<JsonObject>())
                foreach (var below in Walk(child)) yield return below;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file's text and a part of the expected
    /// reason. The rows made with Replace depend on the exact text ToJson writes: if that stopped
    /// matching, the good level would go through unchanged and the row would fail as listed
    /// playable.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "cut short", "{ \"name\": \"Broken\", \"children\": [", "it is not JSON" },
        { "not an object", "[1, 2, 3]", "its top is not a JSON object" },
        { "no level", "{ \"name\": \"Plain\", \"children\": [] }", "no Level component" },
        { "no stages", "{ \"name\": \"Empty\", \"components\": [ { \"type\": \"Level\", \"stages\": [] } ] }", "no stages" },
        { "no player point", GoodLevel().Replace("\"playerPoint\"", "\"playerPointer\""), "stage 1 has no player point" },
        { "no hostile", GoodLevel().Replace(Minion, Crate), "no hostile to knock down" },
        { "far away", WithField("Minion", "position", "[1e308, 0, 5]"), "'Minion' has position [1e308, 0, 5], beyond what a level can hold" },
        { "huge scale", WithField("Ground", "scale", "1e9"), "'Ground' has scale 1000000000, beyond what a level can hold" },
        { "thousands of objects", ManyCrates(1500), "it holds 1503 objects; a level may hold at most 250" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hand_edited_file_is_listed_with_one_line_that_says_why(string what, string text, string reason)
    {
        using var folder = new SaveFolder();
        var store = new CustomLevelStore(folder.Files, folder.Logger);
        // The file is written without going through Save, so the folder has to exist first.
        Directory.CreateDirectory(store.FolderPath);
        File.WriteAllText(Path.Combine(store.FolderPath, "Broken" + CustomLevelStore.LevelSuffix), text);

        var entry = Assert.Single(store.List());
        Assert.False(entry.Verified);
        Assert.True(entry.Problem is not null, $"a file {what} was listed as playable");
        Assert.Contains(reason, entry.Problem);
        Assert.StartsWith("Broken can't be opened: ", entry.ProblemLine);
        // Opening must refuse with the very reason the list gave, so the two can't drift apart.
        Assert.Null(store.Open("Broken", out var problem));
        Assert.Equal(entry.Problem, problem);
    }

    [Fact]
    public void What_the_games_own_reader_refuses_is_named_too_and_an_oversized_file_is_not_read()
    {
        using var host = new HeadlessHost();
        var unknown = GoodLevel().Replace("\"type\": \"LevelStage\"", "\"type\": \"Wobbler\"");
        Assert.Contains("Wobbler", CustomLevelCheck.ReaderProblem(host.Runtime, unknown, "Custom/Wobbly"));
        var missing = GoodLevel().Replace(Minion, "Prefabs/Characters/Minion").Replace("Prefabs/Blocks/Floor", "Prefabs/Blocks/Nowhere");
        Assert.Contains("Nowhere", CustomLevelCheck.ReaderProblem(host.Runtime, missing, "Custom/Lost"));
        Assert.Null(CustomLevelCheck.ReaderProblem(host.Runtime, GoodLevel(), "Custom/Good"));

        using var folder = new SaveFolder();
        var store = new CustomLevelStore(folder.Files, folder.Logger);
        Directory.CreateDirectory(store.FolderPath);
        // A space is one byte in UTF-8, so the file is exactly one byte over the limit. Blanks are
        // not JSON either, so getting the size message shows that size is judged before content.
        File.WriteAllText(Path.Combine(store.FolderPath, "Big" + CustomLevelStore.LevelSuffix), new string(' ', CustomLevelCheck.MaxFileBytes + 1));
        Assert.Contains("larger than 512 KB", Assert.Single(store.List()).Problem);
    }

    [Fact]
    public void A_level_the_game_could_not_run_is_refused_at_save_with_the_limit_stated()
    {
        using var folder = new SaveFolder();
        var store = new CustomLevelStore(folder.Files, folder.Logger);
        // 300 crates make 303 objects. Parse lets them through; it is Save that applies the limit,
        // returning the problem and leaving no file.
        var crowded = LevelDocument.Parse(ManyCrates(300));
        Assert.Contains("at most 250", store.Save(crowded));
        Assert.False(File.Exists(Path.Combine(store.FolderPath, "Crowded" + CustomLevelStore.LevelSuffix)));
    }

    [Fact]
    public void A_verification_holds_only_for_the_text_it_was_made_for()
    {
        using var folder = new SaveFolder();
        var store = new CustomLevelStore(folder.Files, folder.Logger);
        var document = LevelDocument.Parse(GoodLevel());
        Assert.Null(store.Save(document));
        store.MarkVerified("Good", 2);
        Assert.Equal(new CustomLevelEntry("Good", null, true, 2), Assert.Single(store.List()));

        // Renaming the ground keeps the level valid, so the problem stays null while the mark and
        // its par are both gone.
        var file = Path.Combine(store.FolderPath, "Good" + CustomLevelStore.LevelSuffix);
        File.WriteAllText(file, File.ReadAllText(file, Encoding.UTF8).Replace("\"Ground\"", "\"Lawn\""));   // edited by hand
        Assert.Equal(new CustomLevelEntry("Good", null, false, null), Assert.Single(store.List()));
    }
}
