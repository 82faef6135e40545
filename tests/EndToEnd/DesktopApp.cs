using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tolvane.EndToEnd;

/// <summary>
/// The real executable, started under xvfb-run with its own data folder and X authority file,
/// so the test can send it input (xdotool) and grab the screen (import) on the same display.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _authFile;

    public string DataFolder { get; }
    public string? Display { get; private set; }
    public int? AppProcessId { get; private set; }

    private DesktopApp(Process process, string dataFolder, string authFile)
    {
        _process = process;
        DataFolder = dataFolder;
        _authFile = authFile;
    }

    public static string ArtifactsFolder
    {
        get
        {
            // Beside the repository root when running from it (artifacts/ is ignored by git), else the temp folder.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) dir = dir.Parent;
            var root = dir?.FullName ?? Path.GetTempPath();
            var folder = Path.Combine(root, "artifacts", "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>The executable's assembly, copied next to the tests by the project reference.</summary>
    public static string AssemblyPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "WindbagHeroes.dll");
            if (!File.Exists(path)) throw new FileNotFoundException($"the desktop executable is not next to the tests: {path}");
            return path;
        }
    }

    /// <summary>A copy of the executable and its content in a temporary folder, with the content
    /// spoilt by <paramref name="spoilContent"/>; returns the copy's assembly path. The folder goes
    /// with the app's data folder when the app is disposed.</summary>
    public static string CopyWithContent(Action<string> spoilContent)
    {
        var from = AppContext.BaseDirectory;
        var to = Path.Combine(Path.GetTempPath(), "windbag-e2e-app-" + Guid.NewGuid().ToString("N"));
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        spoilContent(Path.Combine(to, "content"));
        return Path.Combine(to, "WindbagHeroes.dll");
    }

    /// <param name="save">The text of a save file the game finds in its data folder at start, if any.</param>
    public static DesktopApp Start(string arguments, bool withDisplay = true, string screen = "540x960x24", string? assemblyPath = null, string? save = null)
    {
        assemblyPath ??= AssemblyPath;
        var data = Path.Combine(Path.GetTempPath(), "windbag-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (save is not null) File.WriteAllText(Path.Combine(data, "SaveData"), save);
        var auth = Path.Combine(data, "xauthority");
        var info = withDisplay
            ? new ProcessStartInfo("xvfb-run", $"-a -f {auth} -s \"-screen 0 {screen}\" dotnet \"{assemblyPath}\" {arguments}")
            : new ProcessStartInfo("dotnet", $"\"{assemblyPath}\" {arguments}");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        // Run from the data folder, so a file the window library writes on its own shows up there.
        info.WorkingDirectory = data;
        info.Environment["WINDBAG_DATA_DIR"] = data;
        info.Environment["WINDBAG_TRACE_INPUT"] = "1";
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        var process = new Process { StartInfo = info };
        var app = new DesktopApp(process, data, auth);
        process.OutputDataReceived += (_, e) => app.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => app.OnLine(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        _lines.Enqueue(line);
        var m = DisplayLine().Match(line);
        if (m.Success)
        {
            Display = m.Groups[1].Value;
            AppProcessId = int.Parse(m.Groups[2].Value);
        }
    }

    [GeneratedRegex(@"opening the window on display (\S+) \(process (\d+)\)")]
    private static partial Regex DisplayLine();

    public string Output => string.Join(Environment.NewLine, _lines);

    public bool HasLine(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for a line of output; false after the timeout or when the process ended without it.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (HasLine(text)) return true;
            if (_process.HasExited) { _process.WaitForExit(); return HasLine(text); }
            Thread.Sleep(50);
        }
        return false;
    }

    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit();   // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>Runs a tool (xdotool, import) on the app's display; returns its standard output.</summary>
    public string OnDisplay(string tool, string arguments)
    {
        var info = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Display ?? throw new InvalidOperationException("the app has not said which display it opened on");
        info.Environment["XAUTHORITY"] = _authFile;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); throw new TimeoutException($"{tool} {arguments} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {arguments} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    public int CountLines(string text) => _lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until <paramref name="text"/> has been written <paramref name="count"/> times.</summary>
    public bool WaitForLines(string text, int count, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (CountLines(text) >= count) return true;
            if (_process.HasExited) { _process.WaitForExit(); return CountLines(text) >= count; }
            Thread.Sleep(20);
        }
        return false;
    }

    private static readonly TimeSpan InputTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Runs an xdotool command that changes the pointer button or a key, then waits until
    /// the game reports the edge it caused, so the next action can never fall into the same frame
    /// however slowly the game runs.</summary>
    private void Act(string xdotool, string edgeLine)
    {
        int before = CountLines(edgeLine);
        OnDisplay("xdotool", xdotool);
        if (!WaitForLines(edgeLine, before + 1, InputTimeout))
            throw new Xunit.Sdk.XunitException($"the game did not report '{edgeLine}' after xdotool {xdotool}\n{Output}");
    }

    /// <summary>Moves the pointer there and presses the button, once the game has seen the press.</summary>
    public void PointerDown(string window, int x, int y) => Act($"mousemove --window {window} {x} {y} mousedown 1", "input: pointer down");

    public void PointerUp() => Act("mouseup 1", "input: pointer up");

    /// <summary>A click the game sees as a press and, in a later frame, a release.</summary>
    public void Click(string window, int x, int y)
    {
        PointerDown(window, x, y);
        PointerUp();
    }

    /// <summary>Presses and releases a key of the focused window; returns once the game has seen it go down.</summary>
    public void Key(string window, string key) =>
        Act($"windowfocus --sync {window} key {key}", $"input: key {key} down");

    /// <summary>Holds a key down (xdotool's name for it, the game's name in its input lines) until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string window, string xdotoolKey, string gameKey) =>
        Act($"windowfocus --sync {window} keydown {xdotoolKey}", $"input: key {gameKey} down");

    public void KeyUp(string xdotoolKey, string gameKey) => Act($"keyup {xdotoolKey}", $"input: key {gameKey} up");

    /// <summary>The window's X id, once it is mapped.</summary>
    public string WindowId() =>
        OnDisplay("xdotool", "search --sync --name \"Windbag Heroes\"").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>Asks the game (not xvfb-run) to stop, as a desktop session does at log-out.</summary>
    public void Terminate()
    {
        var pid = AppProcessId ?? throw new InvalidOperationException("the app has not said its process id");
        using var kill = Process.Start("kill", $"-TERM {pid}")!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { /* it ended between the check and the kill */ }
        }
        _process.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"e2e data folder {DataFolder} left behind: {e.Message}"); }
    }
}
