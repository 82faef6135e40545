/*
 * Measures what the UI costs per call without opening a window. Build makes the widget tree and
 * returns the coin text, the one widget Run changes while measuring. Each operation goes through
 * Measure, which warms it up, times every round and counts allocated bytes, and Print writes the
 * result as a table row. The operations share one host and tree, so they run in sequence on the
 * state left by those before.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Bench;

/// <summary>
/// UI cost on a headless runtime with a shop-sized tree: ten screens of 30 widgets and a grid of 60
/// item buttons (image, icon, price text), about 500 widgets, at 540 × 960. Prints the time and the
/// bytes allocated of one layout, one hit test, a text whose number changes each frame, and whole frames.
/// </summary>
public static class UIBench
{
    private const int Rounds = 2000;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var ui = runtime.UI();
        var counter = Build(runtime);
        host.Step(60);
        // Build places 10 × 31 widgets for the screens, 1 + 60 × 3 for the shop and 1 for the
        // coins: 492, besides the canvas object itself.
        int widgets = ui.Layout().Entries.Count;
        Console.WriteLine($"ui: {widgets} widgets laid out, {ui.Canvases.Count} canvas");

        var point = new Vector2(270, 480);
        int n = 0;
        Console.WriteLine($"{"operation",-34}{"mean ms",10}{"p99 ms",9}{"bytes/call",12}");
        Print("layout of every widget", Measure(() => ui.Layout()));
        Print("hit test at the centre", Measure(() => ui.HitTest(point)));
        // n keeps counting through warm-up and rounds, so the text differs on every call; the
        // string from ToString is part of the bytes reported.
        Print("coin text changed and laid out", Measure(() => { counter.Text = (n++).ToString(); counter.Layout(); }));
        host.Input.MoveTo(point);
        Print("whole frame (input, buttons, hooks)", Measure(() => host.Step()));
        Console.WriteLine($"errors logged: {host.LogLines.Errors.Count()}");
    }

    private static UIText Build(Runtime runtime)
    {
        var scene = runtime.Scene;
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        GameObject Widget(GameObject parent, Vector2 anchor, Vector2 size)
        {
            var o = scene.CreateObject("w", parent.Transform);
            o.AddComponent<UIRect>().Place(anchor, size);
            return o;
        }
        for (int s = 0; s < 10; s++)
        {
            var screen = Widget(root, new(0.5f, 0.5f), new(1000, 1800));
            screen.AddComponent<UICanvasGroup>();
            for (int i = 0; i < 30; i++)
            {
                // Five columns by six rows: i = 7 is column 2, row 1, anchored at 0.4 + 0.1 = 0.5
                // and 1/6 + 0.08 ≈ 0.247. The inner i / 5 must stay a whole-number division to
                // give the row.
                var w = Widget(screen, new((i % 5) / 5f + 0.1f, (i / 5) / 6f + 0.08f), new(160, 120));
                if (i % 2 == 0) w.AddComponent<UIImage>();
                else w.AddComponent<UIText>().Text = "Label " + i;
            }
        }
        var shop = Widget(root, new(0.5f, 0.5f), new(1000, 1600));
        shop.AddComponent<UICanvasGroup>().Modal = true;
        for (int i = 0; i < 60; i++)
        {
            var item = Widget(shop, new((i % 6) / 6f + 0.08f, (i / 6) / 10f + 0.05f), new(150, 150));
            item.AddComponent<UIImage>();
            item.AddComponent<UIPushButton>();
            Widget(item, new(0.5f, 0.6f), new(100, 100)).AddComponent<UIImage>().RaycastTarget = false;
            Widget(item, new(0.5f, 0.1f), new(140, 40)).AddComponent<UIText>().Text = (i * 50).ToString();
        }
        var coins = Widget(root, new(0.8f, 0.95f), new(300, 100)).AddComponent<UIText>();
        coins.Text = "0";
        return coins;
    }

    private readonly record struct Figures(double MeanMs, double P99Ms, double BytesPerCall);

    private static Figures Measure(Action action)
    {
        // Warm up long enough for the JIT to settle on optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) action();
        // Allocated before the byte counter is read, so it does not count against the action.
        var times = new double[Rounds];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Index 1980 of the 2000 sorted times is p99. The cast keeps the fraction of a byte, which
        // Print then rounds.
        return new Figures(times.Average(), times[(int)(Rounds * 0.99)], bytes / (double)Rounds);
    }

    /// <summary>
    /// The column widths 34, 10, 9 and 12 match the header written in Run, so change both together.
    /// </summary>
    private static void Print(string name, Figures f) =>
        Console.WriteLine($"{name,-34}{f.MeanMs,10:0.0000}{f.P99Ms,9:0.0000}{f.BytesPerCall,12:0}");
}
