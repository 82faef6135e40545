namespace Tolvane.EndToEnd;

/// <summary>
/// A test that needs a virtual screen and synthetic input: skipped, with the reason, when
/// xvfb-run, xdotool or ImageMagick's import is not installed (apt-get install xvfb xauth
/// libgl1-mesa-dri xdotool imagemagick).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var missing = new[] { "xvfb-run", "xdotool", "import" }.Where(tool => Tools.Find(tool) is null).ToArray();
        if (missing.Length > 0)
            Skip = $"needs {string.Join(", ", missing)} on the PATH (apt-get install xvfb xauth libgl1-mesa-dri xdotool imagemagick)";
    }
}

internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A table of window tests: skipped like <see cref="WindowFactAttribute"/> when the tools are missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var missing = new[] { "xvfb-run", "xdotool", "import" }.Where(tool => Tools.Find(tool) is null).ToArray();
        if (missing.Length > 0)
            Skip = $"needs {string.Join(", ", missing)} on the PATH (apt-get install xvfb xauth libgl1-mesa-dri xdotool imagemagick)";
    }
}
