using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Counts the managed bytes the window's main thread allocates, frame by frame, in named phases,
/// and how much of it each draw pass allocates (every pass is wrapped while watched). The rest of
/// a frame is its update: input, components, physics, tweens, and passes added after watching
/// began. With ALLOCATION_TYPES=1 the runtime's allocation samples (about one per 100 KB) name the
/// types behind the bytes.
/// The frame calls are made on the main thread; the phase calls on a thread that runs while the
/// main thread waits between frames.
/// </summary>
internal sealed class FrameAllocation
{
    private const int MaxFrames = 4096;
    private readonly List<Phase> _phases = new();
    private readonly List<CountingPass> _watched = new();
    private Phase? _current;
    private long _lastFrameEnd = -1;
    private AllocationSampler? _sampler;

    /// <summary>Called on the main thread once a frame, when the frame is done, before the benchmark's own work.</summary>
    public void FrameEnded()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_current is { } phase && _lastFrameEnd >= 0 && phase.Count < MaxFrames) phase.Frames[phase.Count++] = now - _lastFrameEnd;
    }

    /// <summary>Called on the main thread when the benchmark's work between frames is done: what it
    /// allocates (its waiting on the directing thread) is not the game's and is left out.</summary>
    public void FrameStarts() => _lastFrameEnd = GC.GetAllocatedBytesForCurrentThread();

    public void Watch(Runtime runtime)
    {
        foreach (var pass in runtime.DrawPasses.ToList())
        {
            var counting = new CountingPass(pass, this, _watched.Count);
            _watched.Add(counting);
            runtime.RemoveDrawPass(pass);
            runtime.AddDrawPass(counting);
        }
        // The samples are taken on the allocating thread and allocate themselves: only when asked for.
        if (Environment.GetEnvironmentVariable("ALLOCATION_TYPES") == "1") _sampler ??= new AllocationSampler();
    }

    public void Unwatch(Runtime runtime)
    {
        foreach (var counting in _watched)
        {
            runtime.RemoveDrawPass(counting);
            runtime.AddDrawPass(counting.Inner);
        }
        _sampler?.Dispose();
    }

    /// <summary>Starts a phase: the frames from the next one on count towards it.</summary>
    public void Begin(string name)
    {
        End();
        var phase = new Phase(name, _watched.Count);
        _phases.Add(phase);
        _current = phase;
        _sampler?.Start(phase.Samples);
    }

    public void End()
    {
        _current = null;
        _sampler?.Start(null);
    }

    public void Print()
    {
        foreach (var phase in _phases)
        {
            if (phase.Count == 0) continue;
            var frames = phase.Frames.AsSpan(0, phase.Count).ToArray();
            Array.Sort(frames);
            long total = frames.Sum();
            int allocating = frames.Count(f => f > 0);
            string what = phase.Name == "frozen" ? "game time frozen mid-blast, nothing spawning" : "blast flying on, spawning debris, dust and texts";
            Console.WriteLine($"frame allocation, {what}: mean {total / (double)frames.Length:F0} B a frame, median {frames[frames.Length / 2]} B, max {frames[^1]} B;" +
                              $" {allocating} of {frames.Length} frames allocated");
            long passes = 0;
            for (int i = 0; i < _watched.Count; i++)
            {
                passes += phase.PassBytes[i];
                Console.WriteLine($"  draw pass {_watched[i].Inner.GetType().Name,-24} {phase.PassBytes[i] / (double)frames.Length,8:F0} B a frame");
            }
            Console.WriteLine($"  {"update and the rest",-34} {(total - passes) / (double)frames.Length,8:F0} B a frame");
            if (phase.Samples.IsEmpty) continue;
            Console.WriteLine("  sampled types (samples, type):");
            foreach (var (type, count) in phase.Samples.OrderByDescending(p => p.Value).Take(12))
                Console.WriteLine($"  {count,6}  {type}");
        }
    }

    private sealed class Phase(string name, int passes)
    {
        public readonly string Name = name;
        public readonly long[] Frames = new long[MaxFrames];
        public readonly long[] PassBytes = new long[passes];
        public readonly ConcurrentDictionary<string, int> Samples = new();
        public int Count;
    }

    private sealed class CountingPass(IDrawPass inner, FrameAllocation owner, int index) : IDrawPass
    {
        public IDrawPass Inner => inner;
        public int Order => inner.Order;

        public void Draw(Runtime runtime, int screenWidth, int screenHeight)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Draw(runtime, screenWidth, screenHeight);
            if (owner._current is { } phase) phase.PassBytes[index] += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class AllocationSampler : EventListener
    {
        private volatile ConcurrentDictionary<string, int>? _into;

        public void Start(ConcurrentDictionary<string, int>? into) => _into = into;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (_into is not { } into || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            if (index >= 0 && e.Payload[index] is string type) into.AddOrUpdate(type, 1, (_, c) => c + 1);
        }
    }
}
