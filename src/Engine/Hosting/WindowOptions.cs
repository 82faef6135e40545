using Tolvane.Engine.Audio;

namespace Tolvane.Engine;

/// <summary>What the window host is asked to do.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Windbag Heroes";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Frames per second aimed for when the game has not set one; 0 runs unthrottled.</summary>
    public int DefaultTargetFrameRate { get; init; } = 60;

    public string? ContentRoot { get; init; }

    /// <summary>Data folder (save file, log); the platform's per-user folder when not given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Quit by itself after this many frames (tests, benchmarks); 0 runs until closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Write a PNG of the screen after drawing frame <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>Makes the audio backend once the window is open (the window's audio device needs it).</summary>
    public Func<Logger, IAudioBackend>? AudioFactory { get; init; }

    /// <summary>Called after each frame has been shown (benchmarks count frames here).</summary>
    public Action<Runtime>? AfterFrame { get; init; }
}
