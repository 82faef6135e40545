/*
 * Damages one JSON file at a time in a temporary content copy, runs the game on it and puts the
 * old text back before the next case. Spoil picks a random Mutation, and most of those swap one
 * regex match through ReplaceOne. Level templates are reloaded within one running host, whereas
 * each data asset case boots a host of its own. Exceptions and failed boots are collected, so one
 * bad case does not stop the rest, and fixed seeds make the cases repeatable.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

/// <summary>
/// Shipped level templates and data assets spoilt the ways hand-edited or damaged files are (a number
/// out of all range, a zero or negative one, a text for a number, a cut-off file, a bracket gone, an
/// unknown component, a broken reference, a flag flipped): the game loads what it can, says what it
/// could not, and plays on; no exception ever leaves a frame.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed partial class ContentFuzzTests
{
    /// <summary>
    /// Returns null when the text holds nothing this mutation can change; Spoil then draws again.
    /// </summary>
    private delegate string? Mutation(string text, Random random);

    /// <summary>
    /// Spoil picks by index, so adding, removing or reordering entries changes which damage the
    /// fixed seeds produce. 1e308 fits a double but overflows a float, and 1e-40 is below the
    /// smallest normal float. The cut keeps at least half the text and drops at least one
    /// character.
    /// </summary>
    private static readonly Mutation[] Mutations =
    [
        (t, r) => ReplaceOne(NumberPattern(), t, r, "1e308"),
        (t, r) => ReplaceOne(NumberPattern(), t, r, "-4e7"),
        (t, r) => ReplaceOne(NumberPattern(), t, r, "0"),
        (t, r) => ReplaceOne(NumberPattern(), t, r, "-1"),
        (t, r) => ReplaceOne(NumberPattern(), t, r, "1e-40"),
        (t, r) => ReplaceOne(NumberPattern(), t, r, "\"lots\""),
        (t, r) => ReplaceOne(StringValuePattern(), t, r, ": 12"),
        (t, r) => ReplaceOne(TypePattern(), t, r, "\"type\": \"NoSuchThing\""),
        (t, r) => ReplaceOne(RefPattern(), t, r, "\"ref\": \"nowhere\""),
        (t, r) => ReplaceOne(FlagPattern(), t, r, "false"),
        (t, r) => t[..r.Next(t.Length / 2, t.Length)],
        (t, r) => ReplaceOne(ClosingPattern(), t, r, ""),
    ];

    /// <summary>
    /// The lookarounds leave the neighbouring punctuation out of the match, so "x": 1.5, becomes
    /// "x": -1, with its comma intact. Digits within a name such as "Level3" do not match.
    /// </summary>
    [GeneratedRegex(@"(?<=[:\[,]\s*)-?\d+(\.\d+)?([eE][+-]?\d+)?(?=\s*[,\]}])")] private static partial Regex NumberPattern();
    /// <summary>
    /// The colon is part of the match, which is why the replacement brings its own: "name": "Bob"
    /// turns into "name": 12.
    /// </summary>
    [GeneratedRegex(@":\s*""[^""]*""")] private static partial Regex StringValuePattern();
    [GeneratedRegex(@"""type""\s*:\s*""[^""]+""")] private static partial Regex TypePattern();
    [GeneratedRegex(@"""ref""\s*:\s*""[^""]+""")] private static partial Regex RefPattern();
    [GeneratedRegex(@"\btrue\b")] private static partial Regex FlagPattern();
    [GeneratedRegex(@"[\]}]")] private static partial Regex ClosingPattern();

    /// <summary>
    /// Splices by position instead of replacing by value, so equal text elsewhere in the file stays
    /// as it was.
    /// </summary>
    private static string? ReplaceOne(Regex pattern, string text, Random random, string with)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0) return null;
        var m = matches[random.Next(matches.Count)];
        return text[..m.Index] + with + text[(m.Index + m.Length)..];
    }

    /// <summary>
    /// A draw can find no match or swap a 0 for a 0, so it is repeated until the text really
    /// differs. After 22 fruitless draws the text is cut in half, which ends the loop.
    /// </summary>
    private static string Spoil(string text, Random random)
    {
        for (int tries = 0; ; tries++)
        {
            var spoilt = Mutations[random.Next(Mutations.Length)](text, random);
            if (spoilt is not null && spoilt != text) return spoilt;
            if (tries > 20) return text[..(text.Length / 2)];
        }
    }

    [Fact]
    public void Thirty_spoilt_level_templates_never_take_a_frame_down()
    {
        string root = "";
        // The callback spoils nothing here; it only hands out the path of the copy, which is made
        // before the game boots.
        using var game = new GameHost(copy => root = copy);
        var random = new Random(2026);
        var input = game.Host.Input;
        var problems = new List<string>();
        for (int n = 0; n < 30; n++)
        {
            int level = random.Next(1, 31);
            // Ten levels share a world folder: level 10 gives 9 / 10 + 1 = 1, level 11 gives 10 /
            // 10 + 1 = 2.
            var file = Path.Combine(root, "Levels", $"World-{(level - 1) / 10 + 1}", $"Level{level}.prefab.json");
            var original = File.ReadAllText(file);
            File.WriteAllText(file, Spoil(original, random));
            // Without this, a level already loaded in an earlier case could come from the cache
            // and its spoilt file would go unread.
            game.Host.Runtime.Content.ClearTemplateCache();
            try
            {
                var thrown = Record.Exception(() =>
                {
                    game.Session.Levels.Init(level);
                    game.Host.Step(30);
                    GameController.RaisePlayRequest();
                    // A charged blast straight ahead: whatever the level holds gets hit and thrown.
                    input.Press(new Vector2(270, 600));
                    // Drags from y 600 to 160 in steps of 40, one frame each, so the game sees a
                    // gradual pull.
                    for (int i = 0; i < 12; i++) { input.MoveTo(new Vector2(270, 600 - i * 40)); game.Host.Step(); }
                    input.Release();
                    game.Host.Step(200);
                });
                if (thrown is not null) problems.Add($"level {level} (case {n}): {thrown}");
            }
            finally
            {
                // Restored even after a failure, so damage never piles up from case to case.
                File.WriteAllText(file, original);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.NotNull(game.Session.Level);   // never an empty stage
    }

    [Fact]
    public void Spoilt_data_assets_leave_a_game_that_boots_and_plays()
    {
        var root = Path.Combine(Path.GetTempPath(), "windbag-fuzz-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), root);
        var random = new Random(99);
        var problems = new List<string>();
        // The file system promises no order; sorting pairs each case number with the same file on
        // every run.
        var files = Directory.GetFiles(Path.Combine(root, "Data"), "*.json").Order(StringComparer.Ordinal).ToArray();
        for (int n = 0; n < 20; n++)
        {
            var file = files[n % files.Length];
            var original = File.ReadAllText(file);
            File.WriteAllText(file, Spoil(original, random));
            try
            {
                var thrown = Record.Exception(() =>
                {
                    using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = root });
                    using var session = GameSession.Boot(host);
                    // Leaves only this case's lambda; the loop goes on to the next file.
                    if (session is null) { problems.Add($"{Path.GetFileName(file)} (case {n}): the game did not boot"); return; }
                    GameController.RaisePlayRequest();
                    host.Step(120);
                });
                if (thrown is not null) problems.Add($"{Path.GetFileName(file)} (case {n}): {thrown}");
            }
            finally
            {
                File.WriteAllText(file, original);
            }
        }

        // Comes before the assert, so reported problems do not leave the copy behind.
        Directory.Delete(root, recursive: true);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
