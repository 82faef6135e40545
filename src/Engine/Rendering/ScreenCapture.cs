using Raylib_cs;

namespace Tolvane.Engine.Rendering;

/// <summary>Pictures of the window as last shown, scene and UI together, for tools that record what a player sees.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the frame just shown as a PNG at <paramref name="path"/>, shrunk by
    /// 1/<paramref name="scale"/> when that is above 1. Call it after a frame has been drawn (a
    /// window host's after-frame callback). False when there is no window or the file could not be
    /// written; the reason goes to <paramref name="log"/>.
    /// </summary>
    public static bool SaveShownFrame(string path, Logger log, int scale = 1)
    {
        if (!Raylib.IsWindowReady())
        {
            log.Error($"screen capture to {path} needs an open window; nothing written");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (scale > 1) Raylib.ImageResize(ref image, Math.Max(1, image.Width / scale), Math.Max(1, image.Height / scale));
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) return true;
            log.Error($"screen capture could not be written to {path}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"screen capture folder for {path} could not be made: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
