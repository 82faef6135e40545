namespace Tolvane;

/// <summary>
/// The game's hub. This part holds only the process-wide events and the game state enumeration,
/// so the profile, rewards and services can be built and tested before the controller's own logic
/// (start-up, level cycle, interstitial timing) lives beside it in other partial files.
/// </summary>
public partial class GameController : Engine.Component
{
    public enum GameState
    {
        Menu = 0,
        Play = 1,
        Win = 2,
        Lose = 3,
        Pause = 4,
        Settings = 5,
        StageWin = 6,
        Shop = 7,
        DailyReward = 8,
        Loading = 9,
        LoadingLevel = 10,
    }

    /// <summary>Raised by every state change, also when the state is set to the one it already has.</summary>
    public static event Action<GameState>? OnGameStateChanged;

    /// <summary>Request to start playing (the "play" button, the end of the player's stage jump).</summary>
    public static event Action? OnPlayRequest;

    /// <summary>Request to show the daily reward screen, with the day that is due (or none).</summary>
    public static event Action<RewardConfig.Reward?>? RequestDailyReward;

    /// <summary>Raised after the profile stored a new total score.</summary>
    public static event Action<int>? OnScoreChanged;

    /// <summary>The single controller of the process; absent until one has started up.</summary>
    public static GameController? Instance { get; private set; }

    // C# lets only the declaring class raise an event; these are the doors for the other classes
    // of the game that own the moment an event happens.
    internal static void RaiseGameStateChanged(GameState state) => OnGameStateChanged?.Invoke(state);
    internal static void RaisePlayRequest() => OnPlayRequest?.Invoke();
    internal static void RaiseRequestDailyReward(RewardConfig.Reward? reward) => RequestDailyReward?.Invoke(reward);
    internal static void RaiseScoreChanged(int score) => OnScoreChanged?.Invoke(score);
}
