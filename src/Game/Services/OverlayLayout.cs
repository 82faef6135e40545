using System.Numerics;

namespace Tolvane;

/// <summary>A rectangle on the screen in pixels from the top-left corner, as the window draws.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 topLeftPoint) =>
        topLeftPoint.X >= X && topLeftPoint.X <= X + Width && topLeftPoint.Y >= Y && topLeftPoint.Y <= Y + Height;

    /// <summary>Turns a pointer position of the input (origin bottom-left, y up) into the window's top-left form.</summary>
    public static Vector2 FromInput(Vector2 pointer, int screenHeight) => new(pointer.X, screenHeight - pointer.Y);
}

/// <summary>
/// Where the placeholder advertisements and the rating dialog sit on a screen of a given size.
/// Drawing and clicking both read it, so what is seen is what can be pressed.
/// </summary>
public static class OverlayLayout
{
    public static ScreenRect Banner(int width, int height)
    {
        float h = Math.Clamp(height * 0.07f, 48f, 90f);
        return new ScreenRect(0, height - h, width, h);
    }

    public static ScreenRect CloseButton(int width, int height)
    {
        float size = Math.Clamp(Math.Min(width, height) * 0.1f, 36f, 72f);
        float margin = size * 0.4f;
        return new ScreenRect(width - size - margin, margin, size, size);
    }

    /// <summary>The rating dialog's panel, centred.</summary>
    public static ScreenRect RatingPanel(int width, int height)
    {
        float w = Math.Min(width * 0.85f, 480f);
        float h = w * 0.7f;
        return new ScreenRect((width - w) / 2f, (height - h) / 2f, w, h);
    }

    /// <summary>Star <paramref name="index"/> (0 to 4) in a row across the middle of the panel.</summary>
    public static ScreenRect RatingStar(int width, int height, int index)
    {
        var panel = RatingPanel(width, height);
        float size = panel.Width / 7f;
        float gap = (panel.Width - 5 * size) / 6f;
        return new ScreenRect(panel.X + gap + index * (size + gap), panel.Y + panel.Height * 0.38f, size, size);
    }

    public static ScreenRect RatingSubmit(int width, int height)
    {
        var panel = RatingPanel(width, height);
        return new ScreenRect(panel.X + panel.Width * 0.55f, panel.Y + panel.Height * 0.75f, panel.Width * 0.38f, panel.Height * 0.17f);
    }

    public static ScreenRect RatingNotNow(int width, int height)
    {
        var panel = RatingPanel(width, height);
        return new ScreenRect(panel.X + panel.Width * 0.07f, panel.Y + panel.Height * 0.75f, panel.Width * 0.38f, panel.Height * 0.17f);
    }
}
