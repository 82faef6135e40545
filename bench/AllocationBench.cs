using System.Diagnostics.Tracing;
using System.Numerics;
using System.Collections.Concurrent;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Where steady headless play allocates: every level is loaded, played and blasted at full power
/// (as in the levels benchmark), and the runtime's allocation samples (one about every 100 KB) are
/// counted by type. Prints the bytes a frame and the types that were sampled most, so a regression
/// in the goal of zero bytes a frame can be traced to what allocates.
/// </summary>
internal static class AllocationBench
{
    public static void Run()
    {
        using var listener = new AllocationSampler();
        using var host = new HeadlessHost();
        if (GameBoot.Start(host.Runtime) is null || !host.RunUntil(() => GameController.Instance is { State: GameController.GameState.Menu }, 600))
            throw new InvalidOperationException("the main scene did not reach the menu");
        var levels = GameController.Instance!.LevelManager!;
        long frames = 0, bytes = 0;
        for (int round = 0; round < 2; round++)
        {
            if (round == 1) listener.Reset();   // the first round warms every path up
            frames = 0;
            bytes = 0;
            for (int n = 1; n <= 30; n++)
            {
                levels.Init(n);
                host.RunUntil(() => levels.ActiveLevel is { } l && l.Id == n, 120);
                GameController.RaisePlayRequest();
                host.StepSeconds(1);
                FullBlast.AtNearestHostile(levels.ActiveLevel!);
                for (int i = 0; i < 180; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    frames++;
                }
            }
        }
        IdleFrames(host, levels);
        Console.WriteLine($"allocation: {frames} frames of blasts in flight over 30 levels, {bytes / (double)frames:F0} bytes a frame on the main thread");
        Console.WriteLine("  most sampled types (samples, type):");
        foreach (var (type, count) in listener.Samples.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"  {count,6}  {type}");
    }

    /// <summary>Frames where nothing is spawned: the menu, and a level in play before the first blast.</summary>
    private static void IdleFrames(HeadlessHost host, LevelManager levels)
    {
        foreach (var n in new[] { 1, 15, 30 })
        {
            levels.Init(n);
            host.RunUntil(() => levels.ActiveLevel is { } l && l.Id == n, 120);
            host.StepSeconds(2);
            Console.WriteLine($"  level {n}, menu: {Measure(host, 600):F1} bytes a frame");
            GameController.RaisePlayRequest();
            host.StepSeconds(2);
            Console.WriteLine($"  level {n}, in play, no blast yet: {Measure(host, 600):F1} bytes a frame");
        }
    }

    private static double Measure(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private sealed class AllocationSampler : EventListener
    {
        public readonly ConcurrentDictionary<string, int> Samples = new();
        private volatile bool _on;

        public void Reset()
        {
            Samples.Clear();
            _on = true;
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            if (index >= 0 && e.Payload[index] is string type) Samples.AddOrUpdate(type, 1, (_, c) => c + 1);
        }
    }
}
