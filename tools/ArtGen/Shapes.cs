using System.Numerics;

namespace Tolvane.Tools.ArtGen;

/// <summary>
/// Distance-field shapes in pixel coordinates (x right, y down, angles in degrees clockwise from +x
/// as seen on screen) and the ways to combine them.
/// </summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>Close to a true distance for ellipses that are not too flat, which is all edges need.</summary>
    public static Sdf Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        var q = (p - c) / new Vector2(rx, ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A box of the given half size with corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf Box(Vector2 c, Vector2 half, float radius = 0f) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A segment from a to b, <paramref name="r"/> thick on each side, with round ends.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    public static Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>Part of a ring from one angle to another (clockwise), with round ends.</summary>
    public static Sdf Arc(Vector2 c, float r, float thickness, float fromDeg, float toDeg) => p =>
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = Mod(toDeg - fromDeg, 360f);
        if (Mod(a - fromDeg, 360f) <= span) return MathF.Abs(d.Length() - r) - thickness / 2;
        float e1 = Vector2.Distance(p, c + Polar(r, fromDeg));
        float e2 = Vector2.Distance(p, c + Polar(r, toDeg));
        return MathF.Min(e1, e2) - thickness / 2;
    };

    /// <summary>Any simple polygon (points in order, either winding).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Sdf Star(Vector2 c, float outer, float inner, int points = 5, float rotationDeg = -90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
            v[i] = c + Polar(i % 2 == 0 ? outer : inner, rotationDeg + i * 180f / points);
        return Polygon(v);
    }

    public static Vector2 Polar(float r, float deg) => new(r * MathF.Cos(deg * MathF.PI / 180f), r * MathF.Sin(deg * MathF.PI / 180f));

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Intersect(this Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Minus(this Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>Grows (positive) or shrinks (negative) a shape, rounding its corners.</summary>
    public static Sdf Grow(this Sdf a, float by) => p => a(p) - by;

    public static Sdf Move(this Sdf a, Vector2 by) => p => a(p - by);

    /// <summary>Turns a shape about a point (clockwise on screen for positive degrees).</summary>
    public static Sdf Turn(this Sdf a, Vector2 about, float deg)
    {
        float rad = -deg * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return p =>
        {
            var d = p - about;
            return a(about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }

    /// <summary>Only the outline of a shape, <paramref name="width"/> wide, centred on its edge.</summary>
    public static Sdf Outline(this Sdf a, float width) => p => MathF.Abs(a(p)) - width / 2;

    private static float Mod(float x, float m) => ((x % m) + m) % m;
}
