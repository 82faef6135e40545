/*
 * Draws the stretchable and overlaid parts of the UI and adds them to a sprite sheet under fixed
 * names. AddAll is the way in: it calls one drawing method per picture and passes the nine-slice
 * borders along. Those methods paint back to front in pixel coordinates on a canvas of their own,
 * so the order of the fills matters. The bar frame and fill share BarShape, and the ring and its
 * fill share RingCentre, which keeps them aligned when overlaid.
 */
using System.Numerics;
using static Tolvane.Tools.ArtGen.Shapes;
using static Tolvane.Tools.ArtGen.Style;

namespace Tolvane.Tools.ArtGen;

/// <summary>Backgrounds the UI stretches: nine-slice buttons and panels, bar and ring meters.</summary>
public static class Widgets
{
    private static Vector2 P(float x, float y) => new(x, y);

    public static void AddAll(SpriteSheet sheet)
    {
        // Borders run left, bottom, right, top and must hold the rounded corners. The bottom needs
        // 48 because the lip's curve starts at y 62, which is 42 pixels above the canvas's lower
        // edge.
        foreach (var (name, colour) in new[]
                 {
                     ("green", Icons.Green), ("blue", Icons.Blue), ("orange", Icons.Orange), ("red", Icons.Red),
                     ("purple", Icons.Purple), ("yellow", Icons.Gold), ("grey", Icons.Grey),
                 })
            sheet.Add("button_" + name, Button(colour), border: [40, 48, 40, 40]);
        sheet.Add("panel", Panel(Hex(0xFFF6E5), Hex(0xE0A458)), border: [52, 52, 52, 52]);
        sheet.Add("panel_dark", Panel(Hex(0x3B3560, 0.92f), Hex(0x221D3D)), border: [52, 52, 52, 52]);
        sheet.Add("card", Panel(Hex(0xDDF1FF), Hex(0x5A9BD8)), border: [52, 52, 52, 52]);
        sheet.Add("frame_select", SelectFrame(), border: [44, 44, 44, 44]);
        sheet.Add("bar_frame", BarFrame(), border: [26, 20, 26, 20]);
        sheet.Add("bar_fill_green", BarFill(Icons.Green), border: [26, 20, 26, 20]);
        sheet.Add("bar_fill_red", BarFill(Icons.Red), border: [26, 20, 26, 20]);
        sheet.Add("meter_ring", MeterRing());
        sheet.Add("meter_fill", MeterFill());
        sheet.Add("bubble", Bubble(), border: [40, 40, 40, 40]);
        sheet.Add("bubble_tail", BubbleTail());
        sheet.Add("rays", Rays());
        sheet.Add("white", Solid());
    }

    /// <summary>A chunky button face over a darker lip, so it looks pressable.</summary>
    private static Canvas Button(Vector4 colour)
    {
        var c = new Canvas(160, 104);
        var face = Box(P(80, 46), P(72, 38), 30);
        // The lip ends at y 92 and the face's outline at 88, so 4 pixels of lip show, then 4 of
        // its own outline.
        var lip = face.Move(P(0, 8));
        Shadow(c, lip.Grow(4), drop: 3, softness: 3, alpha: 0.3f);
        c.Fill(lip.Grow(4), Darker(colour, 0.55f));
        c.Fill(lip, Darker(colour, 0.3f));
        c.Fill(face.Grow(4), Darker(colour, 0.55f));
        c.Fill(face, Vertical(8, 84, Lighter(colour, 0.3f), colour));
        c.Fill(Box(P(80, 26), P(60, 12), 12), White with { W = 0.3f });
        return c;
    }

    private static Canvas Panel(Vector4 fill, Vector4 edge)
    {
        var c = new Canvas(160, 160);
        // Spans 8 to 152 across and 6 to 150 down; the spare room below takes the shadow. Corners
        // end 44 pixels from the left and 46 from the bottom, inside the 52-pixel borders.
        var outer = Box(P(80, 78), P(72, 72), 36);
        Shadow(c, outer, drop: 5, softness: 5, alpha: 0.3f);
        c.Fill(outer, edge);
        var inner = outer.Grow(-6);
        c.Fill(inner, Vertical(12, 144, Lighter(fill, 0.35f), fill));
        // A faint line along the inner edge, moved down 2 pixels so that at the top it falls on
        // the fill.
        c.Fill(inner.Outline(2).Move(P(0, 2)), Darker(edge, 0.1f) with { W = 0.25f });
        return c;
    }

    /// <summary>
    /// The radius equals the half height, so the ends are half circles; they finish at x 24, within
    /// the 26-pixel border.
    /// </summary>
    private static readonly Sdf BarShape = Box(P(128, 24), P(122, 18), 18);

    private static Canvas BarFrame()
    {
        var c = new Canvas(256, 48);
        c.Fill(BarShape.Grow(2), Ink);
        c.Fill(BarShape.Grow(-2), Vertical(6, 42, Hex(0x1B1630, 0.9f), Hex(0x4A4470, 0.9f)));
        return c;
    }

    /// <summary>Drawn to sit exactly inside the frame when both are laid over the same rect.</summary>
    private static Canvas BarFill(Vector4 colour)
    {
        var c = new Canvas(256, 48);
        // The frame's well is shrunk by 2 and this by 5, which leaves 3 pixels of well visible all
        // round.
        var fill = BarShape.Grow(-5);
        c.Fill(fill, Vertical(10, 38, Lighter(colour, 0.35f), Darker(colour, 0.1f)));
        c.Fill(Box(P(128, 16), P(108, 4), 4), White with { W = 0.45f });
        return c;
    }

    private static readonly Vector2 RingCentre = P(96, 96);

    private static Canvas MeterRing()
    {
        var c = new Canvas(192, 192);
        Shadow(c, Circle(RingCentre, 84), drop: 4, softness: 4);
        // The rim covers radii 54 to 86 and the groove 58 to 82; the fill, at 59 to 81, leaves a
        // pixel of groove on both sides.
        c.Fill(Ring(RingCentre, 70, 32), Ink);
        c.Fill(Ring(RingCentre, 70, 24), Hex(0x4A4470, 0.9f));
        return c;
    }

    /// <summary>The charge ring: green at the top, through yellow and orange, to red as it fills clockwise.</summary>
    private static Canvas MeterFill()
    {
        var c = new Canvas(192, 192);
        Vector4[] stops = { Icons.Green, Hex(0xFFE23D), Icons.Orange, Icons.Red };
        Paint sweep = p =>
        {
            var d = p - RingCentre;
            // Atan2 starts at the right and grows clockwise as y points down; adding 90 puts zero
            // at the top. The left side gives 180, so turn is 0.75, x is 2.25 and the colour is a
            // quarter of the way from orange to red.
            float turn = (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + 90f + 360f) % 360f / 360f;
            float x = turn * (stops.Length - 1);
            // The cap keeps k + 1 inside the array should turn round up to 1.
            int k = Math.Min((int)x, stops.Length - 2);
            return Vector4.Lerp(stops[k], stops[k + 1], x - k);
        };
        c.Fill(Ring(RingCentre, 70, 22), sweep);
        c.Fill(Ring(RingCentre, 76, 4), White with { W = 0.35f });
        return c;
    }

    /// <summary>A white glowing outline; tinted and pulsed by the UI around the chosen item or today's gift.</summary>
    private static Canvas SelectFrame()
    {
        var c = new Canvas(128, 128);
        var edge = Box(P(64, 64), P(54, 54), 28);
        c.Fill(edge.Outline(14), White with { W = 0.35f }, 6f);
        c.Fill(edge.Outline(7), White);
        return c;
    }

    /// <summary>A speech bubble body; its tail is a sprite of its own so stretching never bends it.</summary>
    private static Canvas Bubble()
    {
        var c = new Canvas(128, 112);
        var body = Box(P(64, 54), P(56, 46), 32);
        Shadow(c, body.Grow(4), drop: 4, softness: 4, alpha: 0.25f);
        c.Fill(body.Grow(4), Ink);
        // The lower colour matches the tail's fill, so the two join without a seam.
        c.Fill(body, Vertical(8, 100, White, Hex(0xE8F0FF)));
        return c;
    }

    /// <summary>Laid under the bubble's bottom edge, overlapping its outline by its top 8 pixels.</summary>
    private static Canvas BubbleTail()
    {
        var c = new Canvas(48, 40);
        var tail = Polygon(P(10, 0), P(38, 0), P(22, 30)).Grow(3);
        // The boxes cut off the tops: ink starts at y 8 but the fill at y 4, so the fill can cover
        // the bubble's outline where they meet.
        c.Fill(tail.Grow(4).Intersect(Box(P(24, 30), P(30, 22))), Ink);
        c.Fill(tail.Intersect(Box(P(24, 28), P(30, 24))), Hex(0xE8F0FF));
        return c;
    }

    /// <summary>A sunburst to spin slowly behind a prize.</summary>
    private static Canvas Rays()
    {
        var c = new Canvas(256, 256);
        var centre = P(128, 128);
        var beams = new List<Sdf>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            // Beams are 14 degrees wide with 16-degree gaps, and reach past radius 124, where the
            // fade hits zero, so their ends don't show.
            beams.Add(Polygon(centre, centre + Polar(130, a - 7), centre + Polar(130, a + 7)));
        }
        Paint fade = p => White with { W = 0.85f * Math.Clamp(1f - Vector2.Distance(p, centre) / 124f, 0f, 1f) };
        // One fill of the union keeps the beams from adding up where they meet at the centre.
        c.Fill(Union(beams.ToArray()), fade);
        c.Fill(Circle(centre, 60), p => White with { W = 0.6f * Math.Clamp(1f - Vector2.Distance(p, centre) / 60f, 0f, 1f) }, 8f);
        return c;
    }

    private static Canvas Solid()
    {
        var c = new Canvas(8, 8);
        // A constant distance of -10 puts every point well inside the shape, so no soft edge falls
        // within the picture.
        c.Fill(_ => -10f, White);
        return c;
    }
}
