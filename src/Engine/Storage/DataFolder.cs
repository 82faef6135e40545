namespace Tolvane.Engine.Storage;

/// <summary>The per-application data folder of the platform.</summary>
public static class DataFolder
{
    /// <summary>
    /// Linux: $XDG_DATA_HOME/app (or ~/.local/share/app); Windows and macOS: the user's
    /// application data folder. When <paramref name="overrideVariable"/> names an environment
    /// variable that is set, its value is the folder instead (tests, portable installs).
    /// </summary>
    public static string Default(string applicationName, string? overrideVariable = null)
    {
        var overridden = overrideVariable is null ? null : Environment.GetEnvironmentVariable(overrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, applicationName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), applicationName);
    }
}
