using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;
using Tolvane.Tools.Bot;

namespace Tolvane.Bench;

/// <summary>
/// The game's heaviest picture through the real renderer: level 30 in the night world (lamps, fog,
/// props, the stage's figures) with a full-power blast in flight and its particles, at 540 × 960 in
/// a real window (under xvfb-run: Mesa's software renderer). The bot takes aim and lets go; 14
/// frames into the flight game time is frozen, so every measured frame draws the same moment.
/// Frames are timed uncapped with the sun's shadow map on (drawn again every frame, as in play where
/// something always moves) and off, and with the map kept from a still frame, without the lamps and
/// without the world round the stages, to show their cost, alternating frame by frame so all meet
/// the same machine load; then at the 60 FPS cap with shadows on. Prints one line each, with the machine's load.
/// Then the managed bytes the main thread allocates a drawn frame: with game time still frozen
/// (nothing spawns, so any byte is the frame's own: update, drawing, text), split by draw pass, with
/// the types the runtime sampled; and with the blast let go again, where debris, dust and score texts
/// are spawned and allocate by nature. `frame-allocation` runs only the allocation part.
/// </summary>
public static class LevelRenderBench
{
    private const int Level = 30;
    private const int FramesIntoBlast = 14;
    private static readonly int Measured = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_RENDER_FRAMES"), out var n) ? n : 600;
    private const int AllocationFrames = 300;

    public static void Run() => Run(timing: true);

    public static void RunAllocation() => Run(timing: false);

    private static void Run(bool timing)
    {
        var input = new ScriptedInput(540, 960);
        var go = new SemaphoreSlim(0);
        var done = new SemaphoreSlim(0);
        var watch = new Stopwatch();
        Thread? director = null;
        bool finished = false;
        double lastFrame = -1;
        var on = new List<double>();
        var kept = new List<double>();
        var off = new List<double>();
        var noLamps = new List<double>();
        var noWorld = new List<double>();
        var capped = new List<double>();
        List<double>? sink = null;
        string? problem = null;
        int casters = 0, drawn = 0, lights = 0, calls = 0;
        var allocation = new FrameAllocation();

        void Step(int frames)
        {
            for (int i = 0; i < frames && !finished; i++)
            {
                go.Release();
                done.Wait();
            }
        }

        // Apart from the frame hook: a lambda in the hook capturing its runtime would allocate on
        // every frame, which the allocation figures would count.
        void StartDirector(Runtime runtime)
        {
            watch.Start();
            director = new Thread(() =>
            {
                try { problem = Direct(runtime, input, Step, list => sink = list, timing, on, kept, off, noLamps, noWorld, capped, allocation, out casters, out drawn, out lights, out calls); }
                catch (Exception e) { problem = "stopped on an error: " + e; }
                finished = true;
                go.Release();
            }) { IsBackground = true };
            director.Start();
        }

        var host = new WindowHost(new WindowOptions
        {
            Title = "Windbag Heroes level render bench",
            DefaultTargetFrameRate = 0,
            DataFolder = Path.Combine(Path.GetTempPath(), "windbag-level-bench-" + Environment.ProcessId),
            AfterFrame = runtime =>
            {
                // The time since the last frame ended is this frame's: it goes to the list chosen for it.
                allocation.FrameEnded();
                double now = watch.Elapsed.TotalMilliseconds;
                if (sink is not null && lastFrame >= 0) sink.Add(now - lastFrame);
                lastFrame = now;
                if (director is null) StartDirector(runtime);
                else done.Release();
                if (!finished) go.Wait();
                else runtime.Quit();
                // What the director changed between frames (the variant's settings) is not the frame's cost.
                lastFrame = watch.Elapsed.TotalMilliseconds;
                allocation.FrameStarts();
            },
        });
        int code = host.Run(runtime => runtime.InputSource = input);
        if (code != 0 || problem is not null || (timing && on.Count == 0))
        {
            Console.WriteLine($"level render: no figures ({problem ?? "the window did not run; start it under xvfb-run -a -s \"-screen 0 1280x1024x24\""})");
            return;
        }
        Console.WriteLine($"level render: level {Level}, full blast in flight, 540 x 960, {drawn} meshes drawn in {calls} calls, {casters} shadow casters, {Math.Min(lights, 4)} of {lights} lamps lit; machine load {LoadAverage()}");
        if (timing)
        {
            Console.WriteLine($"level render: uncapped, shadows on:  {Figures(on)}");
            Console.WriteLine($"level render: uncapped, shadows on, map kept (nothing moved): {Figures(kept)}");
            Console.WriteLine($"level render: uncapped, shadows off: {Figures(off)}");
            Console.WriteLine($"level render: uncapped, shadows on, no lamps: {Figures(noLamps)}");
            Console.WriteLine($"level render: uncapped, shadows on, no world round the stages: {Figures(noWorld)}");
            Console.WriteLine($"level render: 60 FPS cap, shadows on: {Figures(capped)}");
        }
        allocation.Print();
    }

    private static string? Direct(Runtime runtime, ScriptedInput input, Action<int> step, Action<List<double>?> measureInto, bool timing,
        List<double> on, List<double> kept, List<double> off, List<double> noLamps, List<double> noWorld, List<double> capped, FrameAllocation allocation,
        out int casters, out int drawn, out int lights, out int calls)
    {
        casters = drawn = lights = calls = 0;
        using var session = GameSession.Boot(runtime, step);
        if (session is null) return "the game did not reach the menu";
        session.Game.Inventory.LevelProgress = Level;
        int flying = -1;
        bool frozen = false;
        var bot = new AutoplayBot(session, input)
        {
            MaxBlasts = 1,
            AfterFrame = _ =>
            {
                if (frozen) return;
                if (runtime.Scene.FindObjectOfType<FartSphere>() is not null) flying++;
                if (flying == FramesIntoBlast) { runtime.Time.TimeScale = 0; frozen = true; }
            },
        };
        // The bot waits for its blast to play out; with game time frozen it gives up after its own
        // frame limits, which is when the scene holds the blast mid-flight.
        bot.Play(Level);
        if (!frozen) return "the blast never flew";
        var renderer = runtime.DrawPasses.OfType<SceneRenderer>().FirstOrDefault();
        var lighting = SceneLighting.For(runtime.Scene);
        runtime.Time.TargetFrameRate = 0;
        step(30);

        // Interleaved: each list gets the frame drawn with its own setting. In play something always
        // moves (the hero breathes, blocks fall), so the sun's map is drawn every frame: the hero is
        // nudged a hair each frame to make it so. Besides that, shadows off, a still frame whose map
        // is kept, and frames without the lamps or without the world round the stages show what
        // each costs.
        var lamps = runtime.Scene.FindObjectsOfType<PointLight>();
        var world = runtime.Scene.FindObjectOfType<StageWorld>()?.GameObject;
        var hero = runtime.Scene.FindObjectOfType<Player>()?.Transform;
        const int Variants = 5;
        for (int i = 0; timing && i < Measured * Variants; i++)
        {
            int variant = i % Variants;
            lighting.shadows = variant != 2;
            foreach (var lamp in lamps) lamp.Enabled = variant != 3;
            world?.SetActive(variant != 4);
            if (hero is not null && variant != 1) hero.Position += new System.Numerics.Vector3(0, (i / Variants) % 2 == 0 ? 1e-4f : -1e-4f, 0);
            runtime.Time.TimeScale = 0;
            measureInto(variant switch { 0 => on, 1 => kept, 2 => off, 3 => noLamps, _ => noWorld });
            step(1);
        }
        measureInto(null);
        foreach (var lamp in lamps) lamp.Enabled = true;
        world?.SetActive(true);
        lighting.shadows = true;
        step(2);
        casters = renderer?.ShadowCasters ?? 0;
        drawn = renderer?.DrawnMeshes ?? 0;
        calls = renderer?.MeshDrawCalls ?? 0;
        lights = RenderWorld.Of(runtime).PointLightList.Count;

        if (timing)
        {
            runtime.Time.TargetFrameRate = 60;
            step(30);
            measureInto(capped);
            step(Measured);
            measureInto(null);
            runtime.Time.TargetFrameRate = 0;
        }

        // Allocation: warmed up by the frames above, every draw pass counted on its own.
        step(60);
        allocation.Watch(runtime);
        step(1);
        allocation.Begin("frozen");
        step(AllocationFrames);
        runtime.Time.TimeScale = 1;
        allocation.Begin("flying");
        step(AllocationFrames);
        allocation.End();
        allocation.Unwatch(runtime);
        return null;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    private static string Figures(List<double> frames)
    {
        var sorted = frames.OrderBy(f => f).ToList();
        double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
        return $"p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, mean {sorted.Average():0.00} ms over {sorted.Count} frames";
    }
}
