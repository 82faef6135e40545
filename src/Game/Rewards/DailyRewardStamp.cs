using System.Globalization;

namespace Tolvane;

/// <summary>
/// The daily reward's time stamp: the UTC moment of the last claim in 100-ns ticks since year 1,
/// kept as decimal text in the profile. One reading of it serves the catalogue, the game
/// controller's start of the daily clock and the countdown, so they never disagree on a stamp; the
/// arithmetic saturates, so no stamp, however wild, can overflow.
/// </summary>
public static class DailyRewardStamp
{
    /// <summary>Time between two daily rewards.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromHours(24);

    /// <summary>"No moment recorded yet": a new profile.</summary>
    public const long None = 0;

    /// <summary>A decimal integer, optionally signed and surrounded by blanks; false for anything else.</summary>
    public static bool TryParse(string? stored, out long ticks) =>
        long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out ticks);

    public static string Format(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A stamp further ahead of the clock than one period cannot come from a claim on this clock
    /// (the clock was wrong then, or the file was edited); read as now, it makes the player wait at
    /// most one day instead of until that date.
    /// </summary>
    public static bool IsTooFarAhead(long stamp, long now) => Elapsed(now, stamp) < -Period.Ticks;

    /// <summary>now − stamp, held at the ends of the long range instead of wrapping round.</summary>
    public static long Elapsed(long now, long stamp)
    {
        long difference = unchecked(now - stamp);
        // Overflow happened exactly when the operands' signs differ and the result's sign differs from now's.
        if (((now ^ stamp) & (now ^ difference)) < 0) return now < 0 ? long.MinValue : long.MaxValue;
        return difference;
    }

    /// <summary>Whether a full period has passed since the stamp; a clock that went back counts as not.</summary>
    public static bool IsDue(long stamp, long now) => Elapsed(now, stamp) >= Period.Ticks;

    /// <summary>What is left of the period, between minus and plus the largest span a TimeSpan holds.</summary>
    public static TimeSpan Remaining(long stamp, long now)
    {
        long elapsed = Elapsed(now, stamp);
        // Period − elapsed overflows only when elapsed is near long.MinValue: far in the future.
        long remaining = elapsed < long.MinValue + Period.Ticks ? long.MaxValue : Period.Ticks - elapsed;
        return TimeSpan.FromTicks(remaining);
    }
}
