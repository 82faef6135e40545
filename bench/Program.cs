using Tolvane.Bench;

// Each benchmark prints its own figures. Name one or more (e.g. "core", "content") to run only
// those; no name runs them all. Add a line here for a new one.
var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["core"] = CoreBench.Run,
    ["content"] = ContentBench.Run,
};

var unknown = args.Where(a => !benchmarks.ContainsKey(a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"unknown benchmark {string.Join(", ", unknown)}; known: {string.Join(", ", benchmarks.Keys)}");
    return 2;
}
foreach (var (name, run) in benchmarks)
{
    if (args.Length > 0 && !args.Contains(name, StringComparer.OrdinalIgnoreCase)) continue;
    run();
    Console.WriteLine();
}
return 0;
