using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The pure arithmetic of the layout: a widget's rectangle inside its parent's, and the per-axis
/// scale-and-offset map from a widget's space to screen pixels. No scene or window is needed.
/// </summary>
public static class UIRectMath
{
    /// <summary>
    /// The rectangle of a widget in its parent's (unscaled) space and the point of its pivot.
    /// </summary>
    public static (ScreenRect rect, Vector2 pivotPoint) Place(ScreenRect parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 extraOffset = default)
    {
        var boxMin = parent.Min + parent.Size * anchorMin;
        var boxMax = parent.Min + parent.Size * anchorMax;
        var size = boxMax - boxMin + sizeDelta;
        var pivotPoint = boxMin + (boxMax - boxMin) * pivot + anchoredPosition + extraOffset;
        var min = pivotPoint - size * pivot;
        return (new ScreenRect(min.X, min.Y, size.X, size.Y), pivotPoint);
    }
}

/// <summary>Maps a point p of a widget's space to the screen as Offset + Scale · p (per axis).</summary>
public readonly record struct UIMap(Vector2 Offset, Vector2 Scale)
{
    public static UIMap Uniform(float scale) => new(Vector2.Zero, new Vector2(scale, scale));

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public ScreenRect Apply(ScreenRect r) => ScreenRect.FromCorners(Apply(r.Min), Apply(r.Max));

    /// <summary>The map of a child space scaled by <paramref name="scale"/> about <paramref name="pivot"/>
    /// (a point of this space): p ↦ this(pivot + scale · (p − pivot)).</summary>
    public UIMap ScaledAbout(Vector2 pivot, Vector2 scale) =>
        new(Offset + Scale * (Vector2.One - scale) * pivot, Scale * scale);
}
