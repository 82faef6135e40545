using Raylib_cs;

namespace Tolvane.Engine;

/// <summary>
/// The real window: fullscreen is raylib's borderless mode (the drawing area becomes the monitor's
/// size, so the layout fills it; exclusive fullscreen keeps the old size in one corner), and the
/// windowed place is remembered while fullscreen so the game can save it.
/// </summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    private WindowBounds _windowed;

    public RaylibWindowControl() => _windowed = Current();

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            if (value) _windowed = Current();
            Raylib.ToggleBorderlessWindowed();   // toggled back, raylib restores the old size and place
        }
    }

    public WindowBounds Windowed => Fullscreen ? _windowed : Current();

    /// <summary>Moves and sizes the window, kept on a monitor that is there now.</summary>
    public WindowBounds Place(WindowBounds wanted)
    {
        var placed = WindowBounds.OnScreen(wanted, Monitors());
        Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        _windowed = placed;
        return placed;
    }

    public static IReadOnlyList<WindowBounds> Monitors()
    {
        var list = new List<WindowBounds>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowBounds((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    private static WindowBounds Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowBounds((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
