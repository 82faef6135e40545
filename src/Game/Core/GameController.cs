using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// The spine of the game: one long-lived component that builds the profile, loads the configuration,
/// owns the game state and drives the level cycle (load, menu, play, win or lose, next level), the
/// interstitial timing and the daily-reward check. Others reach shared services through <see cref="Instance"/>.
/// </summary>
public partial class GameController : Component
{
    public enum GameState
    {
        Menu = 0, Play = 1, Win = 2, Lose = 3, Pause = 4, Settings = 5, StageWin = 6, Shop = 7,
        DailyReward = 8, Loading = 9, LoadingLevel = 10,
    }

    public const string InterstitialTickMethod = "InterstitalTimer";

    /// <summary>Real seconds between two attempts to write a save that could not be written.</summary>
    public const float SaveRetrySeconds = 3f;

    public GameState State { get; private set; }
    public GameState PreviousState { get; private set; }
    public static event Action<GameState>? OnGameStateChanged;
    public static event Action? OnPlayRequest;
    public static event Action<RewardConfig.Reward?>? RequestDailyReward;
    public Player? player;
    public CameraController? cameraController;
    public LevelManager? levelManager;
    public InputController? inputController;
    public UIController? uiController;
    public SoundManager? soundManager;
    public TimeManager? timeManager;
    public ThemeManager? themeManager;
    private EconomyConfig _economyConfig = new();
    private CharacterConfig _characterConfig = new();
    private RewardConfig _rewardConfig = new();
    private ThemeConfig _themeConfig = new();
    private AdConfig _adConfig = new();
    private VisualConfig _visualConfig = new();
    public AdMediator? adMediator;
    public IObjectTemplate? scoreTextTemplate;
    public IObjectTemplate? smokePuffTemplate;
    public ReviewManager? reviewManager;
    public Inventory Inventory { get; private set; } = null!;

    /// <summary>The machine-side settings (picture, volumes, window) kept beside the save.</summary>
    public GameSettings Settings => GameSettings.Of(Runtime);
    public static GameController? Instance { get; private set; }
    public static event Action<int>? OnScoreChanged;
    private int _interstitialTimer;
    private Editor.TestPlayRun? _testPlay;
    private float _sinceSaveRetry;

    public LevelManager? LevelManager => levelManager;
    public SoundManager? SoundManager => soundManager;
    public TimeManager? TimeManager => timeManager;
    public EconomyConfig EconomyConfig => _economyConfig;
    public CharacterConfig CharacterConfig => _characterConfig;
    public RewardConfig RewardConfig => _rewardConfig;
    public VisualConfig VisualConfig => _visualConfig;
    internal AdConfig AdConfig => _adConfig;
    public int InterstitialTimer => _interstitialTimer;


    /// <summary>Forgets the instance (tests and a fresh boot in the same process).</summary>
    internal static void ResetInstance() => Instance = null;

    // C# lets only the declaring class raise an event; these are the doors for the other classes
    // of the game that own the moment an event happens.
    internal static void RaiseGameStateChanged(GameState state) => OnGameStateChanged?.Invoke(state);
    public static void RaisePlayRequest() => OnPlayRequest?.Invoke();
    internal static void RaiseScoreChanged(int score) => OnScoreChanged?.Invoke(score);
    internal static void RaiseRequestDailyReward(RewardConfig.Reward? reward) => RequestDailyReward?.Invoke(reward);

    protected override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed)
        {
            Scene!.Destroy(GameObject);
            return;
        }
        Instance = this;
        Scene!.MarkPersistent(GameObject);

        ReportMissingReferences();
        PlayClock = new PlayClock(Time);
        Inventory = new Inventory(Runtime.Files, Log);
        if (GameRunOptions.Of(Runtime).StartLevel is { } startLevel) Inventory.PlayFromLevelThisRun(startLevel);
        if (GameRunOptions.Of(Runtime).TestLevelFile is { } testLevel) _testPlay = new Editor.TestPlayRun(testLevel);
        GameObject.AddComponent<SettingsApplier>();
        LoadConfiguration();
        themeManager?.Initialize(_themeConfig);
        Time.TargetFrameRate = 60;
        // Sixty is also the default of the player's frame-rate setting, which may ask for another pace.
        FrameRateModes.Apply(Settings.FrameRate, Time);
        Settings.Changed += OnSettingChanged;

        OnPlayRequest += GameController_OnPlayRequest;
        if (uiController is not null) uiController.OnNextLevelPlayRequest += OnNextLevelPlayRequest;
        if (levelManager is not null) levelManager.OnLevelLoaded += OnLevelLoaded;
        Inventory.SettingsHapticsChanged += SettingsHapticsChanged;
        Inventory.SettingsSoundsChanged += SettingsSoundsChanged;
        DestructibleBlock.OnBlockDestroyedEffect += OnBlockDestroyedEffect;
        AppDomain.CurrentDomain.ProcessExit += SaveOnExit;

        // The desktop renders haptic impacts as a short shake of the main camera.
        Haptics.Use(new CameraShakeHaptics(Scene!));
        SettingsSoundsChanged(Inventory.SettingsSounds);
        SettingsHapticsChanged(Inventory.SettingsHaptics);

        SetState(GameState.Loading);
        LoadLevel();
        adMediator?.Initialize(success =>
        {
            if (success && _adConfig.ShowBanner) adMediator.Sdk?.ShowBanner();
        });
        StartInterstitalTimer();
    }

    /// <summary>Everything the controller serves is wired in content; one line names what is not,
    /// since without it a part of the game (loading, screens, sound, ads, effects) silently stays off.</summary>
    private void ReportMissingReferences()
    {
        var missing = new (string name, object? value)[]
        {
            (nameof(cameraController), cameraController), (nameof(levelManager), levelManager),
            (nameof(inputController), inputController), (nameof(uiController), uiController),
            (nameof(soundManager), soundManager), (nameof(timeManager), timeManager),
            (nameof(themeManager), themeManager), (nameof(adMediator), adMediator),
            (nameof(reviewManager), reviewManager), (nameof(scoreTextTemplate), scoreTextTemplate),
            (nameof(smokePuffTemplate), smokePuffTemplate),
        }.Where(r => r.value is null).Select(r => r.name).ToList();
        if (missing.Count > 0)
            Log.Warning($"game controller: {string.Join(", ", missing)} not set in content; those parts of the game stay off");
    }

    private void LoadConfiguration()
    {
        var configs = GameConfigs.Load(Runtime.Content, Log);
        _economyConfig = configs.Economy;
        _characterConfig = configs.Characters;
        _rewardConfig = configs.Rewards;
        _themeConfig = configs.Themes;
        _adConfig = configs.Ads;
        _visualConfig = configs.Visuals;
        _rewardConfig.Connect(Inventory, Runtime.UtcClock, Analytics.Client, _economyConfig, Log);
        Inventory.KnowCharacters(_characterConfig);
        // A game that closed during a win's screens pays the win now; its level reward is offered at the menu.
        Inventory.SettleInterruptedWin("the last win before the game closed", unlockLevelReward: false);
    }


    public void SetState(GameState state)
    {
        PreviousState = State;
        State = state;
        OnGameStateChanged?.Invoke(state);
    }

    private void LoadLevel()
    {
        Haptics.Current.Stop();
        SetState(GameState.LoadingLevel);
        if (_testPlay is not null) { _testPlay.Load(Runtime, levelManager); return; }
        if (_customLevel is not null) { levelManager?.InitTemplate(_customLevel, CustomLevelLabel); return; }
        levelManager?.Init(IsReplay ? ReplayLevel : Inventory.LevelProgress);
    }

    private void OnLevelLoaded(Level? level, bool success, int levelNumber)
    {
        if (level is not null && success)
        {
            player = level.Player;
            if (player is not null) cameraController?.Init(level.LevelStage.Transform, player.Transform, level);
            if (player is not null) inputController?.Init(player);
            uiController?.Init(level);
            themeManager?.Init(level);
            level.LevelStateChanged += OnLevelStateChanged;
            level.OnStageChanged += OnStageChanged;
            CheckDailyReward();
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load level index: {0}", levelNumber));
        }
        SetState(GameState.Menu);
    }

    private void GameController_OnPlayRequest()
    {
        SetState(GameState.Play);
        StartInterstitalTimer();
    }

    private void OnNextLevelPlayRequest()
    {
        // The retry button stays up while a level loads: a second tap must not start a second load,
        // which would never finish and would start play twice.
        if (State == GameState.LoadingLevel)
        {
            Log.Info("next level requested while a level is loading; the request is ignored");
            return;
        }
        if (State == GameState.Win && IsReplay)
        {
            ReturnToMap();
            return;
        }
        if (State == GameState.Win && IsCustomLevel)
        {
            EndCustomLevel();
            LoadLevel();
            return;
        }
        LeavePause();
        if (levelManager is not null) levelManager.OnLevelLoaded += OnNewLevelLoaded;
        CheckShowInterstitial(null);
        LoadLevel();
    }

    private void OnNewLevelLoaded(Level? level, bool success, int levelNumber)
    {
        if (levelManager is not null) levelManager.OnLevelLoaded -= OnNewLevelLoaded;
        if (level is null) return;
        SetState(GameState.Play);
        StartInterstitalTimer();
    }

    private void OnLevelStateChanged(Level.LevelState levelState)
    {
        switch (levelState)
        {
            case Level.LevelState.Win:
                // The progress the profile advances on Win, the stars and what the win earned reach the save in one write.
                using (Inventory.DeferWrites())
                {
                    if (levelManager?.ActiveLevel is { } level) RecordWin(level, keepStars: !IsCustomLevel);
                    SetState(GameState.Win);
                    _testPlay?.Won();
                    RecordWinEarnings();
                }
                break;
            case Level.LevelState.Lose: SetState(GameState.Lose); break;
            case Level.LevelState.StageWin: SetState(GameState.StageWin); break;
        }
    }

    /// <summary>What the win screens will give, kept in the save until they have given it.</summary>
    private void RecordWinEarnings()
    {
        int coins = CoinRewardForWin();
        int score = levelManager?.ActiveLevel is { IsDestroyed: false } level ? level.LevelScore : 0;
        // A replay leaves the reward track where it was, so it completes no level reward.
        Inventory.RecordWinEarnings(coins, score, IsReplay || IsCustomLevel ? null : _rewardConfig.LevelRewardCompletedByLastWin()?.Id);
    }

    private void OnStageChanged(LevelStage stage)
    {
        var level = stage.GetComponentInParent<Level>();
        if (level is not null && player is not null) cameraController?.Init(stage.Transform, player.Transform, level);
    }

    /// <summary>While saves fail, tries again every few seconds, so progress reaches the disk as soon as it has room.</summary>
    protected override void Update()
    {
        PauseOnFocusLoss();
        if (!Inventory.SavesFailing)
        {
            _sinceSaveRetry = 0;
            return;
        }
        _sinceSaveRetry += Time.UnscaledDeltaTime;
        if (_sinceSaveRetry < SaveRetrySeconds) return;
        _sinceSaveRetry = 0;
        Inventory.RetrySave();
    }

    /// <summary>
    /// The window has closed while saves were failing: one last attempt, and a plain word in the log
    /// when the progress made since the last good save goes with the game. The frame loop has ended
    /// by now, so nothing else touches the profile.
    /// </summary>
    private void SaveOnExit(object? sender, EventArgs e) => SaveBeforeExit();

    internal void SaveBeforeExit()
    {
        if (!Inventory.SavesFailing) return;
        if (Inventory.RetrySave()) Log.Info("the save could be written as the game closed; nothing is lost");
        else Log.Error("the game closes while its save still cannot be written; progress since the last good save is lost");
    }

    private void SettingsSoundsChanged(bool on) => Runtime.Audio.Paused = !on;

    private void SettingsHapticsChanged(bool on) => Haptics.Current.Enabled = on;

    private void OnSettingChanged(string key)
    {
        if (key == GameSettings.FrameRateKey) FrameRateModes.Apply(Settings.FrameRate, Time);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        OnPlayRequest -= GameController_OnPlayRequest;
        if (uiController is not null) uiController.OnNextLevelPlayRequest -= OnNextLevelPlayRequest;
        if (levelManager is not null) levelManager.OnLevelLoaded -= OnLevelLoaded;
        Inventory.SettingsHapticsChanged -= SettingsHapticsChanged;
        Inventory.SettingsSoundsChanged -= SettingsSoundsChanged;
        DestructibleBlock.OnBlockDestroyedEffect -= OnBlockDestroyedEffect;
        AppDomain.CurrentDomain.ProcessExit -= SaveOnExit;
        Settings.Changed -= OnSettingChanged;
        Inventory.Dispose();
        Instance = null;
    }
}
