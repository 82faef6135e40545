using System.Globalization;
using Tolvane.Engine;
using static Tolvane.GameController;

namespace Tolvane;

/// <summary>
/// Reports level progression (start, complete, fail) and two design events (character chosen, daily
/// reward claimed) by following the game's events while enabled. Owns no game state.
/// Without a client set before it wakes, it journals to the data folder (<see cref="JsonLinesAnalytics"/>).
/// </summary>
public sealed class AnalyticsListener : Component
{
    public IAnalyticsClient? Client { get; set; }

    /// <summary>The profile whose level progress names each progression: the game controller's, absent while there is none.</summary>
    public Func<Inventory?> Profile { get; set; } = () => GameController.Instance?.Inventory;

    protected override void Awake()
    {
        Client ??= new JsonLinesAnalytics(Runtime.Files, Log, Runtime.UtcClock);
        // In the game the profile is the controller's; tests may hand another one over.
        Profile ??= () => GameController.Instance?.Inventory;
        Analytics.Use(Client);
        Client.Initialize();
    }

    protected override void OnEnable()
    {
        GameController.OnGameStateChanged += OnGameStateChanged;
        Inventory.ActiveCharacterIdChanged += OnActiveCharacterIdChanged;
        RewardConfig.DailyRewardItemClaimed += OnDailyRewardItemClaimed;
    }

    protected override void OnDisable()
    {
        GameController.OnGameStateChanged -= OnGameStateChanged;
        Inventory.ActiveCharacterIdChanged -= OnActiveCharacterIdChanged;
        RewardConfig.DailyRewardItemClaimed -= OnDailyRewardItemClaimed;
    }

    /// <summary>The level as analytics names it: at least four digits ("0007", "0123", "12345").</summary>
    public static string ProgressionId(int levelProgress) => levelProgress.ToString("0000", CultureInfo.InvariantCulture);

    private void OnGameStateChanged(GameState state)
    {
        var profile = Profile();
        if (profile is null || Client is null) return;
        // Coming back from the pause screen goes on with the level already started.
        if (state == GameState.Play && GameController.Instance?.PreviousState == GameState.Pause) return;
        ProgressionStatus? status = state switch
        {
            GameState.Play => ProgressionStatus.Start,
            GameState.Win => ProgressionStatus.Complete,
            GameState.Lose => ProgressionStatus.Fail,
            _ => null,
        };
        // A replay is reported as the level played again, not the one the progress points at.
        int level = GameController.Instance is { IsReplay: true } game ? game.ReplayLevel : profile.LevelProgress;
        if (status is { } s) Client.ProgressionEvent(s, ProgressionId(level));
    }

    private void OnActiveCharacterIdChanged(string id) => Client?.DesignEvent("ActiveCharacter:" + id);

    private void OnDailyRewardItemClaimed(string rewardId) => Client?.DesignEvent("DailyReward:" + rewardId);
}
