namespace Tolvane;

/// <summary>
/// The level map as the player sees it: for each level its best stars and whether it is the level
/// the progress points at, a won level that can be replayed, or locked. Past the last level the
/// progress starts a new round over the same levels; every level has been won by then, so none is
/// locked, and the best stars of every round stay on the map.
/// </summary>
public sealed class LevelMap
{
    public enum Cell { Locked, Won, Current }

    public const int LevelsPerWorld = 10;

    private readonly Inventory _profile;

    public LevelMap(Inventory profile, int lastLevel)
    {
        _profile = profile;
        LastLevel = Math.Max(1, lastLevel);
    }

    public int LastLevel { get; }
    public int Worlds => (LastLevel + LevelsPerWorld - 1) / LevelsPerWorld;

    /// <summary>1 for the first time through the levels, 2 after the progress has wrapped once, and so on.</summary>
    public int Round => Math.Max(1, (_profile.LevelProgress - 1) / LastLevel + 1);

    public int CurrentLevel => LevelManager.MapProgress(Math.Max(1, _profile.LevelProgress), LastLevel).level;

    public Cell StateOf(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > LastLevel) return Cell.Locked;
        if (levelNumber == CurrentLevel) return Cell.Current;
        // Stars say a level was won; so does a progress past it, for saves from before stars were kept.
        bool won = _profile.GetLevelStars(levelNumber) > 0 || Round > 1 || levelNumber < CurrentLevel;
        return won ? Cell.Won : Cell.Locked;
    }

    public int Stars(int levelNumber) => _profile.GetLevelStars(levelNumber);

    /// <summary>The levels of a world (1-based), first to last.</summary>
    public IEnumerable<int> LevelsOf(int world)
    {
        int first = (world - 1) * LevelsPerWorld + 1;
        for (int n = first; n < first + LevelsPerWorld && n <= LastLevel; n++) yield return n;
    }

    public int WorldStars(int world) => LevelsOf(world).Sum(Stars);

    public int WorldMaxStars(int world) => LevelsOf(world).Count() * LevelStars.Max;
}
