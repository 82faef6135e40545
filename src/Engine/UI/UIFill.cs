using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The shape a Filled image shows, worked out in the unit square of its rectangle ((0, 0) bottom-left,
/// (1, 1) top-right). The same unit coordinates serve as positions inside the rectangle and as texture
/// coordinates inside the sprite, so the drawn part of the sprite is cut, not squeezed.
/// </summary>
public static class UIFill
{
    /// <summary>The visible part of a Horizontal or Vertical fill.</summary>
    public static ScreenRect Linear(UIFillMethod method, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        bool fromFar = origin == 1;
        return method == UIFillMethod.Vertical
            ? new ScreenRect(0f, fromFar ? 1f - amount : 0f, 1f, amount)
            : new ScreenRect(fromFar ? 1f - amount : 0f, 0f, amount, 1f);
    }

    /// <summary>
    /// The outline of a Radial360 fill as a triangle fan: the centre first, then the boundary points in
    /// sweep order. Empty for an amount of 0. The sweep starts at the origin side's midpoint
    /// (0 bottom, 1 right, 2 top, 3 left) and turns clockwise or counter-clockwise as seen on screen.
    /// </summary>
    public static List<Vector2> Radial(float amount, int origin, bool clockwise)
    {
        var fan = new List<Vector2>(8);
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return fan;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f;
        float sign = clockwise ? -1f : 1f;   // y is up, so clockwise lowers the angle

        fan.Add(new Vector2(0.5f, 0.5f));
        fan.Add(EdgePoint(start));
        Span<float> corners = stackalloc float[4];
        int count = 0;
        foreach (float corner in CornerAngles)
        {
            float along = Wrap((corner - start) * sign);
            if (along > 1e-4f && along < sweep - 1e-4f) corners[count++] = along;
        }
        corners[..count].Sort();
        foreach (float along in corners[..count]) fan.Add(EdgePoint(start + sign * along));
        fan.Add(EdgePoint(start + sign * sweep));
        return fan;
    }

    private static readonly float[] CornerAngles = { 45f, 135f, 225f, 315f };

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float reach = 0.5f / Math.Max(Math.Abs(dir.X), Math.Abs(dir.Y));
        var p = new Vector2(0.5f, 0.5f) + dir * reach;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0 ? w + 360f : w;
    }

    /// <summary>Area of a triangle fan (centre first), for checks and diagnostics.</summary>
    public static float FanArea(IReadOnlyList<Vector2> fan)
    {
        float area = 0f;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += Math.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
