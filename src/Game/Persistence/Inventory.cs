using Tolvane.Engine;
using Tolvane.Engine.Storage;
using static Tolvane.GameController;

namespace Tolvane;

/// <summary>
/// The player profile: typed properties over the save store, each write going straight to the save
/// file, static events for the changes other parts follow, and the advance of the level progress
/// when a level is won. One profile lives for the whole process; <see cref="Dispose"/> only
/// matters to tools and tests that make several.
/// </summary>
public sealed partial class Inventory : IDisposable
{
    public const int LevelRewardTrackNotStarted = -1000;

    public static event Action<bool>? SettingsSoundsChanged;
    public static event Action<bool>? SettingsHapticsChanged;
    public static event Action<string>? ActiveCharacterIdChanged;
    /// <summary>(true, id) when a character becomes owned.</summary>
    public static event Action<bool, string>? CharacterUnlocked;
    /// <summary>(old coins, new coins), raised before the new amount is stored.</summary>
    public static event Action<int, int>? CoinsChanged;

    private bool _subscribed;

    /// <summary>Creates the store over the data folder, loads the save file and follows the game state.</summary>
    public Inventory(FileStore files, Logger log) : this(new SaveSystem(files, log)) { }

    public Inventory(SaveSystem saveSystem)
    {
        SaveSystem = saveSystem;
        SaveSystem.Load();
        GameController.OnGameStateChanged += OnGameStateChanged;
        _subscribed = true;
    }

    private SaveSystem SaveSystem { get; }

    /// <summary>The level the player is on, from 1 without end. A stored 0 reads as 1.</summary>
    public int LevelProgress
    {
        get
        {
            int stored = SaveSystem.GetValue(SaveSystem.LEVEL_PROGRESS, 1);
            return stored == 0 ? 1 : stored;
        }
        set => SaveSystem.SetValue(SaveSystem.LEVEL_PROGRESS, value);
    }

    /// <summary>Position on the level reward track; <see cref="LevelRewardTrackNotStarted"/> until it starts.</summary>
    public int LevelRewardProgress
    {
        get => SaveSystem.GetValue(SaveSystem.LEVEL_REWARD_PROGRESS, LevelRewardTrackNotStarted);
        set => SaveSystem.SetValue(SaveSystem.LEVEL_REWARD_PROGRESS, value);
    }

    /// <summary>Coins; listeners of <see cref="CoinsChanged"/> still read the old amount here.</summary>
    public int Coins
    {
        get => SaveSystem.GetValue(SaveSystem.COINS, 0);
        set
        {
            CoinsChanged?.Invoke(Coins, value);
            SaveSystem.SetValue(SaveSystem.COINS, value);
        }
    }

    /// <summary>Running total of level scores.</summary>
    public int Score
    {
        get => SaveSystem.GetValue(SaveSystem.SCORE, 0);
        set
        {
            SaveSystem.SetValue(SaveSystem.SCORE, value);
            RaiseScoreChanged(value);
        }
    }

    public bool SettingsSounds
    {
        get => SaveSystem.GetValue(SaveSystem.SETTINGS_SOUNDS, true);
        set
        {
            SaveSystem.SetValue(SaveSystem.SETTINGS_SOUNDS, value);
            SettingsSoundsChanged?.Invoke(value);
        }
    }

    public bool SettingsHaptics
    {
        get => SaveSystem.GetValue(SaveSystem.SETTINGS_HAPTICS, true);
        set
        {
            SaveSystem.SetValue(SaveSystem.SETTINGS_HAPTICS, value);
            SettingsHapticsChanged?.Invoke(value);
        }
    }

    public string ActiveCharacterId
    {
        get => SaveSystem.GetValue(SaveSystem.ACTIVE_CHARACTER_ID, CharacterConfig.DefaultCharacterId) ?? CharacterConfig.DefaultCharacterId;
        set
        {
            SaveSystem.SetValue(SaveSystem.ACTIVE_CHARACTER_ID, value);
            ActiveCharacterIdChanged?.Invoke(value);
        }
    }

    /// <summary>The level progress at which the review prompt was last offered.</summary>
    public int HasSeenReviewScreenLevelIndex
    {
        get => SaveSystem.GetValue(SaveSystem.HAS_SEEN_REVIEW_SCREEN_ON_LEVEL_INDEX, 1);
        set => SaveSystem.SetValue(SaveSystem.HAS_SEEN_REVIEW_SCREEN_ON_LEVEL_INDEX, value);
    }

    /// <summary>UTC time of the last daily claim in 100-ns ticks since year 1, as decimal text; "0" when none.</summary>
    public string DailyRewardTime
    {
        get => SaveSystem.GetValue(SaveSystem.LAST_DAILY_REWARD_TIME, "0") ?? "0";
        set => SaveSystem.SetValue(SaveSystem.LAST_DAILY_REWARD_TIME, value);
    }

    public void UnlockCharacter(string id)
    {
        SaveSystem.SetValue(SaveSystem.CHARACTER_PREFIX + id, true);
        CharacterUnlocked?.Invoke(true, id);
    }

    /// <summary>"default" is always owned; any other character once unlocked.</summary>
    public bool IsCharacterUnlocked(string id) =>
        string.Equals(id, CharacterConfig.DefaultCharacterId, StringComparison.Ordinal)
        || SaveSystem.GetValue(SaveSystem.CHARACTER_PREFIX + id, false);

    public void UnlockReward(string id, bool value) => SaveSystem.SetValue(SaveSystem.REWARD_PREFIX + id, value);

    public bool IsRewarded(string id) => SaveSystem.GetValue(SaveSystem.REWARD_PREFIX + id, false);

    /// <summary>Marks every character of the catalogue as not owned ("default" stays owned by rule).</summary>
    public void ResetCharacters(CharacterConfig catalogue)
    {
        foreach (var c in catalogue.Characters) SaveSystem.SetValue(SaveSystem.CHARACTER_PREFIX + c.Id, false);
    }

    /// <summary>Marks every day of the daily calendar as not claimed.</summary>
    public void ResetDailyRewards(RewardConfig catalogue)
    {
        foreach (var day in catalogue.DailyRewards) UnlockReward(day.Id, false);
    }

    /// <summary>
    /// On a won level: advances the reward track (it starts at the first win of a level whose number
    /// ends in 1), then the level progress. Stage wins and other states change nothing.
    /// </summary>
    public void OnGameStateChanged(GameState state)
    {
        if (state != GameState.Win || HoldProgress) return;
        int level = LevelProgress;
        string levelText = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int rewardProgress = LevelRewardProgress;
        if (rewardProgress != LevelRewardTrackNotStarted) LevelRewardProgress = rewardProgress + 1;
        else if (levelText[^1] == '1') LevelRewardProgress = 2;
        LevelProgress = level + 1;
    }

    public void Dispose()
    {
        if (!_subscribed) return;
        GameController.OnGameStateChanged -= OnGameStateChanged;
        _subscribed = false;
    }
}
