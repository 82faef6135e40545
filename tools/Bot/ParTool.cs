using System.Globalization;
using System.Text.RegularExpressions;
using Tolvane.Engine;

namespace Tolvane.Tools.Bot;

/// <summary>What the bot's run of one level measured: whether it won, the blasts it let off and the
/// share of the level it knocked down (the level's completion percentage, whole), beside what the
/// level file says.</summary>
public sealed record ParRun(int Level, bool Won, int Blasts, int Completion, int StoredPar, int StoredCompletion)
{
    /// <summary>The completion bar written for a par run: its share rounded down to five, less five, so a
    /// physics change that moves the share by a point or two keeps the bar the bot meets.</summary>
    public static int CompletionBarOf(int completion) => Math.Max(0, completion / 5 * 5 - 5);

    /// <summary>Par is exactly the bot's blasts; the completion bar is one the bot's run meets, and near it.</summary>
    public bool Matches => Won && Blasts == StoredPar && Completion >= StoredCompletion && Completion - StoredCompletion <= 10;

    public override string ToString() =>
        $"level {Level}: {(Won ? "won" : "NOT WON")} in {Blasts} blast(s) at {Completion}% (the level says par {StoredPar} at {StoredCompletion}%)";
}

/// <summary>
/// Measures each level's par with the bot, in a freshly booted game per level so no level's
/// measure depends on the ones before it, and writes it into the level's file. Physics, time and
/// random numbers are deterministic on the headless host, so a measure gives the same figures every run.
/// </summary>
public static partial class ParTool
{
    public static ParRun Measure(int level, string? contentRoot = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = contentRoot });
        using var session = GameSession.Boot(host) ?? throw new InvalidOperationException(
            "the game did not boot: " + string.Join(" | ", host.LogLines.Errors.Select(e => e.Message)));
        var run = new AutoplayBot(session, host.Input).Play(level);
        var played = session.Level;
        return new ParRun(level, run.Outcome == LevelOutcome.Won, played?.Blasts ?? run.Blasts,
            (int)(played?.CompletionPercentage ?? 0f), played?.par ?? 0, played?.parCompletion ?? 0);
    }

    /// <summary>Measures every level and writes the figures into the level files under <paramref name="contentRoot"/>;
    /// with <paramref name="checkOnly"/> only reports. Returns the number of levels not won or (when checking) not matching.</summary>
    public static int Run(string contentRoot, int lastLevel, bool checkOnly)
    {
        int bad = 0;
        for (int level = 1; level <= lastLevel; level++)
        {
            var run = Measure(level, contentRoot);
            Console.WriteLine(run);
            if (!run.Won || (checkOnly && !run.Matches)) { bad++; continue; }
            if (!checkOnly) Write(contentRoot, level, run.Blasts, ParRun.CompletionBarOf(run.Completion));
        }
        return bad;
    }

    public static string LevelFile(string contentRoot, int level) =>
        Path.Combine(contentRoot, "Levels", $"World-{(level - 1) / 10 + 1}", $"Level{level}.prefab.json");

    /// <summary>Sets "par" and "parCompletion" right after the Level component's type (where this tool keeps
    /// them), leaving the rest of the file as written.</summary>
    public static void Write(string contentRoot, int level, int par, int completion)
    {
        var path = LevelFile(contentRoot, level);
        var text = File.ReadAllText(path);
        var anchor = LevelComponent().Match(text);
        if (!anchor.Success) throw new InvalidDataException($"{path}: no {{ \"type\": \"Level\" }} component to put the par on");
        int end = anchor.Index + anchor.Length;
        // Figures an earlier run wrote sit right after the type.
        for (var old = Measured().Match(text, end); old.Success && old.Index == end; old = Measured().Match(text, end))
            text = text.Remove(end, old.Length);
        var fields = string.Format(CultureInfo.InvariantCulture, ", \"par\": {0}, \"parCompletion\": {1}", par, completion);
        File.WriteAllText(path, text.Insert(end, fields));
    }

    [GeneratedRegex("""\{\s*"type"\s*:\s*"Level"(?=\s*[,}])""")]
    private static partial Regex LevelComponent();

    [GeneratedRegex("""\s*,\s*"par(Completion)?"\s*:\s*-?\d+""")]
    private static partial Regex Measured();
}
