using Raylib_cs;

namespace Tolvane.Engine;

/// <summary>Sets the window's icon from a PNG (raylib takes only 8-bit RGBA icons, so the image is converted first).</summary>
internal static class WindowIcon
{
    public static void Set(string path, Logger log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"window icon {path} is missing; the window keeps the system's icon");
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                log.Warning($"window icon {path} could not be read as an image; the window keeps the system's icon");
                return;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
