/*
 * Run asks Measure for one row per figure count and prints what comes back. Measure builds its own
 * headless host, fills the scene with figures and two virtual cameras, lets it settle, then times
 * the frames it steps. The host is disposed when Measure returns, so one row's figures are gone
 * before the next row is built.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Cameras;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench.Animation;

/// <summary>
/// Cost of posing figures and driving the camera, per frame: many walking, crossfading figures
/// and a brain blending between two virtual cameras. Prints a table; asserts nothing.
/// </summary>
public static class AnimationBench
{
    public static void Run()
    {
        Measure(500, frames: 600);   // lets the runtime finish compiling the hot paths first
        Console.WriteLine("figures | ms per frame (animators + brain) | bytes allocated per frame");
        foreach (int figures in new[] { 10, 50, 100, 200, 500, 1000 })
        {
            var (ms, bytes) = Measure(figures, frames: 600);
            Console.WriteLine($"{figures,7} | {ms,32:0.000} | {bytes,25:0}");
        }
    }

    private static (double ms, double bytes) Measure(int figures, int frames)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        host.Runtime.Content.RegisterAssembly(typeof(GameClips).Assembly);
        var animators = new List<Animator>();
        for (int i = 0; i < figures; i++)
        {
            var root = new GameObject("Figure" + i);
            // The parts hang under the root before the Animator is added and before the root joins
            // the scene, so both meet a complete hierarchy.
            foreach (var name in FigureParts.Names) new GameObject(name).Transform.SetParent(root.Transform, false);
            animators.Add(root.AddComponent<Animator>());
            host.Scene.Add(root);
            // Rows of 20: figure 45 stands at x 5, z 2, because i / 20 is an integer division.
            root.Transform.Position = new Vector3(i % 20, 0f, i / 20);
        }
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraBrain>().defaultBlendSeconds = 0.5f;
        host.Scene.Add(camera);
        var a = host.Scene.CreateObject("A").AddComponent<VirtualCamera>();
        var b = host.Scene.CreateObject("B").AddComponent<VirtualCamera>();
        // The cameras get opposite targets, the first and the last figure, so a blend has both a
        // position and a direction to change. This needs at least one figure.
        a.follow = b.lookAt = animators[0].Transform;
        a.lookAt = b.follow = animators[^1].Transform;

        string[] triggers = ["Walking", "Idle", "Fart Idle", "ZombieWalking"];
        host.Step(30);   // warm up: controllers read, parts bound, code jitted
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame % 30 == 0)
            {
                // Each figure moves one trigger on every 30 frames, offset by its index: figure 2
                // at frame 90 takes (2 + 3) % 4 = 1, "Idle".
                for (int i = 0; i < animators.Count; i++) animators[i].SetTrigger(triggers[(i + frame / 30) % triggers.Length]);
                // Switching b on and off gives the brain a new blend at each change; 600 frames
                // make 20 changes.
                b.Enabled = !b.Enabled;
            }
            host.Step();
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (watch.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }
}
