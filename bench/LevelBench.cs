using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Content;
using Tolvane.Engine.Physics;

namespace Tolvane.Bench;

/// <summary>
/// What the shipped levels cost on the headless host, with the whole game booted from its main scene.
/// Loads: for each of the thirty levels, the time from asking the loader for it (an empty loader, so
/// nothing waits for an old level to go) to its report that the level is in place: reading the file,
/// parsing it, building and placing the objects. "first" is the first time the level is asked for in
/// this process; "reread" reads and parses the file again (template cache cleared); "warm" builds it
/// from the cached template. Targets: first at most 10 ms, warm at most 5 ms. Frames: physics plus
/// game logic while a full-power blast is in flight, with the heaviest level (most rigid bodies and
/// colliders) marked; target p99 under 4 ms.
/// </summary>
internal static class LevelBench
{
    private const int Levels = 30;
    private const int LoadRepeats = 20;
    private const int BlastRepeats = 12;
    private const int FlightFrames = 180;

    public static void Run()
    {
        using var host = new HeadlessHost();
        if (GameBoot.Start(host.Runtime) is null || !host.RunUntil(() => GameController.Instance is { State: GameController.GameState.Menu }, 600))
            throw new InvalidOperationException("the main scene did not reach the menu: " + string.Join(" | ", host.LogLines.Errors.Select(e => e.Message)));
        var game = GameController.Instance!;
        var levels = game.LevelManager!;

        Console.WriteLine("levels: asking the loader to OnLevelLoaded, file read, parsed, built and placed (ms; targets first <= 10, warm <= 5)");
        Console.WriteLine($"{"level",6} {"bodies",7} {"colliders",10} {"first",8} {"reread",8} {"warm",8} {"warm max",9}");
        int heaviest = 1, heaviestWeight = -1;
        var firsts = new List<double>();
        var warms = new List<double>();
        var content = host.Runtime.Content;
        for (int n = 1; n <= Levels; n++)
        {
            // Level 1 was read at boot: forget it so its first figure includes the read and parse too.
            if (n == 1) content.ClearTemplateCache();
            double first = MeasureLoad(host, levels, n);
            var rereads = new List<double>();
            for (int i = 0; i < LoadRepeats / 4; i++)
            {
                content.ClearTemplateCache();
                rereads.Add(MeasureLoad(host, levels, n));
            }
            var times = new List<double>();
            for (int i = 0; i < LoadRepeats; i++) times.Add(MeasureLoad(host, levels, n));
            var level = levels.ActiveLevel!;
            int bodies = level.GetComponentsInChildren<Rigidbody>().Length;
            int colliders = level.GetComponentsInChildren<Collider>().Length;
            if (bodies + colliders > heaviestWeight) { heaviest = n; heaviestWeight = bodies + colliders; }
            firsts.Add(first);
            warms.Add(Percentile(times, 0.5));
            Console.WriteLine($"{n,6} {bodies,7} {colliders,10} {first,8:F2} {Percentile(rereads, 0.5),8:F2} {Percentile(times, 0.5),8:F2} {times.Max(),9:F2}");
        }
        Console.WriteLine($"  worst first load {firsts.Max():F2} ms (level {firsts.IndexOf(firsts.Max()) + 1}); worst warm median {warms.Max():F2} ms (level {warms.IndexOf(warms.Max()) + 1})");

        Console.WriteLine("levels: physics + game logic per frame with a full-power blast in flight (ms; target p99 < 4)");
        Console.WriteLine($"{"level",6} {"frames",7} {"median",8} {"p99",8} {"max",8} {"bytes/frame",12}");
        for (int n = 1; n <= Levels; n++)
        {
            var frames = new List<double>();
            long allocated = 0;
            for (int i = 0; i < BlastRepeats; i++) frames.AddRange(MeasureBlast(host, levels, n, ref allocated));
            string mark = n == heaviest ? "  <- heaviest (most bodies and colliders)" : "";
            Console.WriteLine($"{n,6} {frames.Count,7} {Percentile(frames, 0.5),8:F3} {Percentile(frames, 0.99),8:F3} {frames.Max(),8:F3} {allocated / frames.Count,12}{mark}");
        }
        foreach (var root in host.Scene.Roots.ToArray()) host.Scene.Destroy(root.GameObject);
        host.Step();
    }

    /// <summary>Empties the loader, then times one load from the request to the report. The loader
    /// reads the file in the resume phase of the next frame, so the figure also holds the rest of that
    /// one frame of an idle menu (a few microseconds).</summary>
    private static double MeasureLoad(HeadlessHost host, LevelManager levels, int number)
    {
        foreach (var child in levels.Transform.Children.ToArray()) host.Scene.Destroy(child.GameObject);
        host.RunUntil(() => levels.Transform.ChildCount == 0, 60);

        long reported = 0;
        void OnLoaded(Level? level, bool success, int n) => reported = Stopwatch.GetTimestamp();
        levels.OnLevelLoaded += OnLoaded;
        long asked = Stopwatch.GetTimestamp();
        levels.Init(number);
        host.RunUntil(() => reported != 0, 60);
        levels.OnLevelLoaded -= OnLoaded;
        if (reported == 0 || levels.ActiveLevel is null) throw new InvalidOperationException($"level {number} did not load");
        return Stopwatch.GetElapsedTime(asked, reported).TotalMilliseconds;
    }

    /// <summary>Loads the level, starts play, turns the hero to the nearest hostile, lets off a full-power
    /// blast and times every frame of its flight, adding what the main thread allocated to <paramref name="allocated"/>.</summary>
    private static List<double> MeasureBlast(HeadlessHost host, LevelManager levels, int number, ref long allocated)
    {
        MeasureLoad(host, levels, number);
        GameController.RaisePlayRequest();
        host.StepSeconds(1);
        FullBlast.AtNearestHostile(levels.ActiveLevel!);

        var times = new List<double>(FlightFrames);
        for (int i = 0; i < FlightFrames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        return times;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
