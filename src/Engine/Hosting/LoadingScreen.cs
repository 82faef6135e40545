using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine;

/// <summary>How the window looks in the moment between opening and the game's first frame: a
/// vertical gradient with a line of text in the middle. Colours are 0-255 RGB.</summary>
public sealed class LoadingScreenStyle
{
    public (byte R, byte G, byte B) Top { get; init; } = (40, 40, 48);
    public (byte R, byte G, byte B) Bottom { get; init; } = (20, 20, 24);
    public string Text { get; init; } = "";
    public (byte R, byte G, byte B) TextColour { get; init; } = (255, 255, 255);

    /// <summary>A TTF under the content folder; the built-in font when missing.</summary>
    public string? FontPath { get; init; }

    /// <summary>Text height as a share of the window's shorter side.</summary>
    public float TextSize { get; init; } = 0.08f;
}

/// <summary>
/// Draws the loading screen once, straight after the window opens, so the player sees the game's
/// colours at once instead of an empty window while the game boots. It stays on screen until the
/// first frame of the game replaces it.
/// </summary>
internal static class LoadingScreen
{
    public static void Draw(LoadingScreenStyle style, string contentRoot, Logger log)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        int size = Math.Max(12, (int)(Math.Min(width, height) * style.TextSize));
        var font = LoadFont(style, contentRoot, size, log, out bool owned);
        try
        {
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, width, height, Colour(style.Top), Colour(style.Bottom));
            if (style.Text.Length > 0)
            {
                var measured = Raylib.MeasureTextEx(font, style.Text, size, 1f);
                var at = new Vector2((width - measured.X) / 2f, (height - measured.Y) / 2f);
                Raylib.DrawTextEx(font, style.Text, at + new Vector2(0, size * 0.06f), size, 1f, new Raylib_cs.Color(0, 0, 0, 90));
                Raylib.DrawTextEx(font, style.Text, at, size, 1f, Colour(style.TextColour));
            }
            Input.WindowKeyGuard.BeforeEndDrawing();
            Raylib.EndDrawing();
        }
        finally
        {
            if (owned) Raylib.UnloadFont(font);
        }
        log.Info("loading screen drawn");
    }

    private static Font LoadFont(LoadingScreenStyle style, string contentRoot, int size, Logger log, out bool owned)
    {
        owned = false;
        if (style.FontPath is null || style.Text.Length == 0) return Raylib.GetFontDefault();
        var file = Path.Combine(contentRoot, style.FontPath);
        if (!File.Exists(file))
        {
            log.Warning($"loading screen font {style.FontPath} is missing: no file {file}; the built-in font is used");
            return Raylib.GetFontDefault();
        }
        var points = style.Text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = Raylib.LoadFontEx(file, size, points, points.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Warning($"loading screen font {style.FontPath} could not be loaded; the built-in font is used");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
        return font;
    }

    private static Raylib_cs.Color Colour((byte R, byte G, byte B) c) => new(c.R, c.G, c.B, (byte)255);
}
