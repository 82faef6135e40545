using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>Triangles of a shape: vertices with normals and uv, three indices per triangle (clockwise seen from outside).</summary>
public sealed record ShapeGeometry(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles)
{
    /// <summary>The geometry of a procedural mesh (normals computed when it has none).</summary>
    public static ShapeGeometry FromMesh(ProceduralMesh mesh)
    {
        var uv = mesh.Uv.Length == mesh.VertexCount ? mesh.Uv : new Vector2[mesh.VertexCount];
        var normals = mesh.Normals is { } n && n.Length == mesh.VertexCount ? n : mesh.ComputeNormals();
        return new ShapeGeometry(mesh.Vertices, normals, uv, mesh.Triangles);
    }
}

/// <summary>
/// The built-in shapes, each filling a unit box centred on the origin, made in this game's own
/// left-handed space: front faces clockwise seen from outside, normals pointing out.
/// </summary>
public static class ShapeBuilder
{
    public static ShapeGeometry Box()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Build();
    }

    public static ShapeGeometry Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Vertex(new(-0.5f, 0, -0.5f), n, new(0, 1));
        int i1 = b.Vertex(new(0.5f, 0, -0.5f), n, new(1, 1));
        int i2 = b.Vertex(new(0.5f, 0, 0.5f), n, new(1, 0));
        int i3 = b.Vertex(new(-0.5f, 0, 0.5f), n, new(0, 0));
        b.Quad(i0, i1, i2, i3, n);
        return b.Build();
    }

    public static ShapeGeometry Sphere(int rings = 12, int segments = 18) => Capsule(1f, rings, segments);

    /// <summary>
    /// A capsule whose height is <paramref name="aspect"/> times its width (1 is a sphere). The
    /// caps are squashed in the unit box so that, once scaled to a box of that aspect, they are round.
    /// </summary>
    public static ShapeGeometry Capsule(float aspect, int rings = 12, int segments = 18)
    {
        aspect = MathF.Max(1f, aspect);
        float capHeight = 0.5f / aspect;          // cap radius along y, in the unit box
        float halfStraight = 0.5f - capHeight;    // half of the straight middle
        var b = new Builder();
        int half = Math.Max(2, rings / 2);
        // Rows from the top pole to the bottom pole; the straight middle joins the two equators.
        var rows = new List<(float Y, float Radius, float NormalY, float V)>();
        for (int i = 0; i <= half; i++)
        {
            float theta = MathF.PI / 2f * i / half;
            rows.Add((halfStraight + capHeight * MathF.Cos(theta), 0.5f * MathF.Sin(theta), MathF.Cos(theta), i / (2f * half + 1)));
        }
        for (int i = 0; i <= half; i++)
        {
            float theta = MathF.PI / 2f + MathF.PI / 2f * i / half;
            rows.Add((-halfStraight + capHeight * MathF.Cos(theta), 0.5f * MathF.Sin(theta), MathF.Cos(theta), (half + 1 + i) / (2f * half + 1)));
        }
        var ring = new int[rows.Count, segments + 1];
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, radius, ny, v) = rows[r];
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var p = new Vector3(radius * MathF.Cos(phi), y, radius * MathF.Sin(phi));
                // Normal of the round shape after scaling, brought back into the unit box (the renderer scales it again).
                var round = new Vector3(2f * radius * MathF.Cos(phi), ny, 2f * radius * MathF.Sin(phi));
                var n = Vector3.Normalize(new Vector3(round.X, round.Y * aspect, round.Z));
                ring[r, s] = b.Vertex(p, n, new Vector2(s / (float)segments, v));
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int s = 0; s < segments; s++)
                b.Quad(ring[r, s], ring[r, s + 1], ring[r + 1, s + 1], ring[r + 1, s], null);
        return b.Build();
    }

    public static ShapeGeometry Cylinder(int segments = 20)
    {
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int i0 = b.Vertex(d0 * 0.5f + new Vector3(0, -0.5f, 0), d0, new(s / (float)segments, 1));
            int i1 = b.Vertex(d1 * 0.5f + new Vector3(0, -0.5f, 0), d1, new((s + 1) / (float)segments, 1));
            int i2 = b.Vertex(d1 * 0.5f + new Vector3(0, 0.5f, 0), d1, new((s + 1) / (float)segments, 0));
            int i3 = b.Vertex(d0 * 0.5f + new Vector3(0, 0.5f, 0), d0, new(s / (float)segments, 0));
            b.Quad(i0, i1, i2, i3, null);
            foreach (var sign in new[] { 1f, -1f })
            {
                var n = new Vector3(0, sign, 0);
                int c = b.Vertex(n * 0.5f, n, new(0.5f, 0.5f));
                int e0 = b.Vertex(d0 * 0.5f + n * 0.5f, n, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
                int e1 = b.Vertex(d1 * 0.5f + n * 0.5f, n, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
                b.Triangle(c, e0, e1, n);
            }
        }
        return b.Build();
    }

    /// <summary>Collects vertices and orients each triangle so that its front faces outwards.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>Adds a triangle, swapping two corners when needed so its front faces <paramref name="outward"/> (the vertex normals when null).</summary>
        public void Triangle(int a, int b, int c, Vector3? outward)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return;   // a sliver at a pole: nothing to draw
            var wanted = outward ?? (_n[a] + _n[b] + _n[c]);
            if (Vector3.Dot(face, wanted) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public void Quad(int a, int b, int c, int d, Vector3? outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public ShapeGeometry Build() => new(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray());
    }
}
