/*
 * Checks the player's profile: its defaults, how it repairs stored values, how a win moves
 * progress and pays out, and which events its writes raise. Profiles in a test share one save
 * folder and their writes reach it without a separate save call, so a second profile on that
 * folder stands for a restart. The first class mostly calls the profile's methods directly, and
 * the second listens to the static events and raises game states through GameController. A profile
 * follows those game states until it is disposed, so disposal matters in both.
 */
using static Tolvane.GameController;

namespace Tolvane.Game.Tests.Persistence;

/// <summary>
/// The profile's values and rules. Profiles follow the game state and their writes raise the
/// profile's process-wide events, so these run apart from tests that raise or watch them.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class InventoryTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly List<Inventory> _profiles = new();

    public void Dispose()
    {
        // Profiles go before the folder. One left undisposed would still hear game states raised
        // by later tests, and a win would make it write to a save folder that is already gone.
        foreach (var p in _profiles) p.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Called twice in one test, this gives two live profiles over the same save. Both listen to
    /// the game state, so the tests here hand a state to one profile through OnGameStateChanged;
    /// raising it through GameController would advance both.
    /// </summary>
    private Inventory NewProfile()
    {
        var p = new Inventory(_folder.Files, _folder.Logger);
        _profiles.Add(p);
        return p;
    }

    [Fact]
    public void A_new_profile_reads_the_defaults()
    {
        var p = NewProfile();
        Assert.Equal(1, p.LevelProgress);
        // -1000 marks a reward track that has not started; the winning cases below show when it
        // does.
        Assert.Equal(-1000, p.LevelRewardProgress);
        Assert.Equal(0, p.Coins);
        Assert.Equal(0, p.Score);
        Assert.True(p.SettingsSounds);
        Assert.True(p.SettingsHaptics);
        Assert.Equal("default", p.ActiveCharacterId);
        Assert.Equal(1, p.HasSeenReviewScreenLevelIndex);
        Assert.Equal("0", p.DailyRewardTime);
        Assert.True(p.IsCharacterUnlocked("default"));
        Assert.False(p.IsCharacterUnlocked("chef"));
        Assert.False(p.IsCharacterUnlocked("Default"));
        Assert.False(p.IsRewarded("day1"));
    }

    [Fact]
    public void Every_value_survives_a_restart()
    {
        var p = NewProfile();
        p.LevelProgress = 12;
        p.LevelRewardProgress = 4;
        p.Coins = 330;
        p.Score = 9000;
        p.SettingsSounds = false;
        p.SettingsHaptics = false;
        // Quotes and a space in the id check the escaping twice, once where the id is part of the
        // ownership key and once where it is a stored value. It is unlocked before it is made
        // active, since an active character that is not owned can read back as default.
        p.UnlockCharacter("chef \"le grand\"");
        p.ActiveCharacterId = "chef \"le grand\"";
        p.HasSeenReviewScreenLevelIndex = 5;
        // Kept as text, so 18 digits come back unchanged although they do not fit an int.
        p.DailyRewardTime = "639000000000000000";
        p.UnlockCharacter("chef");
        p.UnlockReward("day1", true);

        var q = NewProfile();
        Assert.Equal((12, 4, 330, 9000), (q.LevelProgress, q.LevelRewardProgress, q.Coins, q.Score));
        Assert.False(q.SettingsSounds);
        Assert.False(q.SettingsHaptics);
        Assert.Equal("chef \"le grand\"", q.ActiveCharacterId);
        Assert.Equal(5, q.HasSeenReviewScreenLevelIndex);
        Assert.Equal("639000000000000000", q.DailyRewardTime);
        Assert.True(q.IsCharacterUnlocked("chef"));
        Assert.True(q.IsRewarded("day1"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(42, 42)]
    public void A_stored_level_progress_below_one_reads_as_one(int stored, int read)
    {
        NewProfile().LevelProgress = stored;
        Assert.Equal(read, NewProfile().LevelProgress);
    }

    /// <summary>
    /// The track is judged on the level just won, before that level advances. Winning 11 starts the
    /// track, which goes to 2 while the level goes to 12. Winning 110 does not, as 110 ends in 0;
    /// with the level advanced first, 111 would wrongly start it. Once started, the track grows by
    /// one per win.
    /// </summary>
    [Theory]
    [InlineData(1, -1000, 2, 2)]        // a new profile starts the track with its first win
    [InlineData(2, 2, 3, 3)]            // from then on the track follows the level
    [InlineData(7, -1000, 8, -1000)]    // an old profile waits for a level ending in 1
    [InlineData(11, -1000, 12, 2)]
    [InlineData(21, -1000, 22, 2)]
    [InlineData(101, -1000, 102, 2)]
    [InlineData(110, -1000, 111, -1000)]
    [InlineData(30, 30, 31, 31)]
    public void Winning_advances_the_reward_track_then_the_level(int level, int reward, int levelAfter, int rewardAfter)
    {
        var p = NewProfile();
        p.LevelProgress = level;
        p.LevelRewardProgress = reward;

        p.OnGameStateChanged(GameState.Win);

        Assert.Equal(levelAfter, p.LevelProgress);
        Assert.Equal(rewardAfter, p.LevelRewardProgress);
        Assert.Equal((levelAfter, rewardAfter), (NewProfile().LevelProgress, NewProfile().LevelRewardProgress));
    }

    [Fact]
    public void A_win_at_the_top_of_the_range_stays_there_instead_of_wrapping_negative()
    {
        var p = NewProfile();
        p.LevelProgress = int.MaxValue;
        p.LevelRewardProgress = int.MaxValue;
        p.OnGameStateChanged(GameState.Win);
        Assert.Equal((int.MaxValue, int.MaxValue), (p.LevelProgress, p.LevelRewardProgress));

        // The sum would be 2147484000, which is 353 above int.MaxValue; it stops at the limit, as
        // the score does. At the other end, 5 minus 50 stops at 0.
        p.Coins = 2147483000;
        p.AddCoins(1000);
        p.Score = int.MaxValue - 5;
        p.AddScore(10);
        Assert.Equal((int.MaxValue, int.MaxValue), (p.Coins, p.Score));

        p.Coins = 5;
        p.AddCoins(-50);
        Assert.Equal(0, p.Coins);
    }

    // A hand-edited or damaged file: each value is read as the nearest one the game can use and
    // reported once, and reading alone leaves the file as it was.
    [Theory]
    [InlineData("LEVEL_PROGRESS", "-5", "progress 1")]
    [InlineData("COINS", "-3", "coins 0")]
    [InlineData("SCORE", "-2147483648", "score 0")]
    [InlineData("LEVEL_REWARD_PROGRESS", "-7", "reward 0")]
    [InlineData("LEVEL_REWARD_PROGRESS", "-999", "reward 0")]
    [InlineData("ACTIVE_CHARACTER_ID", "\\\"chef\\\"", "character default")]              // known, not owned
    [InlineData("ACTIVE_CHARACTER_ID", "\\\"ghost\\\"\",\"CHARACTER_ghost\":\"true", "character default")] // owned, not in the catalogue
    public void A_value_the_game_cannot_use_reads_as_the_nearest_sound_one_until_the_next_write(string key, string storedJson, string expected)
    {
        // The save maps each key to a string that itself holds JSON, so a text value carries a
        // second, escaped pair of quotes. The ghost case uses this template to close its own
        // string early and add a CHARACTER_ghost entry, which makes the character owned but still
        // unknown.
        string file = $"{{\"{key}\":\"{storedJson}\"}}";
        _folder.WriteSave(file);
        var p = NewProfile();
        p.KnowCharacters(new CharacterConfig { Characters = { new CharacterConfig.Character { Id = "default" }, new CharacterConfig.Character { Id = "chef" } } });

        string read = key switch
        {
            "LEVEL_PROGRESS" => $"progress {p.LevelProgress}",
            "COINS" => $"coins {p.Coins}",
            "SCORE" => $"score {p.Score}",
            "LEVEL_REWARD_PROGRESS" => $"reward {p.LevelRewardProgress}",
            _ => $"character {p.ActiveCharacterId}",
        };
        // Reads everything once more: the value under test has now been read twice, and its
        // warning must still be the only one for that key.
        _ = (p.LevelProgress, p.Coins, p.Score, p.LevelRewardProgress, p.ActiveCharacterId);

        Assert.Equal(expected, read);
        Assert.Single(_folder.Log.Warnings, w => w.Message.Contains(key));
        Assert.Equal(file, _folder.ReadSave());
    }

    [Fact]
    public void Sound_values_are_read_as_stored_without_a_word()
    {
        _folder.WriteSave("{\"LEVEL_REWARD_PROGRESS\":\"-1000\",\"COINS\":\"0\",\"ACTIVE_CHARACTER_ID\":\"\\\"chef\\\"\",\"CHARACTER_chef\":\"true\"}");
        var p = NewProfile();
        p.KnowCharacters(new CharacterConfig { Characters = { new CharacterConfig.Character { Id = "default" }, new CharacterConfig.Character { Id = "chef" } } });
        // -1000 passes unchanged while -999 and -7 above are corrected to 0, so it is a special
        // value and not the lower end of a range.
        Assert.Equal((-1000, 0, "chef"), (p.LevelRewardProgress, p.Coins, p.ActiveCharacterId));
        Assert.Empty(_folder.Log.Entries);
    }

    [Fact]
    public void A_wins_earnings_wait_in_the_save_and_an_earlier_wins_leftovers_are_given_at_the_next_win()
    {
        var p = NewProfile();
        p.RecordWinEarnings(coins: 30, score: 400, levelRewardId: "ninja");
        Assert.Equal((30, 400, "ninja"), (p.PendingWinCoins, p.PendingWinScore, p.PendingLevelReward));
        Assert.Contains("\"PENDING_WIN_COINS\":\"30\"", _folder.ReadSave());

        // Its screens were cut short; the next win gives all of it before keeping its own.
        p.RecordWinEarnings(coins: 40, score: 0, levelRewardId: null);

        Assert.Equal((30, 400), (p.Coins, p.Score));
        Assert.True(p.IsCharacterUnlocked("ninja"));
        Assert.Equal((40, 0, (string?)null), (p.PendingWinCoins, p.PendingWinScore, p.PendingLevelReward));

        // Paying the 40 also takes them off the pending amount, so settling afterwards finds
        // nothing left to give: 30 + 40 = 70, where paying twice would make 110. Settling then
        // removes the pending keys from the save.
        p.PayWinCoins(40);
        p.SettleInterruptedWin("a test", unlockLevelReward: true);
        Assert.Equal(70, p.Coins);
        Assert.DoesNotContain("PENDING", _folder.ReadSave());
    }

    [Fact]
    public void Only_a_won_level_changes_the_progress()
    {
        var p = NewProfile();
        // 11 with an unstarted track is a level where a win would move both values, to 12 and 2,
        // so a state wrongly taken for a win cannot go unnoticed.
        p.LevelProgress = 11;
        foreach (var state in Enum.GetValues<GameState>().Where(s => s != GameState.Win))
            p.OnGameStateChanged(state);
        Assert.Equal(11, p.LevelProgress);
        Assert.Equal(-1000, p.LevelRewardProgress);
    }

    /// <summary>
    /// The catalogue handed to the reset lists default too, so this shows that it stays owned even
    /// when it is among the characters being reset.
    /// </summary>
    [Fact]
    public void Resetting_characters_and_days_clears_ownership_but_default_stays_owned()
    {
        var p = NewProfile();
        var characters = new CharacterConfig
        {
            Characters =
            {
                new CharacterConfig.Character { Id = "default" },
                new CharacterConfig.Character { Id = "chef" },
            },
        };
        var rewards = new RewardConfig(new[] { new RewardConfig.Reward("day1", 50, RewardConfig.DailyRewardType.Coins, "c") }, []);
        p.UnlockCharacter("chef");
        p.UnlockReward("day1", true);

        p.ResetCharacters(characters);
        p.ResetDailyRewards(rewards);

        Assert.True(p.IsCharacterUnlocked("default"));
        Assert.False(p.IsCharacterUnlocked("chef"));
        Assert.False(p.IsRewarded("day1"));
    }
}

/// <summary>The profile's process-wide events, in the order listeners see them.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class InventoryEventTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The event comes before the store: a listener that reads Coins inside the handler still gets
    /// the old amount, 50, and must use its second argument for the new one. Writing 80 again
    /// raises the event again, as (80, 80). The first write of 50 happens before anyone listens and
    /// is not in the list.
    /// </summary>
    [Fact]
    public void Coins_changed_carries_old_and_new_while_the_store_still_holds_the_old()
    {
        using var p = new Inventory(_folder.Files, _folder.Logger);
        p.Coins = 50;
        var seen = new List<(int oldCoins, int newCoins, int readInside)>();
        void Listener(int o, int n) => seen.Add((o, n, p.Coins));
        Inventory.CoinsChanged += Listener;
        try
        {
            p.Coins = 80;
            p.Coins = 80;
        }
        finally { Inventory.CoinsChanged -= Listener; }

        Assert.Equal(new[] { (50, 80, 50), (80, 80, 80) }, seen);
        Assert.Equal(80, p.Coins);
    }

    /// <summary>
    /// Unlike coins, these values are stored first, so a handler that reads the profile sees the
    /// new value. Sounds on and the default character are what a new profile already has, and
    /// writing them still raises their events, so listeners must cope with repeats.
    /// </summary>
    [Fact]
    public void Setting_writes_raise_their_events_after_storing_even_when_unchanged()
    {
        using var p = new Inventory(_folder.Files, _folder.Logger);
        var seen = new List<string>();
        Action<bool> sounds = on => seen.Add($"sounds {on} stored {p.SettingsSounds}");
        Action<bool> haptics = on => seen.Add($"haptics {on} stored {p.SettingsHaptics}");
        Action<string> character = id => seen.Add($"character {id} stored {p.ActiveCharacterId}");
        Action<bool, string> unlocked = (owned, id) => seen.Add($"unlocked {owned} {id} stored {p.IsCharacterUnlocked(id)}");
        Action<int> score = s => seen.Add($"score {s} stored {p.Score}");
        Inventory.SettingsSoundsChanged += sounds;
        Inventory.SettingsHapticsChanged += haptics;
        Inventory.ActiveCharacterIdChanged += character;
        Inventory.CharacterUnlocked += unlocked;
        GameController.OnScoreChanged += score;
        try
        {
            p.SettingsSounds = true;
            p.SettingsHaptics = false;
            p.ActiveCharacterId = "default";
            p.UnlockCharacter("chef");
            p.Score = 120;
        }
        finally
        {
            Inventory.SettingsSoundsChanged -= sounds;
            Inventory.SettingsHapticsChanged -= haptics;
            Inventory.ActiveCharacterIdChanged -= character;
            Inventory.CharacterUnlocked -= unlocked;
            GameController.OnScoreChanged -= score;
        }

        Assert.Equal(new[]
        {
            "sounds True stored True",
            "haptics False stored False",
            "character default stored default",
            "unlocked True chef stored True",
            "score 120 stored 120",
        }, seen);
    }

    [Fact]
    public void The_profile_follows_the_game_state_until_disposed()
    {
        // Held without using, because Dispose is the step under test. StageWin leaves the level at
        // 1 and Win takes it to 2; after Dispose another Win must not make it 3.
        var p = new Inventory(_folder.Files, _folder.Logger);
        GameController.RaiseGameStateChanged(GameController.GameState.StageWin);
        GameController.RaiseGameStateChanged(GameController.GameState.Win);
        Assert.Equal(2, p.LevelProgress);

        p.Dispose();
        GameController.RaiseGameStateChanged(GameController.GameState.Win);
        Assert.Equal(2, p.LevelProgress);
    }
}
