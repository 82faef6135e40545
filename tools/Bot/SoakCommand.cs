using System.Diagnostics;
using Tolvane.Engine;

namespace Tolvane.Tools.Bot;

/// <summary>The long soak from the command line: figures per level, then a summary of errors,
/// leaks (a later round of a level against its first) and the heap from level 100 to the last.</summary>
public static class SoakCommand
{
    /// <summary>Largest growth of the heap allowed from level 100 (or, in a shorter soak, the end of its first round) to the last.</summary>
    public const double HeapTolerance = 0.05;

    public static int Run(int levels, int seed)
    {
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(new HeadlessOptions { RandomSeed = seed });
        using var soak = Soak.Run(host, new SoakOptions { Levels = levels, Seed = seed, Progress = Console.Out });
        if (soak is null)
        {
            foreach (var line in host.LogLines.Errors) Console.Error.WriteLine(line.Message);
            return 1;
        }
        var errors = soak.Errors;
        var exceptions = errors.Count(e => e.Exception is not null);
        // From level 100 on in a long soak (by then every screen has been opened), else from the second round.
        int through = levels > 100 ? 99 : Math.Min(59, levels - 1);
        var (reference, lastMean) = soak.HeapMeans(through);
        double growth = soak.HeapGrowth(through);
        var at = soak.Levels[through];
        var last = soak.Levels[^1];
        var leak = soak.FirstDifference();

        Console.WriteLine();
        Console.WriteLine($"levels played: {soak.Levels.Count} in {watch.Elapsed.TotalSeconds:0} s; won by the bot: {soak.Levels.Count(l => l.Outcome == "Won")}, other bot outcomes: {soak.Levels.Count(l => l.Outcome is not "Won" and not "random input")}");
        Console.WriteLine($"error lines: {errors.Count}, of them with an exception: {exceptions}");
        foreach (var e in errors.Take(10)) Console.WriteLine("  " + e.Message);
        Console.WriteLine($"heap after level {at.Index + 1}: {at.HeapBytes / 1048576.0:0.00} MiB; after level {last.Index + 1}: {last.HeapBytes / 1048576.0:0.00} MiB ({(double)(last.HeapBytes - at.HeapBytes) / at.HeapBytes:+0.0%;-0.0%})");
        Console.WriteLine($"mean heap over the round to level {at.Index + 1}: {reference / 1048576.0:0.00} MiB; over the last round: {lastMean / 1048576.0:0.00} MiB ({growth:+0.0%;-0.0%})");
        Console.WriteLine(leak is null ? "nothing grew from round to round of levels" : "left behind: " + leak);
        bool ok = errors.Count == 0 && leak is null && growth <= HeapTolerance && soak.Levels.Count == levels;
        Console.WriteLine(ok ? "soak passed" : "soak FAILED");
        return ok ? 0 : 1;
    }
}
