namespace Tolvane.Engine;

/// <summary>Whether a window can be opened at all. Opening one without a display kills the process, so ask first.</summary>
public static class WindowDisplay
{
    /// <summary>
    /// Null when a display is there to open a window on; otherwise the reason, in words for the
    /// person starting the game. Only Linux and the BSDs need a display server named in the environment.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, bool needsDisplayServer)
    {
        if (!needsDisplayServer) return null;
        bool x11 = !string.IsNullOrWhiteSpace(environment("DISPLAY"));
        bool wayland = !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
        if (x11 || wayland) return null;
        return "no display to open the window on: DISPLAY is not set (run it on a desktop, or under xvfb-run for a virtual screen)";
    }

    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
