using System.Diagnostics;

namespace Tolvane.Bench;

/// <summary>
/// How long the real game takes to show its first frame, and to take a click on the menu's play
/// button, against a bare Raylib-cs window on the same display. The two are started alternately (a
/// fresh data folder for every run of the game) so both see the same machine. Times count from the
/// moment the process is started; the first frame is the "first frame drawn" line both print, the
/// menu's click is the first click on the play button after which the game journals the start of a
/// level (clicks are made every few tens of milliseconds, so that figure is an upper bound).
/// Goals: first frame at most 400 ms and at most 2.3 times the bare window; the click taken at most
/// 500 ms after start.
/// Needs a display of at least 540 × 960, e.g. `xvfb-run -a -s "-screen 0 1280x1024x24"`, and
/// xdotool. Set WINDBAG_STARTUP_GAME to time another build of the game (a published one).
/// </summary>
internal static class StartupBench
{
    private const int Runs = 7;
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(15);

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped, no display (run it under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        var root = RepoRoot();
        var game = Environment.GetEnvironmentVariable("WINDBAG_STARTUP_GAME") ?? Built(root, "src/Desktop", "WindbagHeroes");
        var bare = Built(root, "bench/BareWindow", "BareWindow");
        Console.WriteLine($"startup: {Runs} runs each, alternating; game {game}");

        var bareFrames = new List<double>();
        var gameFrames = new List<double>();
        var gameClicks = new List<double>();
        Launch(bare, null, out _); // the first start of anything pays for the disk cache; not counted
        for (int i = 0; i < Runs; i++)
        {
            bareFrames.Add(Launch(bare, null, out _));
            var data = Directory.CreateTempSubdirectory("windbag-startup-");
            try
            {
                gameFrames.Add(Launch(game, data.FullName, out double click));
                gameClicks.Add(click);
            }
            finally
            {
                data.Delete(recursive: true);
            }
            Console.WriteLine($"  run {i + 1}: bare first frame {bareFrames[^1],6:F0} ms; game first frame {gameFrames[^1],6:F0} ms, menu took a click at {gameClicks[^1],6:F0} ms");
        }
        double bareMedian = Median(bareFrames), gameMedian = Median(gameFrames);
        Console.WriteLine($"  first frame, min / median: bare {bareFrames.Min():F0} / {bareMedian:F0} ms; game {gameFrames.Min():F0} / {gameMedian:F0} ms;" +
                          $" ratio of medians {gameMedian / bareMedian:F2} (goals: game at most 400 ms and 2.3 times the bare window)");
        Console.WriteLine($"  menu takes a click, min / median: {gameClicks.Min():F0} / {Median(gameClicks):F0} ms (goal at most 500 ms)");
    }

    /// <summary>Starts one program and returns the milliseconds to its first frame; for the game
    /// (a data folder given), also clicks the play button until a level starts.</summary>
    private static double Launch(string program, string? dataFolder, out double clickTaken)
    {
        clickTaken = double.NaN;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dataFolder is not null) start.Environment["WINDBAG_DATA_DIR"] = dataFolder;
        var firstFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("first frame drawn", StringComparison.Ordinal) == true) firstFrame.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!firstFrame.Task.Wait(GiveUp)) throw new InvalidOperationException($"{program} drew no frame within {GiveUp.TotalSeconds} s");
            if (dataFolder is not null) clickTaken = ClickPlayUntilALevelStarts(process, dataFolder, clock);
            return firstFrame.Task.Result;
        }
        finally
        {
            Stop(process);
        }
    }

    /// <summary>The play button sits at (270, 765) of the 540 × 960 window; a click counts once the
    /// analytics journal holds the start of a level.</summary>
    private static double ClickPlayUntilALevelStarts(Process game, string dataFolder, Stopwatch clock)
    {
        string window = Xdotool("search --onlyvisible --name \"Windbag Heroes\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        if (window.Length == 0) throw new InvalidOperationException("the game's window was not found by its title");
        var journal = Path.Combine(dataFolder, "analytics.jsonl");
        while (clock.Elapsed < GiveUp && !game.HasExited)
        {
            double issued = clock.Elapsed.TotalMilliseconds;
            Xdotool($"mousemove --window {window} 270 765 mousedown 1 sleep 0.03 mouseup 1");
            Thread.Sleep(15);
            if (LevelStarted(journal)) return issued;
        }
        throw new InvalidOperationException("the menu took no click on its play button");
    }

    private static bool LevelStarted(string journal)
    {
        try { return File.Exists(journal) && File.ReadAllText(journal).Contains("\"status\":\"start\"", StringComparison.Ordinal); }
        catch (IOException) { return false; }  // being appended to right now: look again after the next click
    }

    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        try
        {
            Process.Start("kill", $"-TERM {process.Id}")?.WaitForExit();
            if (!process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }  // it went by itself in the meantime
    }

    private static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })
                      ?? throw new InvalidOperationException("xdotool could not be started");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Builds a project in Release and returns its executable.</summary>
    private static string Built(string root, string project, string name)
    {
        using var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(root, project)}\" -c Release -v q -nologo")
                          { RedirectStandardOutput = true, UseShellExecute = false })
                          ?? throw new InvalidOperationException("dotnet could not be started");
        string output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{output}");
        var exe = Path.Combine(root, project, "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(exe)) throw new FileNotFoundException($"no executable {exe} after the build");
        return exe;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository (Windbag.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
