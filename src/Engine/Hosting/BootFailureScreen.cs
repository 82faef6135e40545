using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine;

/// <summary>
/// What the window shows when the game could not start (its first scene missing or broken): a
/// headline, the reason as the log gave it, and how to leave, in the loading screen's font.
/// It stays until the window is closed, a key is pressed, or the frame limit of a test run is reached.
/// </summary>
internal static class BootFailureScreen
{
    public const string Headline = "The game could not start";
    public const string Hint = "Press a key or close the window to quit.";

    public static void Show(string reason, LoadingScreenStyle? style, string contentRoot, int maxFrames, Func<bool> stopRequested, Logger log)
    {
        int big = Math.Max(16, Math.Min(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 14);
        var font = LoadFont(style?.FontPath, contentRoot, Headline + reason + Hint, big, log, out bool owned);
        try
        {
            Raylib.SetTargetFPS(30);
            for (int frame = 1; !Raylib.WindowShouldClose() && !stopRequested(); frame++)
            {
                Draw(font, reason);
                if (frame == 1) log.Info("the reason the game could not start is shown in the window");
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                if (maxFrames > 0 && frame >= maxFrames) break;
            }
        }
        finally
        {
            if (owned) Raylib.UnloadFont(font);
        }
    }

    private static void Draw(Font font, string reason)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        int big = Math.Max(16, Math.Min(width, height) / 14), small = Math.Max(12, big * 11 / 20);
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Raylib_cs.Color(44, 44, 56, 255), new Raylib_cs.Color(22, 22, 28, 255));
        float y = height * 0.28f;
        y = Line(font, Headline, big, y, width, new Raylib_cs.Color(255, 210, 63, 255)) + big * 0.6f;
        foreach (var line in Wrap(font, reason, small, width * 0.88f)) y = Line(font, line, small, y, width, new Raylib_cs.Color(240, 240, 240, 255));
        Line(font, Hint, small, y + small * 1.5f, width, new Raylib_cs.Color(170, 170, 180, 255));
        Input.WindowKeyGuard.BeforeEndDrawing();
        Raylib.EndDrawing();
    }

    private static float Line(Font font, string line, int size, float y, int width, Raylib_cs.Color colour)
    {
        var measured = Raylib.MeasureTextEx(font, line, size, 1f);
        Raylib.DrawTextEx(font, line, new Vector2((width - measured.X) / 2f, y), size, 1f, colour);
        return y + measured.Y * 1.2f;
    }

    /// <summary>Breaks the reason at spaces so each line fits the width; a word wider than a line
    /// (a long file path) is broken wherever it must be.</summary>
    private static IEnumerable<string> Wrap(Font font, string text, int size, float maxWidth)
    {
        bool Fits(string s) => Raylib.MeasureTextEx(font, s, size, 1f).X <= maxWidth;
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(candidate)) { line = candidate; continue; }
            if (line.Length > 0) yield return line;
            line = word;
            while (!Fits(line))
            {
                int cut = line.Length - 1;
                while (cut > 1 && !Fits(line[..cut])) cut--;
                yield return line[..cut];
                line = line[cut..];
            }
        }
        if (line.Length > 0) yield return line;
    }

    private static Font LoadFont(string? fontPath, string contentRoot, string text, int size, Logger log, out bool owned)
    {
        owned = false;
        var file = fontPath is null ? null : Path.Combine(contentRoot, fontPath);
        if (file is null || !File.Exists(file)) return Raylib.GetFontDefault();
        var points = text.EnumerateRunes().Select(r => r.Value).Append('?').Distinct().ToArray();
        var font = Raylib.LoadFontEx(file, size, points, points.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Warning($"font {fontPath} could not be loaded for the start-up failure screen; the built-in font is used");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
        return font;
    }

}
