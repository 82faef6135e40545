/*
 * Paints the rating dialog from scratch on each call of Draw, back to front: a dimming layer, the
 * panel, the texts, the stars, then the two buttons. It keeps no state between calls: the dialog's
 * IsOpen and SelectedStars decide what appears, and OverlayLayout gives the rectangles for the
 * current screen size. Texts go through TestAdDrawPass.CentredText, so they are placed by their
 * centre.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tolvane;

/// <summary>Draws the open rating dialog over the game with plain 2D calls.</summary>
internal sealed class RatingDialogDrawPass(RatingDialog dialog) : Engine.IDrawPass
{
    private static readonly RColor Dim = new(0, 0, 0, 150);
    private static readonly RColor Panel = new(250, 246, 235, 255);
    private static readonly RColor Ink = new(60, 50, 40, 255);
    private static readonly RColor Star = new(255, 196, 0, 255);
    private static readonly RColor StarOff = new(200, 195, 185, 255);
    private static readonly RColor Button = new(80, 170, 90, 255);
    private static readonly RColor ButtonOff = new(170, 170, 170, 255);

    public int Order => 210;

    public void Draw(Engine.Runtime runtime, int w, int h)
    {
        if (!dialog.IsOpen) return;
        DrawRectangle(0, 0, w, h, Dim);
        var panel = OverlayLayout.RatingPanel(w, h);
        DrawRectangleRounded(new Raylib_cs.Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.12f, 8, Panel);
        // Text scales with the panel: a width of 420 gives a title of 30 and, by whole-number
        // maths, a second line of 30 * 2 / 3 = 20.
        int title = (int)(panel.Width / 14);
        TestAdDrawPass.CentredText("Enjoying Windbag Heroes?", panel.X + panel.Width / 2, panel.Y + panel.Height * 0.15f, title, Ink);
        TestAdDrawPass.CentredText("Tap a star to rate it", panel.X + panel.Width / 2, panel.Y + panel.Height * 0.27f, title * 2 / 3, Ink);

        for (int i = 0; i < RatingDialog.MaxStars; i++)
        {
            var r = OverlayLayout.RatingStar(w, h, i);
            // With 3 stars selected, indexes 0, 1 and 2 are lit; with 0 selected none is.
            DrawStar(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2, i < dialog.SelectedStars ? Star : StarOff);
        }

        DrawButton(OverlayLayout.RatingNotNow(w, h), "Not now", ButtonOff);
        // Submit stays grey until a star is chosen, matching RatingDialog.Submit, which ignores
        // the call at 0 stars.
        DrawButton(OverlayLayout.RatingSubmit(w, h), "Submit", dialog.SelectedStars > 0 ? Button : ButtonOff);
    }

    private static void DrawButton(ScreenRect r, string label, RColor color)
    {
        DrawRectangleRounded(new Raylib_cs.Rectangle(r.X, r.Y, r.Width, r.Height), 0.4f, 8, color);
        TestAdDrawPass.CentredText(label, r.X + r.Width / 2, r.Y + r.Height / 2, (int)(r.Height * 0.45f), RColor.White);
    }

    /// <summary>A five-pointed star as a fan of triangles around its centre (screen y grows downwards).</summary>
    private static void DrawStar(Vector2 centre, float radius, RColor color)
    {
        Span<Vector2> rim = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up on the screen, and steps by 36. Even points are
            // tips at the full radius and odd ones notches at 0.45 of it, so point 0 lies at (0,
            // -radius) from the centre.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            rim[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Raylib fills triangles given counter-clockwise on the screen.
        for (int i = 0; i < 10; i++) DrawTriangle(centre, rim[(i + 1) % 10], rim[i], color);
    }
}
