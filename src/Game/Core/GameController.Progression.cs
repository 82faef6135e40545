namespace Tolvane;

/// <summary>What a won level earned: the stars of this run against the level's best before it, and the blasts against par.</summary>
public sealed record WinResult(int LevelNumber, int Stars, int PreviousBest, int Blasts, int Par, bool Replay)
{
    public int StarsGained => Math.Max(0, Stars - PreviousBest);
}

public partial class GameController
{
    /// <summary>Raised when the player should see the level map again (after a won replay).</summary>
    public static event Action? OnLevelSelectRequest;

    /// <summary>The level number being replayed instead of the level at the progress; 0 when none.</summary>
    public int ReplayLevel { get; private set; }

    public bool IsReplay => ReplayLevel > 0;

    /// <summary>The result of the last won level; kept until the next win.</summary>
    public WinResult? LastWin { get; private set; }

    /// <summary>The level number the progress points at (1 to the last level).</summary>
    public int CurrentLevelNumber => LevelManager.MapProgress(Inventory.LevelProgress, LastLevel).level;

    public int LastLevel => levelManager is { lastLevel: > 0 } lm ? lm.lastLevel : 30;

    /// <summary>Keeps the stars of a won level (the best stays) before the game enters <see cref="GameState.Win"/>.</summary>
    private void RecordWin(Level level, bool keepStars = true)
    {
        int previous = keepStars ? Inventory.GetLevelStars(level.Id) : 0;
        int stars = level.Stars;
        if (keepStars) Inventory.RecordLevelStars(level.Id, stars);
        LastWin = new WinResult(level.Id, stars, previous, level.Blasts, level.par, IsReplay);
    }

    /// <summary>
    /// Coins the win screen pays for the level just won. A first win pays the economy's reward for the
    /// progress. A replay pays a third of that level's reward for each star it adds to the level's best,
    /// and nothing when it adds none, so replaying cannot be farmed.
    /// </summary>
    public int CoinRewardForWin()
    {
        if (IsCustomLevel) return 0;
        if (LastWin is not { Replay: true } replay) return _economyConfig.GetCoinReward(Inventory.LevelProgress);
        return ReplayCoins(_economyConfig.GetCoinReward(replay.LevelNumber + 1), replay.StarsGained);
    }

    public static int ReplayCoins(int firstWinCoins, int starsGained) =>
        starsGained <= 0 ? 0 : Math.Max(1, firstWinCoins * Math.Min(starsGained, LevelStars.Max) / LevelStars.Max);

    /// <summary>
    /// Plays a level chosen on the map: the level at the progress as usual, or a won level as a
    /// replay, which leaves the progress and the reward track alone. A locked level is refused.
    /// </summary>
    public bool PlayLevel(int levelNumber)
    {
        var map = new LevelMap(Inventory, LastLevel);
        var cell = map.StateOf(levelNumber);
        if (cell == LevelMap.Cell.Locked)
        {
            Log.Warning($"level {levelNumber} is locked; the map cannot start it");
            return false;
        }
        if (State == GameState.LoadingLevel)
        {
            Log.Info($"level {levelNumber} chosen while a level is loading; the choice is ignored");
            return false;
        }
        LeavePause();
        EndCustomLevel();
        ReplayLevel = cell == LevelMap.Cell.Current ? 0 : levelNumber;
        Inventory.HoldProgress = IsReplay;
        if (levelManager is not null) levelManager.OnLevelLoaded += OnNewLevelLoaded;
        LoadLevel();
        return true;
    }

    /// <summary>Leaves the level being played for the menu, with the level at the progress loaded fresh behind it.</summary>
    public void QuitToMenu()
    {
        if (State == GameState.LoadingLevel) return;
        LeavePause();
        EndReplay();
        EndCustomLevel();
        LoadLevel();
    }

    private void EndReplay()
    {
        ReplayLevel = 0;
        Inventory.HoldProgress = false;
    }

    /// <summary>After a won replay: the level at the progress is loaded into the menu and the map opens over it.</summary>
    private void ReturnToMap()
    {
        EndReplay();
        if (levelManager is not null) levelManager.OnLevelLoaded += OnMapLevelLoaded;
        LoadLevel();
    }

    private void OnMapLevelLoaded(Level? level, bool success, int levelNumber)
    {
        if (levelManager is not null) levelManager.OnLevelLoaded -= OnMapLevelLoaded;
        OnLevelSelectRequest?.Invoke();
    }
}
