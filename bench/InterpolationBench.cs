using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench;

/// <summary>
/// How evenly a moving body crosses the screen at the 60 FPS cap, with the physics world drawing
/// bodies between steps and without, in a real window while other threads load the machine. A box
/// slides at a steady 6 m/s with no gravity; each frame its drawn position is read, and the motion
/// error is how far that frame's move differs from what the frame's length asks (speed × frame
/// time), in milliseconds of motion. Frame-time jitter (p99 − p50) is printed beside it: drawing
/// between steps cannot make frames come more evenly, it makes what they show follow the clock.
/// Needs a display.
/// </summary>
internal static class InterpolationBench
{
    private const int Frames = 600;
    private const float Speed = 6f;

    public static void Run()
    {
        using var load = new BusyThreads(Math.Max(1, Environment.ProcessorCount / 2));
        foreach (bool interpolate in new[] { false, true, false, true })
        {
            var (frameMs, motionMs) = Measure(interpolate);
            if (frameMs.Count == 0)
            {
                Console.WriteLine("interpolation: no figures (the window did not run; start it under xvfb-run)");
                return;
            }
            Console.WriteLine($"interpolation {(interpolate ? "on " : "off")}: frame p50 {P(frameMs, 0.5),6:F2} ms, p99 {P(frameMs, 0.99),6:F2} ms, jitter {P(frameMs, 0.99) - P(frameMs, 0.5),6:F2} ms;" +
                              $" motion error p50 {P(motionMs, 0.5),6:F2} ms, p99 {P(motionMs, 0.99),6:F2} ms");
        }
    }

    private static (List<double> frameMs, List<double> motionMs) Measure(bool interpolate)
    {
        var frameMs = new List<double>(Frames);
        var motionMs = new List<double>(Frames);
        GameObject? box = null;
        float lastX = float.NaN;
        var watch = new Stopwatch();
        var host = new WindowHost(new WindowOptions
        {
            Title = "interpolation bench",
            InterpolatePhysics = interpolate,
            DefaultTargetFrameRate = 60,
            MaxFrames = Frames + 30,
            DataFolder = Path.Combine(Path.GetTempPath(), "windbag-bench"),
        });
        host.Run(runtime =>
        {
            runtime.Time.TargetFrameRate = 60;
            box = SlidingBox(runtime);
            runtime.AddDrawPass(new Probe(() =>
            {
                if (box is null) return;
                double ms = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                float x = box.Transform.Position.X;
                if (runtime.Time.FrameCount > 30 && !float.IsNaN(lastX) && ms > 0)
                {
                    frameMs.Add(ms);
                    motionMs.Add(Math.Abs((x - lastX) / Speed * 1000.0 - ms));
                }
                lastX = x;
            }));
        });
        return (frameMs, motionMs);
    }

    private static GameObject SlidingBox(Runtime runtime)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 3, -12);
        camera.AddComponent<Camera>();
        runtime.Scene.Add(camera);
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(-40, 1, 40);
        var body = box.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = 0;
        box.AddComponent<BoxCollider>();
        box.AddComponent<MeshRenderer>();
        runtime.Scene.Add(box);
        body.Velocity = new Vector3(Speed, 0, 0);
        return box;
    }

    private sealed class Probe(Action read) : IDrawPass
    {
        public int Order => 500;
        public void Draw(Runtime runtime, int screenWidth, int screenHeight) => read();
    }

    /// <summary>Threads that spin until disposed, so the window shares the machine as on a busy desktop.</summary>
    private sealed class BusyThreads : IDisposable
    {
        private volatile bool _stop;
        private readonly Thread[] _threads;

        public BusyThreads(int count)
        {
            _threads = Enumerable.Range(0, count).Select(_ => new Thread(() => { while (!_stop) Thread.SpinWait(1000); }) { IsBackground = true }).ToArray();
            foreach (var t in _threads) t.Start();
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    private static double P(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
