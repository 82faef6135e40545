using Tolvane.Bench;

// Each benchmark prints its own figures; add a line here for a new one.
var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["render"] = RenderBench.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: dotnet run -c Release --project bench -- <{string.Join("|", benchmarks.Keys)}>");
    return args.Length == 0 ? 0 : 2;
}
run();
return 0;
