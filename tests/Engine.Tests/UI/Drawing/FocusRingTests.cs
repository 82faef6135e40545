/*
 * Checks the size of the ring that FocusRing.Around gives for a widget at a given time: how far it
 * reaches out, whether it stays centred, and how its band scales with the widget.
 */
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Drawing;

namespace Tolvane.Engine.Tests.UI.Drawing;

public sealed class FocusRingTests
{
    [Theory]
    // A map cell in a 1280 × 720 window, a menu button at 540 × 960, a big button at 1920 × 1080.
    [InlineData(63f, 60f, 0.2f)]
    [InlineData(285f, 90f, 0.25f)]
    [InlineData(400f, 200f, 0.2f)]
    public void The_ring_keeps_close_to_a_widget_of_any_size(float width, float height, float mostOfShorterSide)
    {
        var widget = new ScreenRect(100, 100, width, height);
        // The ring is sampled every 0.05 s because its limits have to hold at later times too, not
        // just at 0.
        for (double t = 0; t < 1.1; t += 0.05)
        {
            var ring = FocusRing.Around(widget, t);
            // Reach is the gap from the widget's left edge to the outline plus the band. A 63 × 60
            // cell allows 0.2 × 60 = 12 px.
            float reach = widget.X - ring.Outline.X + ring.Band;
            Assert.InRange(reach, 1f, FocusRing.MaxReach(widget));
            Assert.True(reach <= mostOfShorterSide * Math.Min(width, height),
                $"the ring reaches {reach:0.0} px out of a {width} × {height} widget");
            Assert.Equal(widget.X + widget.Width / 2, ring.Outline.X + ring.Outline.Width / 2, 3);   // centred on it
        }
    }

    [Fact]
    public void A_large_widget_gets_the_full_ring_and_a_small_one_a_band_still_visible()
    {
        Assert.Equal(FocusRing.FullBand, FocusRing.Around(new ScreenRect(0, 0, 600, 200), 0).Band);
        Assert.True(FocusRing.Around(new ScreenRect(0, 0, 20, 20), 0).Band >= 2.5f);
    }
}
