/*
 * Builds shipped templates one by one in a fresh HeadlessHost, runs the general ones for a few
 * frames and checks the log, and puts the levels through the shared playability check in
 * LevelChecks. A new prefab or level file is picked up by the folder search without a change here.
 */
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>Every template we ship builds cleanly, and every level has what the rules need to run it.</summary>
[Collection(StaticEventsCollection.Name)]
public class ShippedTemplateTests
{
    /// <summary>
    /// This host serves only to list addresses; just the strings leave it, and each test builds its
    /// own. Addresses under Prefabs/UI/ are left out.
    /// </summary>
    public static TheoryData<string> ShippedTemplates()
    {
        using var host = new HeadlessHost();
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Prefabs", "Levels" })
            foreach (var address in host.Runtime.Content.FindTemplates(folder))
                if (!address.StartsWith("Prefabs/UI/", StringComparison.Ordinal)) data.Add(address);
        return data;
    }

    /// <summary>
    /// These are the level numbers within world 1, the world fixed in the address below.
    /// </summary>
    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void A_shipped_template_builds_and_runs_a_few_frames_without_a_warning_or_error(string address)
    {
        using var host = new HeadlessHost();

        // Building alone would miss faults that show only once updates run, hence the five frames
        // after it.
        var obj = LevelChecks.Build(host, address);
        host.Step(5);

        Assert.False(obj.IsDestroyed);
        LevelChecks.AssertNoWarningOrError(host.LogLines.Entries);
    }

    [Fact]
    public void The_main_scene_names_templates_that_exist()
    {
        using var host = new HeadlessHost();
        foreach (var address in new[] { "Prefabs/GroundLimit", "Prefabs/Effects/ScoreText", "Prefabs/Effects/SmokePuff" })
            Assert.True(host.Runtime.Content.LoadTemplate(address) is not null, $"{address} is missing");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_stages_with_player_points_a_player_and_tagged_floors(int number)
    {
        using var host = new HeadlessHost();
        var root = LevelChecks.Build(host, LevelChecks.LevelAddress(1, number));

        LevelChecks.AssertIsPlayableLevel(root);
    }
}
