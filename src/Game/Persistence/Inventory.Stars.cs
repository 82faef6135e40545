using System.Globalization;

namespace Tolvane;

public sealed partial class Inventory
{
    /// <summary>Set while a won level is being replayed: its win leaves the level progress and the
    /// reward track where they are.</summary>
    public bool HoldProgress { get; set; }

    /// <summary>The best stars won on a level (by its number, 1 to the last level); 0 when never won,
    /// as for every level of a save from before stars were kept.</summary>
    public int GetLevelStars(int levelNumber)
    {
        string key = StarsKey(levelNumber);
        int stored = SaveSystem.GetValue(key, 0);
        if (stored is >= 0 and <= LevelStars.Max) return stored;
        int readAs = Math.Clamp(stored, 0, LevelStars.Max);
        ReportOnce(key, stored, readAs.ToString(CultureInfo.InvariantCulture));
        return readAs;
    }

    /// <summary>Keeps <paramref name="stars"/> as the level's best when it beats the stored best;
    /// returns how many stars that adds (0 when the best stands).</summary>
    public int RecordLevelStars(int levelNumber, int stars)
    {
        stars = Math.Clamp(stars, 0, LevelStars.Max);
        int best = GetLevelStars(levelNumber);
        if (stars <= best) return 0;
        SaveSystem.SetValue(StarsKey(levelNumber), stars);
        return stars - best;
    }

    private string StarsKey(int levelNumber) =>
        SaveSystem.LEVEL_STARS_PREFIX + levelNumber.ToString(CultureInfo.InvariantCulture);
}
