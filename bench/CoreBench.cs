/*
 * Run builds the scene, starts the tweens and steps the host until it is warm, then hands Measure
 * four delegates in turn: the whole frame, the frame without scripted input, the update hooks and
 * the tween step. All four work on the same live runtime, so the order matters: warm-up comes
 * first, and the input source is put back after the second. The costs of making tweens and of
 * killing by owner are taken last, while the looping tweens are still alive.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Bench;

/// <summary>
/// Engine-core frame cost: 2,000 objects with a per-frame hook and 500 running tweens on a headless
/// runtime. Prints the time of whole frames and of the two phases on their own, and the bytes each
/// allocates per frame once warm (the target is zero).
/// </summary>
public static class CoreBench
{
    /// <summary>
    /// StartTweens takes transforms 0 to 449, so this must stay at 450 or more.
    /// </summary>
    private const int Objects = 2000;
    /// <summary>
    /// Ten seconds of game time at 60 frames a second. The longest tween lasts 1.3 s, so each has
    /// looped several times before anything is measured.
    /// </summary>
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;
    private const float FrameSeconds = 1f / 60f;

    public static void Run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = FrameSeconds });
        var runtime = host.Runtime;
        var transforms = BuildScene(runtime);
        string mix = StartTweens(runtime, transforms);

        Console.WriteLine($"core: {runtime.Scene.UpdaterCount} components with Update, {mix}");
        host.Step(WarmupFrames);

        var frame = Measure(MeasuredFrames, () => host.Step());
        // The headless host's scripted input lists every key each frame; the core without it:
        var source = runtime.InputSource;
        // The source is kept aside and restored below, so only this one measurement runs without
        // it.
        runtime.InputSource = null;
        var bareFrame = Measure(MeasuredFrames, () => host.Step());
        runtime.InputSource = source;
        // From here a phase is called directly, without the rest of the frame around it.
        var hooks = Measure(MeasuredFrames, () => runtime.Scene.RunUpdate());
        var tweens = Measure(MeasuredFrames, () => runtime.Tweens.Update(FrameSeconds, FrameSeconds));

        Console.WriteLine();
        Console.WriteLine($"{"phase",-28}{"mean ms",10}{"median ms",11}{"p99 ms",9}{"max ms",9}{"bytes/frame",13}");
        Print("whole frame (Runtime.Step)", frame);
        Print("  same, no scripted input", bareFrame);
        Print("hook dispatch (Update)", hooks);
        Print("tween stepping", tweens);
        Console.WriteLine();
        // The verdict uses the frame with scripted input, the dearer set-up, and is only printed:
        // a missed target does not stop the run.
        Console.WriteLine($"target: whole frame under 0.5 ms -> {(frame.Mean < 0.5 ? "met" : "NOT met")} (mean {frame.Mean:0.000} ms)");
        Console.WriteLine($"target: 0 bytes per frame for hooks and tweens -> {(hooks.BytesPerFrame == 0 && tweens.BytesPerFrame == 0 ? "met" : "NOT met")}");
        Console.WriteLine($"still running after the run: {runtime.Tweens.ActiveCount} loose tweens and sequences, {host.LogLines.Errors.Count()} errors logged");
        PrintCreationCost(runtime, transforms[0]);
        PrintOwnerKillCost(runtime);
    }

    /// <summary>Every destroyed component and object asks the runner to kill what it owns.</summary>
    private static void PrintOwnerKillCost(Runtime runtime)
    {
        const int n = 2000;
        var strangers = new object[n];
        // The owners are made before the clock starts and own no tween, so the figure is the price
        // of a search that finds nothing.
        for (int i = 0; i < n; i++) strangers[i] = new object();
        var sw = Stopwatch.StartNew();
        foreach (var s in strangers) runtime.Tweens.KillOwner(s);
        sw.Stop();
        // Milliseconds times 1000 over n gives microseconds each: 4 ms for 2000 owners prints
        // 2.00.
        Console.WriteLine($"KillOwner with {runtime.Tweens.ActiveCount} tweens alive: {sw.Elapsed.TotalMilliseconds * 1000 / n:0.00} µs a destroyed owner");
    }

    private static Transform[] BuildScene(Runtime runtime)
    {
        var transforms = new Transform[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var obj = runtime.Scene.CreateObject($"bench {i}");
            // A grid 50 wide and 40 deep: object 1234 stands at x 34, z 24.
            obj.Transform.Position = new Vector3(i % 50, 0, i / 50);
            obj.AddComponent<Spinner>();
            transforms[i] = obj.Transform;
        }
        return transforms;
    }

    /// <summary>400 loose tweens of five kinds and 50 sequences of two parts: 500 tweens, all looping forever.</summary>
    private static string StartTweens(Runtime runtime, Transform[] transforms)
    {
        var tweens = runtime.Tweens;
        // One slot for each float tween: every fifth of the 400 loose tweens is one, which makes
        // 80.
        var values = new float[80];
        for (int i = 0; i < 400; i++)
        {
            var t = transforms[i];
            Tween tween = (i % 5) switch
            {
                0 => t.DOMove(t.Position + new Vector3(0, 2, 0), 0.7f),
                1 => t.DOScale(1.5f, 0.9f),
                2 => t.DOLocalRotate(new Vector3(0, 170, 0), 1.1f),
                3 => t.DOPunchScale(new Vector3(0.3f), 0.8f, vibrato: 6),
                _ => IndexedFloat(tweens, values, i / 5),
            };
            // Kinds repeat every 5 and loop types every 2, so each kind runs with both loop types.
            // The cast walks through the ease values 0 to 30, each used 12 or 13 times.
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).SetEase((Ease)(i % 31));
        }
        for (int i = 0; i < 50; i++)
        {
            // Starts after the transforms of the loose tweens, so no transform is driven by two of
            // these animations at once.
            var t = transforms[400 + i];
            tweens.Sequence()
                .Append(t.DOMoveY(1f, 0.4f))
                .Append(t.DOJump(t.Position + new Vector3(1, 0, 0), 1f, 2, 0.6f))
                .SetLoops(-1);
        }
        // Fixed text: the counts and kinds in it have to be changed by hand along with the loops
        // above.
        return "500 tweens (400 loose: moves, scales, turns, punches, float values; 50 sequences of a move and a jump), all looping forever";
    }

    /// <summary>
    /// The index is a parameter so that each pair of closures keeps its own. Lambdas capturing the
    /// loop variable would share it and read its final value, 400, which gives slot 80, past the
    /// end.
    /// </summary>
    private static Tween IndexedFloat(TweenRunner tweens, float[] values, int index) =>
        tweens.To(() => values[index], v => values[index] = v, 10f, 1.3f);

    private readonly record struct Figures(double Mean, double Median, double P99, double Max, long BytesPerFrame);

    private static Figures Measure(int frames, Action step)
    {
        // Allocated before the first counter reading, so the array does not count as the step's.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before the sort and the averages, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // The order statistics need the sorted array: of 3000 frames the median is index 1500 and
        // p99 is index 2970. Bytes are divided as integers, so a total below the frame count, such
        // as the one stopwatch made above, comes out as 0.
        return new Figures(times.Average(), times[frames / 2], times[(int)(frames * 0.99)], times[^1], bytes / frames);
    }

    /// <summary>
    /// The column widths repeat those of the header line in Run; change them together.
    /// </summary>
    private static void Print(string name, Figures f) =>
        Console.WriteLine($"{name,-28}{f.Mean,10:0.0000}{f.Median,11:0.0000}{f.P99,9:0.0000}{f.Max,9:0.0000}{f.BytesPerFrame,13}");

    /// <summary>Making a tween allocates (the handle and its closures); that happens once per tween, not per frame.</summary>
    private static void PrintCreationCost(Runtime runtime, Transform t)
    {
        const int n = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each tween is killed at once, so a thousand of them do not pile up beside the looping
        // ones.
        for (int i = 0; i < n; i++) t.DOMoveX(1f, 1f).Kill();
        long move = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        before = GC.GetAllocatedBytesForCurrentThread();
        // The figure includes the move tween inside the sequence. The static lambda captures
        // nothing, so its delegate is reused and not paid for on each pass.
        for (int i = 0; i < n; i++) runtime.Tweens.Sequence().Append(t.DOMoveX(1f, 1f)).AppendCallback(static () => { }).Kill();
        long seq = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        runtime.Tweens.Update(0f, 0f);
        Console.WriteLine($"making a tween: DOMoveX {move} bytes, a two-part sequence {seq} bytes (once, at creation)");
    }

    /// <summary>A component with the cheapest real per-frame work: it turns a number with the frame time.</summary>
    private sealed class Spinner : Component
    {
        private float _angle;
        /// <summary>
        /// The remainder keeps the angle bounded however long the run: at 1/60 s it gains 1.5 a
        /// frame and wraps after 240 frames.
        /// </summary>
        protected internal override void Update() => _angle = (_angle + Time.DeltaTime * 90f) % 360f;
    }
}
