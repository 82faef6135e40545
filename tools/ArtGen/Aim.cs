using System.Numerics;
using static Tolvane.Tools.ArtGen.Shapes;
using static Tolvane.Tools.ArtGen.Style;

namespace Tolvane.Tools.ArtGen;

/// <summary>
/// The ground arrow under the hero while a blast charges. It points right (+x), its pivot sits at the
/// middle of its left edge, so the hero stands on its base and the arrow only grows forward as the
/// player's meter stretches its width. Drawn white so the renderer's colour tints it; the shaft fades
/// in from the base so the head, the part that says "this way", reads strongest.
/// </summary>
public static class Aim
{
    public const int Width = 320, Height = 64;

    public static void AddAll(SpriteSheet sheet) => sheet.Add("arrow", Arrow(), pivot: [0f, 0.5f]);

    private static Canvas Arrow()
    {
        var c = new Canvas(Width, Height);
        const float headStart = 228f, tip = Width - 6f;
        var shaft = Box(new Vector2((10f + headStart + 8f) / 2f, Height / 2f), new Vector2((headStart + 8f - 10f) / 2f, 11f), 10f);
        var head = Polygon(new Vector2(headStart, 5f), new Vector2(tip, Height / 2f), new Vector2(headStart, Height - 5f));
        var arrow = Union(shaft, head);

        // A soft dark rim keeps the white arrow readable on pale grass and snow.
        c.Fill(arrow.Grow(3f), Hex(0x1A1030, 0.35f), 3f);
        c.Fill(arrow, p =>
        {
            float t = Math.Clamp((p.X - 8f) / (headStart - 8f), 0f, 1f);
            return White with { W = 0.35f + 0.65f * t };
        });
        return c;
    }
}
