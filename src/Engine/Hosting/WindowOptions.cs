using Tolvane.Engine.Audio;

namespace Tolvane.Engine;

/// <summary>What the window host is asked to do.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title bar.</summary>
    public string Title { get; init; } = "Tolvane";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Top-left corner on the desktop; centred when not given. A place on no monitor is brought back onto one.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }

    /// <summary>Open covering the monitor (borderless); F11 and the game switch it later.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window's icon, a PNG (absolute, or relative to the content folder).</summary>
    public string? IconPath { get; init; }

    /// <summary>Called once before the window closes, with the window as it is then (the game saves its place here).</summary>
    public Action<Runtime, IWindowControl>? BeforeClose { get; init; }

    /// <summary>Frames per second aimed for when the game has not set one; 0 runs unthrottled.</summary>
    public int DefaultTargetFrameRate { get; init; } = 60;

    /// <summary>Draw moving bodies between their last two physics steps, so motion stays even when
    /// frames and steps do not line up (the simulation itself is not changed).</summary>
    public bool InterpolatePhysics { get; init; } = true;

    public string? ContentRoot { get; init; }

    /// <summary>Data folder (save file, log); the platform's per-user folder named <see cref="DataFolderName"/> when not given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Name of the per-user data folder (one per game, so two games never share a save).</summary>
    public string DataFolderName { get; init; } = "Tolvane";

    /// <summary>An environment variable that, when set, names the data folder instead (tests, portable installs).</summary>
    public string? DataFolderVariable { get; init; }

    /// <summary>The log file's name in the data folder.</summary>
    public string LogFileName { get; init; } = "tolvane.log";

    /// <summary>Quit by itself after this many frames (tests, benchmarks); 0 runs until closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Write a PNG of the screen after drawing frame <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>Makes the audio backend once the window is open (the window's audio device needs it).</summary>
    public Func<Logger, IAudioBackend>? AudioFactory { get; init; }

    /// <summary>Writes an information line for every pointer and key press and release the game sees,
    /// so a window test can wait until its last action was taken before it sends the next.</summary>
    public bool TraceInput { get; init; }

    /// <summary>
    /// Work run on a worker thread while the window opens, given the content folder; the host waits
    /// for it to end before the game boots, so nothing runs beside the game. For warming the code the
    /// first frames need (reading and building templates in a throwaway runtime, a few physics steps),
    /// which would otherwise be compiled on first use while the player looks at an empty window. It
    /// must leave no trace: no hooks run, no static state of the game touched. A failure is logged.
    /// </summary>
    public Action<string>? WarmUp { get; init; }

    /// <summary>
    /// Work run on a worker against the game's own runtime as soon as it is made, while the window's
    /// thread readies the GPU for the first frames: reading the templates the boot and the first frame
    /// need into the runtime's content, so the boot finds them read. The host waits for it before the
    /// game boots, and nothing else touches the runtime meanwhile. It may only read content: nothing
    /// is built, placed or stepped. A failure is logged; the boot then reads what it lacks itself.
    /// </summary>
    public Action<Runtime>? Preload { get; init; }

    /// <summary>Drawn once as soon as the window is open, until the game's first frame replaces it;
    /// none leaves the window empty meanwhile.</summary>
    public LoadingScreenStyle? LoadingScreen { get; init; }

    /// <summary>Called after each frame has been shown (benchmarks count frames here).</summary>
    public Action<Runtime>? AfterFrame { get; init; }
}
