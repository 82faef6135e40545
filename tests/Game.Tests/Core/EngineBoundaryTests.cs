/*
 * Guards the border between engine and game from two sides. One test reads the references of the
 * compiled assemblies; the other searches the engine's source text for the game's vocabulary. The
 * second needs the source tree, which it finds by climbing from the test binaries, so it must run
 * from inside the repository.
 */
using System.Text.RegularExpressions;

namespace Tolvane.Game.Tests.Core;

/// <summary>The engine carries the game without knowing it: the game draws and simulates only through
/// the engine, and nothing in the engine's code names the game or its characters.</summary>
public class EngineBoundaryTests
{
    [Fact]
    public void The_game_reaches_the_window_and_physics_libraries_only_through_the_engine()
    {
        // Only direct references are listed, so a library the game reaches through the engine does
        // not appear.
        var referenced = typeof(GameController).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Tolvane.Engine", referenced);
        Assert.DoesNotContain("Raylib-cs", referenced);
        Assert.DoesNotContain("Jitter2", referenced);
        var engine = typeof(Engine.Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Tolvane.Game", engine);
    }

    [Fact]
    public void The_engine_source_names_none_of_the_game_or_its_characters()
    {
        string root = RepositoryRoot();
        // Words start after a non-letter, so "guidance" is no dance; "farther" is no fart.
        string[] words = ["windbag", "fart", "zombie", "minion", "boss", "hero", "friend", "rescue", "coin", "blast", "dance"];
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Engine"), "*.*", SearchOption.AllDirectories))
        {
            // Build output lies under the same folder and is not source.
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            if (!(file.EndsWith(".cs") || file.EndsWith(".md") || file.EndsWith(".csproj"))) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].ToLowerInvariant();
                // Only the start of a word is anchored, so "coins" counts as "coin", but an h
                // right after the word rules the match out. The line is already in lower case,
                // which is why a-z is enough.
                foreach (var word in words)
                    if (Regex.IsMatch(line, $"(?<![a-z]){word}(?!h)")) found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: '{word}'");
            }
        }
        Assert.True(found.Count == 0, "the engine names the game:\n" + string.Join("\n", found));
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the top of the drive, which ends the climb and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Windbag.slnx) is not above " + AppContext.BaseDirectory);
    }
}
