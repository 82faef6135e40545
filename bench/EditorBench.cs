/*
 * Run has two independent parts. The first builds a level with the editor's own operations, saves
 * it in a temporary data folder and lets Frames open it by name in a window for each size,
 * uncapped and then capped. Frames returns raw frame times, which P turns into percentiles. The
 * second part reads the shipped level as text and times one call to the bot verifier, display or
 * not.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Editor;
using Tolvane.Engine;
using Tolvane.Tools.Bot;

namespace Tolvane.Bench;

/// <summary>
/// The level editor's pace in a real window, with a level of 200 objects (crates and minions in a
/// grid over two stages) at 540 × 960 and at 1280 × 720: frame time p50 / p99 uncapped, and the
/// frames per second at the 60 cap. Then the bot's verification of the largest shipped level (30):
/// how long it takes and how many frames it plays. Needs a display for the first part.
/// </summary>
internal static class EditorBench
{
    private const int Warmup = 60, Measured = 300;

    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("windbag-editor-bench-");
        try
        {
            var document = BigLevel();
            // The store writes to the same folder that Frames later gives the window as its data
            // folder; that is how the editor finds the level by name.
            var store = new CustomLevelStore(new Engine.Storage.FileStore(data.FullName, new Logger()), new Logger());
            var problem = store.Save(document);
            // Save reports a refusal as text and success as null.
            if (problem is not null) throw new InvalidOperationException("the bench level was refused: " + problem);
            Console.WriteLine($"editor: a level of {document.ObjectCount} objects");
            // The foreach is the whole body of this if, so the else after it answers the display
            // test.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
                {
                    var uncapped = Frames(data.FullName, document.Name, w, h, cap: 0);
                    var capped = Frames(data.FullName, document.Name, w, h, cap: 60);
                    // P cannot take an empty list, so the window part ends here; the clean-up and
                    // the verification still run.
                    if (uncapped.Count == 0) { Console.WriteLine("  the window did not run"); break; }
                    // A capped frame counts as late above 1000 / 60 × 1.5 = 25 ms.
                    Console.WriteLine($"  {w} x {h}: uncapped p50 {P(uncapped, 0.5):F2} ms, p99 {P(uncapped, 0.99):F2} ms;" +
                                      $" at the 60 cap {1000.0 / capped.Average():F1} fps, p99 {P(capped, 0.99):F2} ms," +
                                      $" {capped.Count(t => t > 1000.0 / 60 * 1.5)} of {capped.Count} frames late by half a frame or more");
                }
            else Console.WriteLine("  window figures skipped: no display");
        }
        finally
        {
            data.Delete(recursive: true);
        }

        var level30 = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "World-3", "Level30.prefab.json"));
        // Started after the file is read, so only the verification is timed.
        var watch = Stopwatch.StartNew();
        var result = new BotLevelVerifier().Verify(level30, "Level 30 copy", null, CancellationToken.None);
        Console.WriteLine($"verify level 30: {result.Report} in {watch.Elapsed.TotalSeconds:F2} s, {result.Frames} frames, {result.Tries} tr{(result.Tries == 1 ? "y" : "ies")}");
    }

    private static LevelDocument BigLevel()
    {
        // The two Template keys are the ones handed to Place below; keep them the same.
        var palette = new EditorPalette
        {
            Entries =
            {
                new EditorPalette.Entry { Label = "Crate", Template = "Prefabs/Blocks/WoodCrate", Kind = EditorPalette.Kind.Block, Lift = 0.5f, World = -1 },
                new EditorPalette.Entry { Label = "Minion", Template = "Prefabs/Characters/Minion", Kind = EditorPalette.Kind.Hostile, World = -1 },
            },
        };
        var editor = new LevelEditor(palette, LevelDocument.New("Bench two hundred"));
        editor.AddStage();
        // The document's own count ends the loop, not i, so a step that adds no object is made up
        // for by a later one.
        for (int i = 0; editor.Document.ObjectCount < 200; i++)
        {
            // Even steps go to the first stage and odd ones to the second.
            editor.SelectStage(i % 2);
            // Both stages share one grid, the second set 30 further on, with 10 columns and rows
            // 1.5 apart. For i = 47: i / 2 is 23, so row 2 and column 3, which gives z = 30 + 2 +
            // 3 = 35 and x = (3 - 4.5) × 1.2 = -1.8.
            float z = (i % 2) * 30f + 2f + (i / 2) / 10 * 1.5f;
            // Multiples of 10 are even, so the minions all stand in the first stage.
            editor.Place(i % 10 == 0 ? "Prefabs/Characters/Minion" : "Prefabs/Blocks/WoodCrate", new Vector3(((i / 2) % 10 - 4.5f) * 1.2f, 0, z));
        }
        return editor.Document;
    }

    private static List<double> Frames(string data, string level, int width, int height, int cap)
    {
        var times = new List<double>();
        var watch = new Stopwatch();
        int frame = 0;
        var host = new WindowHost(new WindowOptions
        {
            Title = "editor bench",
            Width = width,
            Height = height,
            DataFolder = data,
            DefaultTargetFrameRate = cap,
            MaxFrames = Warmup + Measured,
            AfterFrame = _ =>
            {
                // The time runs from the end of one callback to the start of the next. The first
                // call finds a watch that has not started, but it falls within the 60 dropped
                // warm-up frames; frames 61 to 360 give the 300 times.
                if (++frame > Warmup) times.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
            },
        });
        host.Run(runtime =>
        {
            EditorBoot.Start(runtime, null, null, level);
            // Set after the editor has started, so this cap holds over one set during the start.
            runtime.Time.TargetFrameRate = cap;
        });
        return times;
    }

    private static double P(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        // Nearest rank: for 300 values p 0.99 gives rank 297, index 296. The clamp keeps p = 0 at
        // the first value; the list must not be empty.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
