namespace Tolvane.Engine.UI.Drawing;

/// <summary>
/// Where the focus ring is drawn round a focused widget: a little outside it, pulsing. Its gap and
/// band follow the widget's size, so round a small button (a map cell in a short landscape window) it
/// stays close instead of spilling over the neighbours and the labels above.
/// </summary>
internal readonly record struct FocusRing(ScreenRect Outline, float Band)
{
    /// <summary>The widget size, in pixels of its shorter side, from which the ring has its full width.</summary>
    public const float FullSizeAt = 150f;
    public const float FullGap = 10f, FullPulse = 3f, FullBand = 9f;

    public static FocusRing Around(ScreenRect widget, double realTime)
    {
        float scale = Math.Clamp(Math.Min(widget.Width, widget.Height) / FullSizeAt, 0.3f, 1f);
        float grow = (FullGap + FullPulse * MathF.Sin((float)realTime * 6f)) * scale;
        var outline = new ScreenRect(widget.X - grow, widget.Y - grow, widget.Width + 2 * grow, widget.Height + 2 * grow);
        return new FocusRing(outline, FullBand * scale);
    }

    /// <summary>How far the ring reaches out of the widget at most (its gap at the pulse's peak and its band).</summary>
    public static float MaxReach(ScreenRect widget)
    {
        float scale = Math.Clamp(Math.Min(widget.Width, widget.Height) / FullSizeAt, 0.3f, 1f);
        return (FullGap + FullPulse + FullBand) * scale;
    }
}
