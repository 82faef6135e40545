using Raylib_cs;

namespace Tolvane.Engine;

/// <summary>
/// Draws one frame of the window: every draw pass in order between begin and end of drawing (a
/// pass that throws is logged once per message and skipped, so the frame still reaches the
/// screen), and the screenshot that was asked for.
/// </summary>
internal sealed class WindowFrame(Runtime runtime, Logger log, WindowOptions options)
{
    private readonly HashSet<string> _reported = new();

    // The passes of this frame, copied so that a pass may add or remove passes while drawing;
    // reused, so a frame allocates nothing for it.
    private readonly List<IDrawPass> _passes = new();

    public int Count { get; private set; }

    public void Draw()
    {
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            _passes.Clear();
            _passes.AddRange(runtime.DrawPasses);
            foreach (var pass in _passes)
            {
                try { pass.Draw(runtime, width, height); }
                catch (Exception e)
                {
                    if (_reported.Add(pass.GetType().Name + e.Message))
                        log.Error($"draw pass {pass.GetType().Name} failed: {e.Message}", e);
                }
            }
            Count++;
            if (options.ScreenshotPath is { } path && Count == options.ScreenshotFrame) Screenshot(path);
        }
        finally
        {
            Input.WindowKeyGuard.BeforeEndDrawing();
            Raylib.EndDrawing();
        }
        if (Count == 1) log.Info("first frame drawn");
    }

    private void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) log.Info($"screenshot of frame {Count} written to {path}");
            else log.Error($"screenshot of frame {Count} could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"screenshot folder for {path} could not be made: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
