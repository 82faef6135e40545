/*
 * Draws six 64 px faces and adds them to a sprite sheet by name. Each drawing starts from Face,
 * which paints the shared head, and then lays eyes, mouth and extras over it. Later fills cover
 * earlier ones, so the order of calls is the stacking order. Coordinates are pixels with y running
 * down, and arc angles are degrees that turn clockwise on screen: 25 to 155 bows down as a smile,
 * 220 to 320 bows up as a frown.
 */
using System.Numerics;
using static Tolvane.Tools.ArtGen.Shapes;
using static Tolvane.Tools.ArtGen.Style;

namespace Tolvane.Tools.ArtGen;

/// <summary>The faces shown in speech bubbles: round and yellow, with features drawn large enough
/// to read at text size.</summary>
public static class Emoji
{
    public const int Size = 64;

    private static readonly Vector4 Skin = Hex(0xFFCC33);
    private static readonly Vector4 Brown = Hex(0x5A3214);
    private static readonly Vector4 Tear = Hex(0x4FB8FF);
    private static readonly Vector4 Tongue = Hex(0xF2566B);
    private static readonly Vector4 Blush = Hex(0xFF7A7A, 0.45f);

    public static void AddAll(SpriteSheet sheet)
    {
        // The first two names do not tell the expression: 199 is laughing with tears, 515 is
        // sorrowful with one tear.
        sheet.Add("sheet_facebook_32_199", Joy());
        sheet.Add("sheet_facebook_32_515", Sorrow());
        sheet.Add("emoji_help", Help());
        sheet.Add("emoji_save_me", SaveMe());
        sheet.Add("emoji_happy", Happy());
        sheet.Add("emoji_sad", Sad());
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private static Canvas Face()
    {
        var c = new Canvas(Size, Size);
        // With its 2.5 px rim the head has a radius of 29 and spans x 3 to 61 and y 2 to 60, which
        // leaves a few pixels below for the shadow.
        var head = Circle(P(32, 31), 26.5f);
        Shadow(c, head.Grow(2.5f), drop: 2f, softness: 2.5f, alpha: 0.25f);
        // The rim is a full, larger disc; the head painted over it leaves only the ring visible.
        c.Fill(head.Grow(2.5f), Hex(0xC7781A));
        c.Fill(head, Radial(P(27, 22), 36f, Hex(0xFFE46B), Hex(0xFFAA22)));
        // Clipped to a head shrunk by 3 px, so the highlight cannot touch the rim.
        c.Fill(Ellipse(P(27, 15), 14f, 7f).Intersect(head.Grow(-3)), White with { W = 0.35f });
        return c;
    }

    private static void ClosedEyes(Canvas c, float y, bool happy = true)
    {
        // "^ ^": arcs bowed upwards for laughter, downwards for a sorry squeeze.
        float from = happy ? 200f : 20f, to = happy ? 340f : 160f;
        // The 4 px shift offsets the arc's bow, so the eye stays centred on y either way: with a
        // radius of 6 its middle line runs from about y - 2 to y + 2.
        c.Fill(Arc(P(22, y + (happy ? 4 : -4)), 6f, 3.2f, from, to), Brown);
        c.Fill(Arc(P(42, y + (happy ? 4 : -4)), 6f, 3.2f, from, to), Brown);
    }

    private static void OpenEyes(Canvas c, float y, float r = 4f, bool shine = true)
    {
        foreach (float x in new[] { 22f, 42f })
        {
            // Everything scales with r: at 4 the eye is 3.4 by 4.8 px in half-axes and its glint
            // has a radius of 1.4.
            c.Fill(Ellipse(P(x, y), r * 0.85f, r * 1.2f), Brown);
            if (shine) c.Fill(Circle(P(x + r * 0.3f, y - r * 0.45f), r * 0.35f), White);
        }
    }

    /// <summary>
    /// The point given is the centre of the round bottom, not the tip, which lies 2.3 sizes higher.
    /// For size 5 at y 30 the drop runs from 18.5 to 35.
    /// </summary>
    private static void TearDrop(Canvas c, Vector2 at, float size)
    {
        // The triangle's base sits where the circle is about 0.95 of its radius wide, so the sides
        // join without a step.
        var drop = Union(Circle(at, size), Polygon(at + P(-size * 0.95f, -size * 0.3f), at + P(0, -size * 2.3f), at + P(size * 0.95f, -size * 0.3f)));
        c.Fill(drop.Grow(1.2f), Hex(0x1F6FB8));
        c.Fill(drop, Vertical(at.Y - size * 2.3f, at.Y + size, Hex(0xBDE6FF), Tear));
        c.Fill(Circle(at + P(-size * 0.35f, -size * 0.2f), size * 0.3f), White with { W = 0.8f });
    }

    private static Canvas Joy()
    {
        var c = Face();
        ClosedEyes(c, 23f);
        // The box starts at the circle's centre line, y 34, and so keeps just its lower half: a
        // wide open laugh.
        var mouth = Circle(P(32, 34), 15f).Intersect(Box(P(32, 42), P(20, 8))).Grow(0.5f);
        c.Fill(mouth, Brown);
        // The tongue is a larger disc cut by the mouth shrunk by 2 px, so a brown lip remains
        // around it. The teeth below are cut the same way.
        c.Fill(Circle(P(32, 52), 8f).Intersect(mouth.Grow(-2)), Tongue);
        c.Fill(Box(P(32, 37), P(12, 2.2f), 1.5f).Intersect(mouth.Grow(-1.5f)), White);
        TearDrop(c, P(9, 30), 5f);
        TearDrop(c, P(55, 30), 5f);
        return c;
    }

    private static Canvas Sorrow()
    {
        var c = Face();
        // The inner ends of the brows are 4 px higher than the outer ones, which gives the
        // pleading look.
        c.Fill(Capsule(P(15, 17), P(26, 13), 1.7f), Brown);
        c.Fill(Capsule(P(38, 13), P(49, 17), 1.7f), Brown);
        OpenEyes(c, 27f, 3.6f);
        c.Fill(Arc(P(32, 52), 11f, 3.4f, 220f, 320f), Brown);
        TearDrop(c, P(16, 40), 4.5f);
        return c;
    }

    private static Canvas Help()
    {
        var c = Face();
        foreach (float x in new[] { 22f, 42f })
        {
            c.Fill(Circle(P(x, 25), 7f), White);
            c.Fill(Circle(P(x, 26), 3.6f), Brown);
        }
        c.Fill(Ellipse(P(32, 44), 6.5f, 8.5f), Brown);
        c.Fill(Ellipse(P(32, 48.5f), 4f, 3f), Tongue);
        TearDrop(c, P(52, 16), 4f);   // a bead of sweat
        return c;
    }

    private static Canvas SaveMe()
    {
        var c = Face();
        c.Fill(Capsule(P(15, 16), P(25, 12), 1.6f), Brown);
        c.Fill(Capsule(P(39, 12), P(49, 16), 1.6f), Brown);
        foreach (float x in new[] { 22f, 42f })
        {
            // Both eyes carry their glints at the same offsets, not mirrored, so the light seems
            // to come from one side.
            c.Fill(Circle(P(x, 27), 7.2f), Brown);
            c.Fill(Circle(P(x + 2, 24.5f), 2.8f), White);
            c.Fill(Circle(P(x - 2.5f, 29.5f), 1.3f), White);
        }
        c.Fill(Arc(P(32, 50), 6f, 3f, 215f, 325f), Brown);
        return c;
    }

    private static Canvas Happy()
    {
        var c = Face();
        OpenEyes(c, 25f, 4f);
        c.Fill(Arc(P(32, 33), 13f, 3.6f, 25f, 155f), Brown);
        // The feather of 2 in place of the default 1 softens the edge of the cheeks.
        c.Fill(Ellipse(P(14, 38), 5.5f, 3.5f), Blush, 2f);
        c.Fill(Ellipse(P(50, 38), 5.5f, 3.5f), Blush, 2f);
        return c;
    }

    private static Canvas Sad()
    {
        var c = Face();
        // No glints here, which leaves the eyes dull beside those of Sorrow, drawn at the same
        // place and size.
        OpenEyes(c, 27f, 3.6f, shine: false);
        c.Fill(Arc(P(32, 53), 12f, 3.4f, 225f, 315f), Brown);
        return c;
    }
}
