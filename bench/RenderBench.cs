/*
 * Measures how fast the renderer draws a repeatable field of lit boxes in a real window. Run gives
 * the host two callbacks: the startup one builds the scene and picks out the SceneRenderer, and
 * AfterFrame collects one time per frame once the warm-up is over. Both write to Run's locals, so
 * the figures and mesh counters can be worked out after host.Run has returned.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench;

/// <summary>
/// Frames per second drawing 500 lit boxes at 540 × 960 in a real window (under xvfb-run this is
/// Mesa's llvmpipe software renderer), unthrottled. Prints one line of figures. RENDER_BENCH_BOXES
/// sets another number of boxes.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Unset or unparsable text gives 500; zero or a negative number parses, and Build then makes
    /// no boxes.
    /// </summary>
    private static readonly int Boxes = int.TryParse(Environment.GetEnvironmentVariable("RENDER_BENCH_BOXES"), out var n) ? n : 500;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 300;

    public static void Run()
    {
        var frameTimes = new List<double>(MeasuredFrames);
        var watch = new Stopwatch();
        SceneRenderer? renderer = null;
        int frame = 0;
        var host = new WindowHost(new WindowOptions
        {
            Title = "Windbag Heroes render bench",
            DefaultTargetFrameRate = 0,
            MaxFrames = WarmupFrames + MeasuredFrames,
            DataFolder = Path.Combine(Path.GetTempPath(), "windbag-bench"),
            AfterFrame = runtime =>
            {
                frame++;
                // The watch still holds the time since the previous callback, so it is read before
                // Restart. Frames 31 to 330 give the 300 samples.
                if (frame > WarmupFrames) frameTimes.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
            },
        });
        int code = host.Run(runtime =>
        {
            runtime.Time.TargetFrameRate = 0;
            Build(runtime);
            renderer = runtime.DrawPasses.OfType<SceneRenderer>().FirstOrDefault();
        });
        if (code != 0 || frameTimes.Count == 0)
        {
            Console.WriteLine("render: no figures (the window did not run; start it under xvfb-run -a -s \"-screen 0 540x960x24\")");
            return;
        }
        frameTimes.Sort();
        double mean = frameTimes.Average();
        double median = frameTimes[frameTimes.Count / 2];
        // With 300 sorted samples the median is index 150 and this is index 285, leaving 14 slower
        // frames above it.
        double p95 = frameTimes[(int)(frameTimes.Count * 0.95)];
        Console.WriteLine($"render: {Boxes} lit boxes at 540 x 960: {1000 / mean:0.0} fps (frame mean {mean:0.00} ms, median {median:0.00} ms, 95th percentile {p95:0.00} ms) over {frameTimes.Count} frames; drawn {renderer?.DrawnMeshes}, culled {renderer?.CulledMeshes}, mesh draw calls {renderer?.MeshDrawCalls}");
    }

    private static void Build(Runtime runtime)
    {
        var scene = runtime.Scene;
        scene.CreateObject("Scene Lighting").AddComponent<SceneLighting>();
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 20, -12);
        cam.Transform.LookAt(new Vector3(0, 0, 9));
        cam.AddComponent<Camera>().fieldOfView = 60;
        // The fixed seed repeats the same heights, turns and tints in every run, as long as the
        // draws below keep their order.
        var random = new Random(1);
        // 12 columns by 42 rows, all in view, each with its own tint (one shared mesh, one draw each).
        for (int i = 0; i < Boxes; i++)
        {
            var box = scene.CreateObject("Box " + i);
            // Box 13 is column 1, row 1: x = (1 - 5.5) * 0.8 = -3.6 and z = 0.8 - 6 = -5.2.
            box.Transform.Position = new Vector3((i % 12 - 5.5f) * 0.8f, 0.4f + (float)random.NextDouble() * 0.4f, (i / 12) * 0.8f - 6f);
            box.Transform.Rotation = Mathf.Euler(0, random.Next(0, 90), 0);
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.size = new Vector3(0.6f);
            renderer.Material.color = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
        }
    }
}
