using System.Numerics;
using static Tolvane.Tools.ArtGen.Shapes;

namespace Tolvane.Tools.ArtGen;

/// <summary>
/// The game's look: chunky shapes with a dark outline of their own hue, a top-lit gradient, a soft
/// drop shadow and a glossy highlight across the top, like stickers.
/// </summary>
public static class Style
{
    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Vector4 Darker(Vector4 c, float by) => new(c.X * (1 - by), c.Y * (1 - by), c.Z * (1 - by), c.W);
    public static Vector4 Lighter(Vector4 c, float by) => new(c.X + (1 - c.X) * by, c.Y + (1 - c.Y) * by, c.Z + (1 - c.Z) * by, c.W);

    public static readonly Vector4 White = Hex(0xFFFFFF);
    public static readonly Vector4 Ink = Hex(0x2B2340);

    public static Paint Vertical(float top, float bottom, Vector4 a, Vector4 b) => p =>
        Vector4.Lerp(a, b, Math.Clamp((p.Y - top) / MathF.Max(bottom - top, 1f), 0f, 1f));

    public static Paint Radial(Vector2 c, float r, Vector4 inner, Vector4 outer) => p =>
        Vector4.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, c) / r, 0f, 1f));

    public static void Shadow(Canvas c, Sdf shape, float drop = 4f, float softness = 4f, float alpha = 0.3f) =>
        c.Fill(shape.Move(new Vector2(0, drop)), Hex(0x1A1030, alpha), softness);

    /// <summary>One glossy piece in <paramref name="colour"/>: shadow, outline, gradient body, shine.</summary>
    public static void Sticker(Canvas c, Sdf shape, Vector4 colour, float outline = 5f, bool shadow = true, bool shine = true, Vector4? outlineColour = null)
    {
        var outer = shape.Grow(outline);
        if (shadow) Shadow(c, outer);
        if (outline > 0) c.Fill(outer, outlineColour ?? Darker(colour, 0.5f));
        var (min, max) = c.Bounds(shape);
        c.Fill(shape, Vertical(min.Y, max.Y, Lighter(colour, 0.3f), Darker(colour, 0.12f)));
        if (!shine) return;
        float h = max.Y - min.Y, w = max.X - min.X;
        var gloss = shape.Grow(-Math.Min(w, h) * 0.08f)
            .Intersect(Ellipse(new Vector2((min.X + max.X) / 2, min.Y + h * 0.05f), w * 0.75f, h * 0.42f));
        c.Fill(gloss, White with { W = 0.35f });
    }
}
