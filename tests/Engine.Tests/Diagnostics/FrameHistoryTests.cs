/*
 * Checks two small fixed-size helpers for frame figures. FrameHistory is a ring that drops its
 * oldest entry once full and is indexed from oldest to newest; AsciiLine builds text in a reusable
 * buffer and cuts off whatever does not fit.
 */
using Tolvane.Engine.Diagnostics;

namespace Tolvane.Engine.Tests.Diagnostics;

public class FrameHistoryTests
{
    /// <summary>
    /// With a capacity of 3, adding 1 to 7 leaves 5, 6, 7: index 0 is the oldest kept frame,
    /// wherever it lies in the ring.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, new float[] { })]
    [InlineData(new float[] { 5, 7 }, new float[] { 5, 7 })]
    [InlineData(new float[] { 1, 2, 3, 4 }, new float[] { 2, 3, 4 })]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7 }, new float[] { 5, 6, 7 })]
    public void Keeps_the_newest_frames_oldest_first_once_the_ring_wraps(float[] added, float[] kept)
    {
        var history = new FrameHistory(3);
        foreach (var ms in added) history.Add(ms);

        Assert.Equal(kept, Enumerable.Range(0, history.Count).Select(i => history[i]));
        // An empty history gives 0 for both Max and Average, where LINQ's own Max and Average on
        // an empty float sequence would throw.
        Assert.Equal(kept.DefaultIfEmpty(0).Max(), history.Max());
        Assert.Equal(kept.Length == 0 ? 0 : kept.Average(), history.Average(), 4);
        // The limit is Count, not the capacity: with two frames stored, index 2 throws although
        // the ring has three slots.
        Assert.Throws<ArgumentOutOfRangeException>(() => history[history.Count]);
    }

    [Fact]
    public void A_line_of_figures_is_built_in_place_and_stops_at_its_buffer()
    {
        var line = new AsciiLine();
        // 16.666 is rounded to 16.7 by F1, and the é, which is not ASCII, becomes a question mark.
        line.Clear().Append("FPS ").Append(60).Append(", frame ").Append(16.666f, "F1").Append(" ms, é");
        Assert.Equal("FPS 60, frame 16.7 ms, ?", line.ToString());
        // The Terminated view ends in a zero byte, as native text functions expect.
        Assert.Equal(0, line.Terminated[^1]);

        line.Clear().Append(new string('x', 500));
        // Of the 500 characters only the first 159 fit; the rest are cut without an exception.
        Assert.Equal(159, line.ToString().Length);
        line.Append(12345);   // no room left: the figure is dropped, not written past the end
        Assert.Equal(159, line.ToString().Length);
    }
}
