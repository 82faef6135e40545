/*
 * Measures each level through ParTool and compares the result with the par stored in the level,
 * then checks on a small temporary file that ParTool writes a new par without touching anything
 * else. A level whose layout changes can fail here until it is measured again.
 */
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

/// <summary>Each level's par is what the bot needs for it, so the par can never drift from a plan
/// that works, and the bot's run earns all three stars.</summary>
[Collection(StaticEventsCollection.Name)]
public class ParTests
{
    /// <summary>
    /// The second argument of Range is a count, so this gives levels 1 to 30.
    /// </summary>
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 30));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_s_par_is_what_the_bot_needs_and_earns_three_stars(int level)
    {
        var run = ParTool.Measure(level);

        Assert.True(run.Matches, $"{run}; measure again with `dotnet run --project tools/Bot -- --par`");
        Assert.Equal(LevelStars.Max, LevelStars.Earned(run.Completion, run.Blasts, run.StoredPar, run.StoredCompletion));
    }

    [Fact]
    public void The_par_tool_rewrites_only_the_par_of_the_level_component()
    {
        var root = Path.Combine(Path.GetTempPath(), "windbag-par-" + Guid.NewGuid().ToString("N"));
        var file = ParTool.LevelFile(root, 12);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The nested stage has a par of its own, 4, which must survive. The whole text is
        // compared, so changed spacing fails as well.
        const string before = """
            { "name": "Level12", "components": [ { "type": "Level", "par": 9, "parCompletion": 10, "stages": [ { "ref": "s" } ] } ],
              "children": [ { "components": [ { "type": "LevelStage", "par": 4 } ] } ] }
            """;
        File.WriteAllText(file, before);
        try
        {
            ParTool.Write(root, 12, 2, 51);
            Assert.Equal(before.Replace("\"par\": 9, \"parCompletion\": 10", "\"par\": 2, \"parCompletion\": 51"), File.ReadAllText(file));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
