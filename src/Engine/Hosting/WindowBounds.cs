namespace Tolvane.Engine;

/// <summary>A rectangle on the desktop in screen pixels, origin top-left (windows and monitors).</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public override string ToString() => FormattableString.Invariant($"{Width} x {Height} at ({X}, {Y})");

    /// <summary>
    /// Where a window asked for at <paramref name="wanted"/> should really go: as it is when its top
    /// strip (where the title bar is grabbed) lies well inside a monitor; otherwise, a window left on
    /// a monitor since unplugged, centred on the first monitor. Never larger than the monitor it
    /// ends up on. Without monitors (none reported) it is left alone.
    /// </summary>
    public static WindowBounds OnScreen(WindowBounds wanted, IReadOnlyList<WindowBounds> monitors)
    {
        if (monitors.Count == 0) return wanted;
        const int grip = 48;
        foreach (var m in monitors)
        {
            int overlapX = Math.Min(wanted.Right, m.Right) - Math.Max(wanted.X, m.X);
            bool topInside = wanted.Y >= m.Y && wanted.Y + grip <= m.Bottom;
            if (topInside && overlapX >= Math.Min(grip * 2, wanted.Width)) return Fit(wanted, m, centre: false);
        }
        return Fit(wanted, monitors[0], centre: true);
    }

    private static WindowBounds Fit(WindowBounds w, WindowBounds m, bool centre)
    {
        int width = Math.Min(w.Width, m.Width), height = Math.Min(w.Height, m.Height);
        if (centre) return new WindowBounds(m.X + (m.Width - width) / 2, m.Y + (m.Height - height) / 2, width, height);
        if (width == w.Width && height == w.Height) return w;
        // Shrunk to the monitor: keep it whole on it.
        return new WindowBounds(Math.Clamp(w.X, m.X, m.Right - width), Math.Clamp(w.Y, m.Y, m.Bottom - height), width, height);
    }
}

/// <summary>What the game may do with the window it runs in (nothing of it exists on the headless host).</summary>
public interface IWindowControl
{
    /// <summary>Covering the whole monitor without borders; false is a normal window.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The window's place and size when not fullscreen (remembered while it is).</summary>
    WindowBounds Windowed { get; }
}
