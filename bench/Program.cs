/*
 * Runs one benchmark chosen by name, ignoring case, or the whole table, and exits with 0, or with
 * 2 for an unknown name.
 */
using Tolvane.Bench;

// Each benchmark prints its own figures; add a line here for a new one. No argument runs them all.
var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["core"] = CoreBench.Run,
    ["content"] = ContentBench.Run,
    ["ui"] = UIBench.Run,
    ["animation"] = Tolvane.Bench.Animation.AnimationBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["render"] = RenderBench.Run,
    ["level-render"] = LevelRenderBench.Run,
    ["frame-allocation"] = LevelRenderBench.RunAllocation,
    ["levels"] = LevelBench.Run,
    ["save"] = SaveBench.Run,
    ["startup"] = StartupBench.Run,
    ["allocation"] = AllocationBench.Run,
    ["interpolation"] = InterpolationBench.Run,
    ["editor"] = EditorBench.Run,
};

// An exception is not caught here, so one failing benchmark also stops those after it.
if (args.Length == 0)
{
    foreach (var (name, bench) in benchmarks)
    {
        Console.WriteLine($"== {name}");
        bench();
    }
    return 0;
}
// Only the first argument is read; the usage line builds its names from the table, so new entries
// show up by themselves.
if (!benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: dotnet run -c Release --project bench -- [{string.Join("|", benchmarks.Keys)}]");
    return 2;
}
run();
return 0;
