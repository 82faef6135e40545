/*
 * Checks that Inventory writes a level's best stars to the save and that LevelMap works out cell
 * states, rounds and world totals from such a profile. The tests build profiles through NewProfile
 * over one temporary SaveFolder, so a second profile sees only what the first one put on disk.
 * Tests about older or odd saves write the file before the profile is made, because the profile
 * reads it from there. Wins are fed straight into OnGameStateChanged, with no game running.
 */
using static Tolvane.GameController;

namespace Tolvane.Game.Tests.Persistence;

/// <summary>The best stars of each level in the save, and the map a profile gives.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class LevelStarsSaveTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    /// <summary>
    /// Remembered so that Dispose can release them before the folder goes, also when an assertion
    /// ends a test early.
    /// </summary>
    private readonly List<Inventory> _profiles = new();

    public void Dispose()
    {
        foreach (var p in _profiles) p.Dispose();
        _folder.Dispose();
    }

    private Inventory NewProfile()
    {
        var p = new Inventory(_folder.Files, _folder.Logger);
        _profiles.Add(p);
        return p;
    }

    [Fact]
    public void The_best_stars_are_kept_and_only_a_better_result_replaces_them()
    {
        var p = NewProfile();
        // The return value is the gain over the stored best: 2 from nothing, 0 for a worse or
        // equal result, and later 3 - 2 = 1.
        Assert.Equal(2, p.RecordLevelStars(4, 2));
        Assert.Equal(0, p.RecordLevelStars(4, 1));
        Assert.Equal(0, p.RecordLevelStars(4, 2));
        Assert.Equal(2, p.GetLevelStars(4));
        Assert.Equal(1, p.RecordLevelStars(4, 3));

        var reopened = NewProfile();
        Assert.Equal(3, reopened.GetLevelStars(4));
        Assert.Equal(0, reopened.GetLevelStars(5));
        Assert.Contains("\"LEVEL_STARS_4\":\"3\"", _folder.ReadSave());
    }

    [Fact]
    public void A_stored_star_count_out_of_range_reads_within_zero_to_three()
    {
        // 9 is cut to 3 and logged, -4 is raised to 0, and a text that is no number counts as 0.
        _folder.WriteSave("""{"LEVEL_STARS_1":"9","LEVEL_STARS_2":"-4","LEVEL_STARS_3":"\"two\""}""");
        var p = NewProfile();
        Assert.Equal(3, p.GetLevelStars(1));
        Assert.Equal(0, p.GetLevelStars(2));
        Assert.Equal(0, p.GetLevelStars(3));
        Assert.Contains(_folder.Log.Entries, e => e.Message.Contains("LEVEL_STARS_1 holds 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_from_before_stars_loads_with_none_and_the_map_open_up_to_its_progress()
    {
        const string old = """{"LEVEL_PROGRESS":"12","LEVEL_REWARD_PROGRESS":"12","COINS":"340","SCORE":"5120","ACTIVE_CHARACTER_ID":"\"default\""}""";
        _folder.WriteSave(old);
        var p = NewProfile();
        var map = new LevelMap(p, 30);

        Assert.All(Enumerable.Range(1, 30), n => Assert.Equal(0, map.Stars(n)));
        // Progress names the level to play next, so 12 means 1 to 11 are won, 12 is current and
        // the 18 levels from 13 to 30 are locked.
        Assert.All(Enumerable.Range(1, 11), n => Assert.Equal(LevelMap.Cell.Won, map.StateOf(n)));
        Assert.Equal(LevelMap.Cell.Current, map.StateOf(12));
        Assert.All(Enumerable.Range(13, 18), n => Assert.Equal(LevelMap.Cell.Locked, map.StateOf(n)));
        Assert.Equal((12, 340, 12), (p.LevelProgress, p.Coins, p.LevelRewardProgress));
        Assert.Equal(old, _folder.ReadSave()); // reading touches nothing

        p.RecordLevelStars(3, 2);
        Assert.StartsWith(old[..^1] + ",", _folder.ReadSave()); // the old keys stay as they were; the stars come after
    }

    [Fact]
    public void Past_the_last_level_the_map_is_a_second_round_that_keeps_the_first_round_s_stars()
    {
        var p = NewProfile();
        p.RecordLevelStars(5, 3);
        p.RecordLevelStars(29, 1);
        // With 30 levels, progress 35 is 35 - 30 = 5, so level 5 of round 2 is current.
        p.LevelProgress = 35;
        var map = new LevelMap(p, 30);

        Assert.Equal(2, map.Round);
        Assert.Equal(LevelMap.Cell.Current, map.StateOf(5));
        Assert.Equal(3, map.Stars(5));
        Assert.Equal(LevelMap.Cell.Won, map.StateOf(29)); // won in the first round, open to replay in the second
        // A world's maximum of 30 is ten levels of three stars; level 29 therefore counts towards
        // world 3.
        Assert.Equal((3, 30), (map.WorldStars(1), map.WorldMaxStars(1)));
        Assert.Equal(1, map.WorldStars(3));
    }

    [Fact]
    public void A_replay_s_win_leaves_the_progress_and_the_reward_track_alone()
    {
        var p = NewProfile();
        p.LevelProgress = 7;
        p.LevelRewardProgress = 7;
        // While this is set a win moves neither counter; once it is cleared, the same call raises
        // both by one.
        p.HoldProgress = true;
        p.OnGameStateChanged(GameState.Win);
        Assert.Equal((7, 7), (p.LevelProgress, p.LevelRewardProgress));

        p.HoldProgress = false;
        p.OnGameStateChanged(GameState.Win);
        Assert.Equal((8, 8), (p.LevelProgress, p.LevelRewardProgress));
    }
}
