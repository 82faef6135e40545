using System.Diagnostics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The editor's test play: the game started again in a window of its own on one level file, with a
/// fresh data folder that is thrown away afterwards, so a test never touches the player's progress.
/// The editor waits on the returned task and stays as it was meanwhile.
/// </summary>
public static class TestPlay
{
    public static Task Start(string levelFile, Logger log)
    {
        var data = Directory.CreateTempSubdirectory("windbag-test-play-");
        var start = Self($"--play-level \"{levelFile}\" --data-dir \"{data.FullName}\" --windowed");
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started for a test play");
        log.Info($"test play of {Path.GetFileName(levelFile)} started (process {process.Id})");
        return process.WaitForExitAsync().ContinueWith(_ =>
        {
            log.Info($"test play ended with code {process.ExitCode}");
            process.Dispose();
            try { data.Delete(recursive: true); }
            catch (IOException e) { log.Warning($"test play folder {data.FullName} left behind: {e.Message}"); }
        }, TaskScheduler.Default);
    }

    /// <summary>The level editor in a window of its own, over the same data folder (its levels are the player's).</summary>
    public static void OpenEditor(string dataFolder, Logger log)
    {
        try
        {
            using var process = Process.Start(Self($"--editor --data-dir \"{dataFolder}\" --windowed"));
            log.Info($"the level editor was opened (process {process?.Id})");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"the level editor could not be opened: {e.Message}");
        }
    }

    /// <summary>This program again: the executable itself, or the dotnet host with this assembly.</summary>
    private static ProcessStartInfo Self(string arguments)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        bool host = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var dll = typeof(TestPlay).Assembly.Location;
        return new ProcessStartInfo(exe, host ? $"\"{dll}\" {arguments}" : arguments) { UseShellExecute = false };
    }
}
