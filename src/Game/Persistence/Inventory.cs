using Tolvane.Engine;
using Tolvane.Engine.Storage;
using static Tolvane.GameController;

namespace Tolvane;

/// <summary>
/// The player profile: typed properties over the save store, each write going straight to the save
/// file, static events for the changes other parts follow, and the advance of the level progress
/// when a level is won. One profile lives for the whole process; <see cref="Dispose"/> only
/// matters to tools and tests that make several.
///
/// What the file holds is read as the nearest value the game can play with: a progress below 1 as
/// 1, negative coins, score or reward track as 0, a character the player does not own as "default".
/// Each such value is logged once; the file keeps it until the next ordinary write replaces it.
/// Sums saturate at the largest int instead of wrapping negative.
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
    private readonly Logger? _log;
    private readonly HashSet<string> _reportedValues = new(StringComparer.Ordinal);
    private Func<string, bool>? _isKnownCharacter;

    /// <summary>Creates the store over the data folder, loads the save file and follows the game state.</summary>
    public Inventory(FileStore files, Logger log) : this(new SaveSystem(files, log), log) { }

    public Inventory(SaveSystem saveSystem, Logger? log = null)
    {
        SaveSystem = saveSystem;
        _log = log;
        SaveSystem.Load();
        GameController.OnGameStateChanged += OnGameStateChanged;
        _subscribed = true;
    }

    private SaveSystem SaveSystem { get; }

    // Set for a run started at a chosen level: progress then lives in memory only.
    private int? _runLevelProgress;
    private int? _runLevelRewardProgress;

    /// <summary>Plays from <paramref name="level"/> in this run; what the run wins moves on from there
    /// in memory, and the saved level and reward progress stay as they were.</summary>
    public void PlayFromLevelThisRun(int level)
    {
        _runLevelRewardProgress = LevelRewardProgress;
        _runLevelProgress = Math.Max(1, level);
        _log?.Info($"playing from level {_runLevelProgress} this run; the saved progress (level {SavedLevelProgress}) is left as it is");
    }

    /// <summary>The level the player is on, from 1 without end. A stored 0 (or anything below 1) reads as 1.</summary>
    public int LevelProgress
    {
        get => _runLevelProgress ?? SavedLevelProgress;
        set
        {
            if (_runLevelProgress is not null) _runLevelProgress = value;
            else SaveSystem.SetValue(SaveSystem.LEVEL_PROGRESS, value);
        }
    }

    private int SavedLevelProgress
    {
        get
        {
            int stored = SaveSystem.GetValue(SaveSystem.LEVEL_PROGRESS, 1);
            if (stored >= 1) return stored;
            if (stored < 0) ReportOnce(SaveSystem.LEVEL_PROGRESS, stored, "1");
            return 1;
        }
    }

    /// <summary>Position on the level reward track; <see cref="LevelRewardTrackNotStarted"/> until it starts.</summary>
    public int LevelRewardProgress
    {
        get
        {
            if (_runLevelRewardProgress is { } run) return run;
            int stored = SaveSystem.GetValue(SaveSystem.LEVEL_REWARD_PROGRESS, LevelRewardTrackNotStarted);
            return stored is >= 0 or LevelRewardTrackNotStarted ? stored : NotNegative(SaveSystem.LEVEL_REWARD_PROGRESS, stored);
        }
        set
        {
            if (_runLevelRewardProgress is not null) _runLevelRewardProgress = value;
            else SaveSystem.SetValue(SaveSystem.LEVEL_REWARD_PROGRESS, value);
        }
    }

    /// <summary>Coins; listeners of <see cref="CoinsChanged"/> still read the old amount here.</summary>
    public int Coins
    {
        get => NotNegative(SaveSystem.COINS, SaveSystem.GetValue(SaveSystem.COINS, 0));
        set
        {
            CoinsChanged?.Invoke(Coins, value);
            SaveSystem.SetValue(SaveSystem.COINS, value);
        }
    }

    /// <summary>Running total of level scores.</summary>
    public int Score
    {
        get => NotNegative(SaveSystem.SCORE, SaveSystem.GetValue(SaveSystem.SCORE, 0));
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

    /// <summary>The character the player wears; one not owned, or not in the catalogue, reads as "default".</summary>
    public string ActiveCharacterId
    {
        get
        {
            var stored = SaveSystem.GetValue<string?>(SaveSystem.ACTIVE_CHARACTER_ID, CharacterConfig.DefaultCharacterId) ?? CharacterConfig.DefaultCharacterId;
            if (IsCharacterUnlocked(stored) && (_isKnownCharacter?.Invoke(stored) ?? true)) return stored;
            ReportOnce(SaveSystem.ACTIVE_CHARACTER_ID, SaveFileFormat.Quote(stored), CharacterConfig.DefaultCharacterId);
            return CharacterConfig.DefaultCharacterId;
        }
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

    /// <summary>Adds coins (a win, a gift); the sum stops at the largest int and never goes below 0.</summary>
    public void AddCoins(int amount) => Coins = Math.Max(0, SaturatingAdd(Coins, amount));

    /// <summary>Adds a level's score to the running total; the sum stops at the largest int.</summary>
    public void AddScore(int amount) => Score = Math.Max(0, SaturatingAdd(Score, amount));

    /// <summary>a + b, held at the ends of the int range instead of wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Lets the active character be checked against the catalogue the game loaded.</summary>
    public void KnowCharacters(CharacterConfig catalogue) =>
        _isKnownCharacter = id => catalogue.GetCharacterById(id).Id is not null;

    public void UnlockCharacter(string id)
    {
        SaveSystem.SetValue(SaveSystem.CHARACTER_PREFIX + id, true);
        CharacterUnlocked?.Invoke(true, id);
    }

    /// <summary>"default" is always owned; any other character once unlocked.</summary>
    public bool IsCharacterUnlocked(string id) =>
        string.Equals(id, CharacterConfig.DefaultCharacterId, StringComparison.Ordinal)
        || SaveSystem.GetValue(SaveSystem.CHARACTER_PREFIX + id, false);

    /// <summary>True while the last save did not reach the disk (disk full, folder not writable); the values are kept in memory.</summary>
    public bool SavesFailing => !SaveSystem.LastWriteSucceeded;

    /// <summary>Writes everything again after a failed save; true once the file holds it all.</summary>
    public bool RetrySave() => SaveSystem.RetryFailedWrite();

    /// <summary>Holds back the file writes of the changes made until the scope ends, then writes them at once.</summary>
    public IDisposable DeferWrites() => SaveSystem.DeferWrites();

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
        // Both advances reach the file together: a crash between them would count the win twice on the track.
        using var batch = SaveSystem.DeferWrites();
        int level = LevelProgress;
        string levelText = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int rewardProgress = LevelRewardProgress;
        if (rewardProgress != LevelRewardTrackNotStarted) LevelRewardProgress = SaturatingAdd(rewardProgress, 1);
        else if (levelText[^1] == '1') LevelRewardProgress = 2;
        LevelProgress = SaturatingAdd(level, 1);
    }

    private int NotNegative(string key, int stored)
    {
        if (stored >= 0) return stored;
        ReportOnce(key, stored, "0");
        return 0;
    }

    private void ReportOnce(string key, object stored, string readAs)
    {
        if (_log is null || !_reportedValues.Add(key + "=" + stored)) return;
        _log.Warning($"save file: {key} holds {stored}, which the game cannot use; it reads as {readAs} until the game stores a new one");
    }

    public void Dispose()
    {
        if (!_subscribed) return;
        GameController.OnGameStateChanged -= OnGameStateChanged;
        _subscribed = false;
    }
}
