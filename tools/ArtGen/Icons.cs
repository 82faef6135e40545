/*
 * Draws the interface icons and adds them to a sprite sheet by name. AddAll calls one drawing
 * method per icon, or one method twice for an on and off pair; each starts a fresh transparent
 * canvas, combines shapes, and paints them mostly through Sticker with plain fills for details.
 * Parts are painted back to front, so moving a call changes what covers what. Shapes joined by
 * Union before painting share one outline, while those painted apart each get their own.
 */
using System.Numerics;
using static Tolvane.Tools.ArtGen.Shapes;
using static Tolvane.Tools.ArtGen.Style;

namespace Tolvane.Tools.ArtGen;

/// <summary>The UI's icons, 128 px square, centred, each a glossy sticker in its own colour.</summary>
public static class Icons
{
    public const int Size = 128;

    public static readonly Vector4 Gold = Hex(0xFFC21A);
    public static readonly Vector4 Green = Hex(0x4CD137);
    public static readonly Vector4 Red = Hex(0xFF4D4D);
    public static readonly Vector4 Blue = Hex(0x2FA8FF);
    public static readonly Vector4 Grey = Hex(0x9AA4B8);
    public static readonly Vector4 Purple = Hex(0x9B5CFF);
    public static readonly Vector4 Orange = Hex(0xFF8A1F);
    public static readonly Vector4 Bone = Hex(0xF4EEDF);

    /// <summary>
    /// Serves for points and for half-sizes alike: a Box takes its centre and then half its width
    /// and height.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);
    /// <summary>
    /// The common middle of many icons, 2 px above the canvas's own middle at (64, 64).
    /// </summary>
    private static readonly Vector2 C = P(64, 62);

    public static void AddAll(SpriteSheet sheet)
    {
        sheet.Add("icon_coin", Coin());
        sheet.Add("icon_lock", Lock());
        sheet.Add("icon_settings", Gear());
        sheet.Add("icon_shop", ShopBag());
        sheet.Add("icon_gift", Gift());
        sheet.Add("icon_play", Play());
        sheet.Add("icon_retry", Retry());
        sheet.Add("icon_close", Close());
        sheet.Add("icon_sound_on", Speaker(on: true));
        sheet.Add("icon_sound_off", Speaker(on: false));
        sheet.Add("icon_vibration_on", Phone(on: true));
        sheet.Add("icon_vibration_off", Phone(on: false));
        sheet.Add("icon_star", StarIcon());
        sheet.Add("icon_star_empty", StarEmpty());
        sheet.Add("icon_boss", Skull());
        sheet.Add("icon_finger", Finger());
        sheet.Add("icon_check", Check());
        sheet.Add("icon_video", Video());
        sheet.Add("badge", Badge());
    }

    private static Canvas New() => new(Size, Size);

    private static Canvas Coin()
    {
        var c = New();
        var rim = Circle(C, 46);
        Sticker(c, rim, Gold, outline: 6);
        c.Fill(Circle(C, 34).Outline(4), Darker(Gold, 0.25f) with { W = 0.8f });
        var star = Shapes.Star(C + P(0, 2), 22, 10).Grow(2);
        // The same star in a darker gold, 2 px lower and painted first, so it shows as a lower
        // edge that makes the star look raised.
        c.Fill(star.Move(P(0, 2)), Darker(Gold, 0.35f));
        c.Fill(star, Vertical(40, 86, Lighter(Gold, 0.55f), Gold));
        c.Fill(Capsule(P(40, 40), P(52, 30), 4).Intersect(rim.Grow(-6)), White with { W = 0.75f });
        return c;
    }

    private static Canvas Lock()
    {
        var c = New();
        // The half ring of radius 24 ends at x 40 and 88, exactly where the two legs stand, and
        // both are 12 px wide, so they join smoothly. Change one and the other must follow.
        var shackle = Arc(P(64, 52), 24, 12, 180, 360);
        var legs = Union(Box(P(40, 60), P(6, 10)), Box(P(88, 60), P(6, 10)));
        Sticker(c, Union(shackle, legs), Grey, outline: 5, shine: false);
        // Painted after the shackle: the body starts at y 54 and hides the legs' lower ends, which
        // reach y 70.
        var body = Box(P(64, 82), P(38, 28), 10);
        Sticker(c, body, Gold, outline: 6);
        var hole = Union(Circle(P(64, 77), 8), Polygon(P(59, 80), P(69, 80), P(72, 96), P(56, 96)).Grow(1));
        c.Fill(hole, Hex(0x6B4A0C));
        return c;
    }

    private static Canvas Gear()
    {
        var c = New();
        var teeth = new List<Sdf> { Circle(C, 36) };
        // Eight teeth, 45 degrees apart, with centres 40 px out. Each is turned about its own
        // centre by its own angle so that it faces outwards, and it reaches from 30 to 50 px,
        // overlapping the disc of radius 36 so no gap opens.
        for (int i = 0; i < 8; i++) teeth.Add(Box(C + Polar(40, i * 45f), P(10, 11), 3).Turn(C + Polar(40, i * 45f), i * 45f));
        // The hole is cut from the shape itself, so the sticker's fill leaves it out.
        var gear = Union(teeth.ToArray()).Minus(Circle(C, 15));
        Sticker(c, gear, Hex(0x6C7A93), outline: 5);
        c.Fill(Circle(C, 15).Outline(3), Darker(Hex(0x6C7A93), 0.5f));
        return c;
    }

    private static Canvas ShopBag()
    {
        var c = New();
        var handle = Arc(P(64, 44), 18, 8, 180, 360);
        Sticker(c, Union(handle, Box(P(46, 50), P(4, 8)), Box(P(82, 50), P(4, 8))), Hex(0xB3541E), outline: 4, shine: false);
        // Growing a polygon by 5 px also rounds its corners. The grown top edge lies at y 43 and
        // covers the handle's ends.
        var bag = Polygon(P(30, 48), P(98, 48), P(106, 110), P(22, 110)).Grow(5);
        Sticker(c, bag, Orange, outline: 6);
        c.Fill(Circle(P(48, 58), 4.5f), Hex(0x7A3410));
        c.Fill(Circle(P(80, 58), 4.5f), Hex(0x7A3410));
        c.Fill(Arc(P(64, 74), 14, 5, 20, 160), White with { W = 0.9f });
        return c;
    }

    private static Canvas Gift()
    {
        var c = New();
        // Two loops tilted by opposite angles mirror each other about x 64. They come first so the
        // lid covers their lower parts.
        var bow = Union(Ellipse(P(48, 32), 16, 11).Turn(P(48, 32), 25), Ellipse(P(80, 32), 16, 11).Turn(P(80, 32), -25));
        Sticker(c, bow, Red, outline: 5, shine: false);
        var box = Box(P(64, 82), P(38, 28), 6);
        Sticker(c, box, Purple, outline: 6);
        var lid = Box(P(64, 50), P(44, 11), 6);
        Sticker(c, lid, Lighter(Purple, 0.1f), outline: 6, shadow: false);
        // Painted after the lid, whose lower edge reaches y 61, so the ribbon from y 54 down would
        // show on it; the next fill repaints the lid's stretch, y 39 to 61, in a lighter red.
        c.Fill(Box(P(64, 82), P(8, 28)), Vertical(54, 110, Lighter(Red, 0.3f), Red));
        c.Fill(Box(P(64, 50), P(8, 11)), Lighter(Red, 0.2f));
        c.Fill(Circle(P(64, 38), 8), Red);
        return c;
    }

    private static Canvas Play()
    {
        var c = New();
        // The 7 px growth gives the triangle its rounded corners and adds to its size on every
        // side.
        var tri = Polygon(P(44, 30), P(96, 62), P(44, 94)).Grow(7);
        Sticker(c, tri, Green, outline: 6);
        return c;
    }

    private static Canvas Retry()
    {
        var c = New();
        // A clockwise loop with its head at the top, pointing on into the gap: "go round again".
        var arc = Arc(C, 32, 15, 330, 245);
        // The end of the loop, which is the middle of the arrowhead's base and not its point.
        var tip = C + Polar(32, 245);
        // The direction of increasing angle at 245 degrees, about (0.91, -0.42): right and
        // slightly up, clockwise on screen. MathF works in radians, hence the conversion.
        var along = Vector2.Normalize(new Vector2(-MathF.Sin(245 * MathF.PI / 180), MathF.Cos(245 * MathF.PI / 180)));
        var across = Polar(1, 245);
        // The base spans 21 px to either side of the loop's line and the point lies 24 px ahead,
        // near (72, 23), inside the gap. If the arc's end angle changes, the 245 in the lines
        // above must change with it.
        var head = Polygon(tip + across * 21, tip + along * 24, tip - across * 21).Grow(2);
        Sticker(c, Union(arc, head), Blue, outline: 6);
        return c;
    }

    private static Canvas Close()
    {
        var c = New();
        var x = Union(Capsule(P(38, 36), P(90, 88), 12), Capsule(P(90, 36), P(38, 88), 12));
        Sticker(c, x, Red, outline: 6);
        return c;
    }

    private static Canvas Speaker(bool on)
    {
        var c = New();
        var speaker = Union(Box(P(34, 62), P(12, 14), 3), Polygon(P(36, 50), P(66, 26), P(66, 98), P(36, 74)).Grow(3));
        Sticker(c, speaker, on ? Blue : Grey, outline: 6);
        if (on)
        {
            // Two quarter rings around the same centre, 45 degrees above and below the horizontal,
            // so they open to the right of the speaker.
            var waves = Union(Arc(P(64, 62), 18, 8, -45, 45), Arc(P(64, 62), 36, 8, -45, 45));
            Sticker(c, waves, Blue, outline: 5, shine: false);
        }
        else Sticker(c, Union(Capsule(P(80, 48), P(106, 76), 6), Capsule(P(106, 48), P(80, 76), 6)), Red, outline: 5, shine: false);
        return c;
    }

    private static Canvas Phone(bool on)
    {
        var c = New();
        var body = Box(C, P(22, 38), 9);
        Sticker(c, body, on ? Purple : Grey, outline: 6);
        c.Fill(Box(C + P(0, -3), P(15, 27), 3), Hex(0x2B2340, 0.85f));
        c.Fill(Circle(C + P(0, 30), 3.5f), White with { W = 0.8f });
        if (on)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                // Four strokes form a zigzag between 34 and 42 px from the middle, stepping 12 px
                // down each time; s mirrors it to the left and right side.
                var zig = Union(Capsule(P(64 + s * 34, 40), P(64 + s * 42, 52), 3.5f), Capsule(P(64 + s * 42, 52), P(64 + s * 34, 64), 3.5f),
                                Capsule(P(64 + s * 34, 64), P(64 + s * 42, 76), 3.5f), Capsule(P(64 + s * 42, 76), P(64 + s * 34, 88), 3.5f));
                Sticker(c, zig, Purple, outline: 3, shadow: false, shine: false);
            }
        }
        else Sticker(c, Capsule(P(30, 100), P(98, 24), 6), Red, outline: 5, shine: false);
        return c;
    }

    private static Canvas StarIcon()
    {
        var c = New();
        Sticker(c, Shapes.Star(C + P(0, 4), 50, 24).Grow(4), Gold, outline: 6);
        return c;
    }

    private static Canvas StarEmpty()
    {
        var c = New();
        // The same shape as in StarIcon, so a full and an empty star line up when one replaces the
        // other.
        var star = Shapes.Star(C + P(0, 4), 50, 24).Grow(4);
        // The wider rim also lies beneath the star, and both are translucent. Inside the star the
        // opacity therefore adds up to 0.6 + 0.55 * 0.4 = 0.82, against 0.55 on the rim.
        c.Fill(star.Grow(6), Hex(0x3A3552, 0.55f));
        c.Fill(star, Hex(0x6E6A88, 0.6f));
        return c;
    }

    private static Canvas Skull()
    {
        var c = New();
        // The jaw box overlaps the round skull from y 72 to 92, and the union hides the seam.
        var head = Union(Circle(P(64, 54), 38), Box(P(64, 88), P(24, 16), 8));
        Sticker(c, head, Bone, outline: 6, outlineColour: Ink);
        c.Fill(Ellipse(P(48, 58), 11, 12), Ink);
        c.Fill(Ellipse(P(80, 58), 11, 12), Ink);
        // The red pupils sit 1 px right of and 2 px below each socket's centre, the same way on
        // both sides.
        c.Fill(Circle(P(49, 60), 3.5f), Red);
        c.Fill(Circle(P(81, 60), 3.5f), Red);
        c.Fill(Polygon(P(64, 70), P(70, 82), P(58, 82)).Grow(1), Ink);
        foreach (float x in new[] { 52f, 64f, 76f }) c.Fill(Capsule(P(x, 92), P(x, 102), 2.2f), Ink);
        return c;
    }

    private static Canvas Finger()
    {
        var c = New();
        var skin = Hex(0xFFD2A6);
        // One union for finger, fist and thumb, so the outline runs round the hand and not between
        // its parts.
        var hand = Union(
            Capsule(P(58, 24), P(58, 70), 10),          // pointing finger
            Box(P(66, 88), P(22, 20), 12),              // fist
            Capsule(P(40, 82), P(48, 96), 8));          // thumb
        Sticker(c, hand, skin, outline: 5, outlineColour: Hex(0x8A4B22));
        foreach (float y in new[] { 78f, 90f }) c.Fill(Capsule(P(76, y), P(86, y), 1.6f), Hex(0xC9835A));
        // Arcs above the fingertip that suggest a tap; the outer one is thinner and fainter, as if
        // fading away.
        c.Fill(Arc(P(58, 22), 18, 4, 200, 340), White with { W = 0.9f });
        c.Fill(Arc(P(58, 22), 28, 3, 210, 330), White with { W = 0.6f });
        return c;
    }

    /// <summary>A little screen with a play sign: "watch a video".</summary>
    private static Canvas Video()
    {
        var c = New();
        var screen = Box(C + P(0, 4), P(46, 34), 12);
        // The two aerials start inside the screen's top edge at y 32, so the union joins them to
        // it under one outline.
        Sticker(c, Union(screen, Capsule(P(48, 24), P(60, 34), 3), Capsule(P(80, 24), P(68, 34), 3)), Orange, outline: 6);
        // Smaller than the casing by 10 px at the sides and 9 px above and below, which leaves the
        // orange frame.
        c.Fill(Box(C + P(0, 4), P(36, 25), 7), Hex(0x2B2340, 0.9f));
        var tri = Polygon(P(56, 52), P(78, 66), P(56, 80)).Grow(2);
        c.Fill(tri, White);
        return c;
    }

    /// <summary>The red dot that says "something waits here".</summary>
    private static Canvas Badge()
    {
        // The one icon with its own canvas size, 48 px instead of Size. With its outline the dot
        // has a radius of 19 and so keeps 5 px free at each side.
        var c = new Canvas(48, 48);
        Sticker(c, Circle(P(24, 23), 15), Red, outline: 4);
        return c;
    }

    private static Canvas Check()
    {
        var c = New();
        // Both strokes share the point (54, 88) and the same radius, so their round ends form the
        // bend.
        var tick = Union(Capsule(P(32, 66), P(54, 88), 11), Capsule(P(54, 88), P(98, 38), 11));
        Sticker(c, tick, Green, outline: 6);
        return c;
    }
}
