using System.Globalization;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// Decides which screen the player sees: one run of <see cref="ShowScreen"/> per game-state change,
/// the whole after-win flow (3 s pause, win screen, level reward, next level, review prompt), the
/// stacked pop-ups (settings, shop, daily rewards) and the head-up display of the level.
/// </summary>
public partial class UIController : Component
{
    public const int Menu = 0, Play = 1, Win = 2, Lose = 3, Tutorial = 4, Settings = 5, Shop = 6, Daily = 7, LevelReward = 8, Loading = 9;
    public const int WinFlowDelayMs = 3000;

    public UIText? level;
    public GameObject? bossHealthMeter;
    public GameObject?[] screens = new GameObject?[10];
    public HealthMeter? _healthMeter;
    public UITopMenu? topMenu;
    public GameObject? shopButton;
    public GameObject? videoPanel;
    public GameObject? tutorialFinger;
    public bool showTutorialFinger;
    public GameObject? stagedLevelProgress;
    public UIImage? stagedLevelProgressFiller;
    public event Action? OnNextLevelPlayRequest;
    public PauseScreen? pauseScreen;
    public LevelSelectScreen? levelSelect;
    private static bool _hasSeenTutorial;
    private Level? _level;
    public UIText? score;
    private bool _closed = true;
    private int _winFlow;
    private bool _offeredEarlierReward;
    private readonly Stack<UIScreen> _screenStack = new();
    private UIScreen? _activeScreen;
    private Tween? _stageFill;
    private readonly HashSet<int> _reportedSlots = new();

    public int OpenPopups => _screenStack.Count;
    internal static void ResetTutorial() => _hasSeenTutorial = false;

    private GameObject? Slot(int i) => i >= 0 && i < screens.Length ? screens[i] : null;
    private T? SlotComponent<T>(int i) where T : class => Slot(i)?.GetComponent<T>();

    /// <summary>The screen of a slot. A slot without it is a fault of the screen layout, said once; the
    /// step that needed it is left out, so no flow waits for a screen that is not there.</summary>
    private T? ScreenOf<T>(int slot) where T : UIScreen
    {
        var screen = SlotComponent<T>(slot);
        if (screen is null && _reportedSlots.Add(slot))
            Log.Error($"UI controller: screen slot {slot} has no {typeof(T).Name}; that screen is left out");
        return screen;
    }

    private void SetSlot(int i, bool active) => Slot(i)?.SetActive(active);
    private bool SlotActive(int i) => Slot(i)?.ActiveSelf ?? false;
    private static Inventory? Profile => GameController.Instance?.Inventory;

    protected override void OnEnable()
    {
        InputController.OnInputMeterReleased += OnInputMeterReleased;
        InputController.OnInputMeterStarted += OnInputMeterStarted;
        GameController.OnGameStateChanged += OnGameStateChanged;
        GameController.RequestDailyReward += OnRequestedDailyReward;
        Level.OnLevelScoreChanged += OnLevelScoreChanged;
        Level.OnStageCompleted += OnStageCompleted;
        GameController.OnLevelSelectRequest += OpenLevelSelect;
    }

    protected override void OnDisable()
    {
        InputController.OnInputMeterReleased -= OnInputMeterReleased;
        InputController.OnInputMeterStarted -= OnInputMeterStarted;
        GameController.OnGameStateChanged -= OnGameStateChanged;
        GameController.RequestDailyReward -= OnRequestedDailyReward;
        Level.OnLevelScoreChanged -= OnLevelScoreChanged;
        Level.OnStageCompleted -= OnStageCompleted;
        GameController.OnLevelSelectRequest -= OpenLevelSelect;
    }

    private void OnGameStateChanged(GameController.GameState state) => Tasks.Run(() => ShowScreen(state), "show screen");

    private void OnRequestedDailyReward(RewardConfig.Reward? reward) =>
        Tasks.Run(() => ShowScreen(GameController.GameState.DailyReward), "show daily reward");

    public void Init(Level levelData)
    {
        // A new level ends any win flow of the one before that is still waiting on its screens.
        _winFlow++;
        _level = levelData;
        // A replay shows the number of the level being played again, not the one the progress points at.
        int shown = GameController.Instance is { IsReplay: true } game ? game.ReplayLevel : Profile?.LevelProgress ?? 1;
        if (level is not null) level.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", shown);
        HideHealthMeter();
        ShowHealthMeter(_level);
        if (_level.StageIndex == 0 && stagedLevelProgressFiller is not null) stagedLevelProgressFiller.FillAmount = 0;
        ShowStagedLevelProgress();
        ShowBossLevelIcon();
        topMenu?.Init();
        RefreshScore();
    }

    private void RefreshScore()
    {
        if (score is null) return;
        int total = (Profile?.Score ?? 0) + (GameController.Instance?.LevelManager?.ActiveLevel?.LevelScore ?? 0);
        score.Text = total.ToString("000000", CultureInfo.InvariantCulture);
        // A row of zeros says nothing: the line shows from the first points on.
        score.GameObject.SetActive(total > 0);
    }

    private void ShowStagedLevelProgress() => stagedLevelProgress?.SetActive(_level?.IsStagedLevel ?? false);

    private static int BossHealth(Level? levelData, out bool anyBoss)
    {
        anyBoss = false;
        if (levelData is null || levelData.IsDestroyed) return 0;
        int sum = 0;
        foreach (var enemy in levelData.LevelStage.GetComponentsInChildren<Enemy>())
        {
            if (enemy.EnemyTypeEnum != Enemy.EnemyType.Boss) continue;
            anyBoss = true;
            sum += enemy.Health;
        }
        return sum;
    }

    private void ShowHealthMeter(Level? levelData)
    {
        int sum = BossHealth(levelData, out _);
        if (sum <= 0 || _healthMeter is null) return;
        _healthMeter.GameObject.SetActive(true);
        _healthMeter.Init(sum);
    }

    private void HideHealthMeter() => _healthMeter?.GameObject.SetActive(false);

    private void ShowBossLevelIcon()
    {
        BossHealth(_level, out bool anyBoss);
        bossHealthMeter?.SetActive(anyBoss);
    }

    private void OnStageCompleted(float percentageCompleted)
    {
        if (stagedLevelProgressFiller is not null)
        {
            _stageFill?.Kill();
            Runtime.Tweens.Kill(stagedLevelProgressFiller);
            _stageFill = stagedLevelProgressFiller.DOFillAmount(percentageCompleted, 1f);
        }
        ShowHealthMeter(_level);
        ShowBossLevelIcon();
    }

    private void OnLevelScoreChanged(int newScore)
    {
        if (newScore != 0) RefreshScore();
    }

    private void OnInputMeterStarted()
    {
        // Once the player charges, the play screen's reminder of how has done its work for this level.
        SlotComponent<PlayScreen>(Play)?.HideAnimatedFinger();
        if (!showTutorialFinger) return;
        SetSlot(Tutorial, true);
        ShowOnlyTutorialFinger();
    }

    // The charge hint takes the place of the other hints beside it, never stacks on them.
    private void ShowOnlyTutorialFinger()
    {
        if (tutorialFinger?.Transform.Parent is { } parent)
            foreach (var child in parent.Children) child.GameObject.SetActive(false);
        tutorialFinger?.SetActive(true);
    }

    private void OnInputMeterReleased(float value)
    {
        SetSlot(Tutorial, false);
        tutorialFinger?.SetActive(false);
    }

    private void ToggleTopButtons(bool value)
    {
        shopButton?.SetActive(value);
        topMenu?.ToggleLevelStats(value);
        topMenu?.ToggleDailyRewardButton(value);
        topMenu?.ToggleSettingsButton(value);
        SlotComponent<PlayScreen>(Play)?.ToggleRetry(value);
    }

    /// <summary>During play the keys and pad steer the hero, and between stages and while a won level
    /// celebrates before its screen they belong to no one: a Space still pressed as if to charge must not
    /// press the gift or the shop in the top bar. Menus and pop-ups take them otherwise.</summary>
    private bool KeysWorkTheScreens() => GameController.Instance?.State switch
    {
        GameController.GameState.Play or GameController.GameState.StageWin => false,
        GameController.GameState.Win => SlotActive(Win) || SlotActive(LevelReward),
        _ => true,
    };

    protected override void Update()
    {
        Runtime.UI().Input.Focus.Enabled = KeysWorkTheScreens();
        BackOnEscape();
        if (!Runtime.Input.GetKeyUp(Key.V) || topMenu is null) return;
        var bar = topMenu.GameObject;
        bar.SetActive(!bar.ActiveSelf);
        videoPanel?.SetActive(!bar.ActiveSelf);
        if (showTutorialFinger) ShowOnlyTutorialFinger();
        else tutorialFinger?.SetActive(false);
        ToggleTopButtons(bar.ActiveSelf);
    }
}
