/*
 * Checks how NineSlice.Pieces pairs source rectangles in the image with destination rectangles on
 * screen. Pieces run row by row from the bottom left, so index 0 is the bottom-left corner, 4 the
 * middle and 8 the top right. Destination y grows upward, source y downward from the image's top.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class NineSliceTests
{
    // A 30 × 30 panel at (100, 200) in its image with borders left 5, bottom 6, right 7, top 8.
    private static readonly Sprite Panel = new("panel", "Sprites/ui.png", 100, 200, 30, 30) { Border = new Vector4(5, 6, 7, 8) };

    [Fact]
    public void Corners_keep_their_size_and_the_middle_stretches()
    {
        // The scale of 2 applies to destinations only: borders 5, 6, 7, 8 become 10, 12, 14, 16,
        // so the right column starts at 300 − 14 = 286.
        var pieces = NineSlice.Pieces(new ScreenRect(0, 0, 300, 100), Panel, new Vector2(2, 2));
        Assert.Equal(9, pieces.Count);
        var bottomLeft = pieces[0];
        UILayoutTests.AssertRect(new ScreenRect(0, 0, 10, 12), bottomLeft.Destination);
        UILayoutTests.AssertRect(new ScreenRect(100, 224, 5, 6), bottomLeft.Source);   // the image's bottom rows
        var topRight = pieces[8];
        UILayoutTests.AssertRect(new ScreenRect(286, 84, 14, 16), topRight.Destination);
        UILayoutTests.AssertRect(new ScreenRect(123, 200, 7, 8), topRight.Source);
        var middle = pieces[4];
        UILayoutTests.AssertRect(new ScreenRect(10, 12, 276, 72), middle.Destination);
        UILayoutTests.AssertRect(new ScreenRect(105, 208, 18, 16), middle.Source);
        Assert.Equal(300f * 100f, pieces.Sum(p => p.Destination.Width * p.Destination.Height), 1);
    }

    [Fact]
    public void Borders_shrink_in_proportion_when_the_rectangle_is_smaller_than_them()
    {
        // Borders of 5 + 7 = 12 must fit in 6, so both are halved to 2.5 and 3.5.
        var pieces = NineSlice.Pieces(new ScreenRect(0, 0, 6, 100), Panel, Vector2.One);   // 5 + 7 > 6
        Assert.Equal(2.5f, pieces[0].Destination.Width, 3);
        Assert.Equal(3.5f, pieces.Last().Destination.Width, 3);
        Assert.DoesNotContain(pieces, p => p.Destination.Width < 0);
    }
}
