namespace Tolvane.Engine.Rendering;

/// <summary>Pictures of the scene through a camera, drawn off screen and written as PNG.</summary>
public static class RenderCapture
{
    /// <summary>
    /// Renders <paramref name="camera"/> into a <paramref name="width"/> × <paramref name="height"/>
    /// picture and returns it encoded as PNG. Null (with a line in the error log) when there is no
    /// window renderer, as on the headless host, or the size is not positive.
    /// </summary>
    public static byte[]? RenderToPngBytes(Camera camera, int width, int height)
    {
        var log = camera.Runtime.Log;
        if (width <= 0 || height <= 0)
        {
            log.Error($"camera capture of '{camera.Name}' asked for a {width} × {height} picture; nothing rendered");
            return null;
        }
        var device = RenderWorld.Of(camera.Runtime).Device;
        if (device is null)
        {
            log.Error($"camera capture of '{camera.Name}' needs the window renderer, which this host does not have; nothing rendered");
            return null;
        }
        return device.RenderToPng(camera, width, height);
    }

    /// <summary>Renders the camera and writes the PNG to <paramref name="path"/> (folders are created). False when nothing was written; the reason is logged.</summary>
    public static bool RenderToPng(Camera camera, int width, int height, string path)
    {
        var png = RenderToPngBytes(camera, width, height);
        if (png is null) return false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            camera.Runtime.Log.Error($"camera capture could not write {path}: {e.Message}");
            return false;
        }
    }
}
