using System.Diagnostics;

namespace Tolvane.Bench;

/// <summary>
/// How long the real game takes to show its first frame, and to take a click on the menu's play
/// button, against a bare Raylib-cs window on the same display. The two are started alternately (a
/// fresh data folder for every run of the game) so both see the same machine. Times count from the
/// moment the process is started; the first frame is the first of the lines "loading screen drawn"
/// and "first frame drawn" (the game's own first frame, also reported apart); the menu's click is
/// the first click on the play button after which the game journals the start of a level (clicks
/// are made every few tens of milliseconds, so that figure is an upper bound). The game is timed as
/// players get it: published self-contained and compiled ahead of time (ReadyToRun) into
/// bench/bin/startup-game.
/// Goals: first frame at most 400 ms and at most 2.3 times the bare window; the click taken at most
/// 500 ms after start.
/// Needs a display of at least 540 × 960, e.g. `xvfb-run -a -s "-screen 0 1280x1024x24"`, and
/// xdotool. Set WINDBAG_STARTUP_GAME to time another build of the game (for example the plain
/// `dotnet build` output, to see what ahead-of-time compilation gives).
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
        var game = Environment.GetEnvironmentVariable("WINDBAG_STARTUP_GAME") ?? Published(root);
        var bare = Built(root, "bench/BareWindow", "BareWindow");
        Console.WriteLine($"startup: {Runs} runs each, alternating; game {game}");

        var bareFrames = new List<double>();
        var gameFrames = new List<double>();
        var gameClicks = new List<double>();
        var gameOwnFrames = new List<double>();
        Launch(bare, null, out _, out _); // the first start of anything pays for the disk cache; not counted
        for (int i = 0; i < Runs; i++)
        {
            bareFrames.Add(Launch(bare, null, out _, out _));
            var data = Directory.CreateTempSubdirectory("windbag-startup-");
            try
            {
                gameFrames.Add(Launch(game, data.FullName, out double click, out double own));
                gameClicks.Add(click);
                gameOwnFrames.Add(own);
            }
            finally
            {
                data.Delete(recursive: true);
            }
            Console.WriteLine($"  run {i + 1}: bare first frame {bareFrames[^1],6:F0} ms; game first frame {gameFrames[^1],6:F0} ms, its own first frame {gameOwnFrames[^1],6:F0} ms, menu took a click at {gameClicks[^1],6:F0} ms");
        }
        double bareMedian = Median(bareFrames), gameMedian = Median(gameFrames);
        Console.WriteLine($"  first frame, min / median: bare {bareFrames.Min():F0} / {bareMedian:F0} ms; game {gameFrames.Min():F0} / {gameMedian:F0} ms;" +
                          $" ratio of medians {gameMedian / bareMedian:F2} (goals: game at most 400 ms and 2.3 times the bare window)");
        Console.WriteLine($"  the game's own first frame (after the loading screen), min / median: {gameOwnFrames.Min():F0} / {Median(gameOwnFrames):F0} ms");
        Console.WriteLine($"  menu takes a click, min / median: {gameClicks.Min():F0} / {Median(gameClicks):F0} ms (goal at most 500 ms)");
    }

    /// <summary>Starts one program and returns the milliseconds to its first frame; for the game
    /// (a data folder given), also clicks the play button until a level starts.</summary>
    private static double Launch(string program, string? dataFolder, out double clickTaken, out double ownFirstFrame)
    {
        clickTaken = double.NaN;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dataFolder is not null) start.Environment["WINDBAG_DATA_DIR"] = dataFolder;
        var firstFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var ownFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            bool own = e.Data.Contains("first frame drawn", StringComparison.Ordinal);
            if (own || e.Data.Contains("loading screen drawn", StringComparison.Ordinal)) firstFrame.TrySetResult(clock.Elapsed.TotalMilliseconds);
            if (own) ownFrame.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!ownFrame.Task.Wait(GiveUp)) throw new InvalidOperationException($"{program} drew no frame within {GiveUp.TotalSeconds} s");
            ownFirstFrame = ownFrame.Task.Result;
            if (dataFolder is not null) clickTaken = ClickPlayUntilALevelStarts(process, dataFolder, clock);
            return firstFrame.Task.Result;
        }
        finally
        {
            Stop(process);
        }
    }

    /// <summary>The play button sits at (180, 822) of the 540 × 960 window; a click counts once the
    /// analytics journal holds the start of a level.</summary>
    private static double ClickPlayUntilALevelStarts(Process game, string dataFolder, Stopwatch clock)
    {
        string window = Xdotool("search --onlyvisible --name \"Windbag Heroes\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        if (window.Length == 0) throw new InvalidOperationException("the game's window was not found by its title");
        var journal = Path.Combine(dataFolder, "analytics.jsonl");
        while (clock.Elapsed < GiveUp && !game.HasExited)
        {
            double issued = clock.Elapsed.TotalMilliseconds;
            Xdotool($"mousemove --window {window} 180 822 mousedown 1 sleep 0.03 mouseup 1");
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

    /// <summary>Publishes the game as players get it and returns its executable.</summary>
    private static string Published(string root)
    {
        var output = Path.Combine(root, "bench", "bin", "startup-game");
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64";
        Run("dotnet", $"publish \"{Path.Combine(root, "src/Desktop")}\" -c Release -r {rid} --self-contained -p:PublishReadyToRun=true -o \"{output}\" -v q -nologo", "publishing the game");
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? "WindbagHeroes.exe" : "WindbagHeroes");
        if (!File.Exists(exe)) throw new FileNotFoundException($"no executable {exe} after publishing");
        return exe;
    }

    private static void Run(string program, string arguments, string what)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, UseShellExecute = false })
                            ?? throw new InvalidOperationException($"{program} could not be started");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{what} failed:\n{output}");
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
