/*
 * Run calls Measure for three level sizes, and each call works in a content folder of its own
 * under the temp path. Measure writes a block template and a generated level there, opens a
 * headless host on the folder, times one LoadTemplate and then averages repeated builds of that
 * template. The folder is deleted at the end, also when loading throws.
 */
using System.Diagnostics;
using System.Text;
using Tolvane.Engine;
using Tolvane.Engine.Content;

namespace Tolvane.Bench;

/// <summary>
/// What a level costs to read and to build: a generated level of N block instances (each a nested
/// template with a rigid body, a box collider, a child and an override of its mass).
/// Prints a table: first read (parse and check), one build, and the bytes one build allocates.
/// </summary>
internal static class ContentBench
{
    public static void Run()
    {
        Console.WriteLine("content: level templates (read once, then built per load)");
        Console.WriteLine($"{"blocks",8} {"read ms",10} {"build ms",10} {"build KB",10} {"objects",8}");
        foreach (int blocks in new[] { 50, 200, 800 }) Measure(blocks);
    }

    private static void Measure(int blocks)
    {
        // The random suffix keeps runs that overlap from writing into each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "windbag-bench-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "Prefabs/Block", """
            { "name": "Block", "tag": "Block",
              "components": [ { "type": "Rigidbody", "mass": 2, "useGravity": true },
                              { "type": "BoxCollider", "size": [1, 0.5, 1] } ],
              "children": [ { "name": "Visual", "scale": [1, 0.5, 1] } ] }
            """);
            Write(root, "Levels/Bench", Level(blocks));
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it reads from.
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = root });

            // The clock starts once the host exists, so its start-up is not part of the read time.
            var clock = Stopwatch.StartNew();
            var template = host.Runtime.Content.LoadTemplate("Levels/Bench")
                ?? throw new InvalidOperationException("the bench level did not load: " + string.Join(" | ", host.LogLines.Errors.Select(e => e.Message)));
            double readMs = clock.Elapsed.TotalMilliseconds;

            template.Build(host.Runtime); // warm the reflection caches
            const int builds = 20;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            GameObject? last = null;
            for (int i = 0; i < builds; i++) last = template.Build(host.Runtime);
            double buildMs = clock.Elapsed.TotalMilliseconds / builds;
            // Integer division: whole bytes a build, averaged over the 20 timed builds and without
            // the warming one.
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / builds;

            // The builds are alike, so counting the last is enough. With 50 blocks: the root, 50
            // blocks with one child each and the watcher, 102 objects.
            int objects = Count(last!.Transform);
            Console.WriteLine($"{blocks,8} {readMs,10:0.00} {buildMs,10:0.000} {bytes / 1024.0,10:0.0} {objects,8}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Counts the transform itself and then its whole subtree; a leaf gives 1.
    /// </summary>
    private static int Count(Transform t) => 1 + t.Children.Sum(Count);

    private static string Level(int blocks)
    {
        var text = new StringBuilder("{ \"name\": \"Bench\", \"children\": [\n");
        for (int i = 0; i < blocks; i++)
        {
            // Blocks fill layers of 20 by 20, each layer 0.5 higher, the height of a block. Block
            // 425 goes to x 5, y 0.5, z 1, since 425 / 20 % 20 is 1.
            text.Append($"  {{ \"template\": \"Prefabs/Block\", \"id\": \"b{i}\", \"position\": [{i % 20}, {i / 400 * 0.5}, {i / 20 % 20}], ");
            text.Append($"\"overrides\": {{ \"\": {{ \"Rigidbody\": {{ \"mass\": {1 + i % 3} }} }} }} }},\n");
        }
        // This last child has no comma after it and so closes the list that the block lines, each
        // ending in a comma, leave open.
        text.Append("  { \"name\": \"Watcher\", \"components\": [ { \"type\": \"Rigidbody\" } ] }\n] }");
        return text.ToString();
    }

    private static void Write(string root, string key, string json)
    {
        // The key becomes a file path through the engine's own rule, so a later load by the same
        // key finds the file.
        var path = Path.Combine(root, Tolvane.Engine.Content.ContentAddress.FileOf(key));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
