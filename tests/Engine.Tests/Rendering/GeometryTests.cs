/*
 * Checks the geometry side of rendering without drawing anything: built-in shape meshes, the tint
 * packed into instance matrices, frustum culling and procedural meshes. Shape tests go through
 * ShapeKey.Of and Build, or straight to ShapeBuilder, and then examine the vertex, normal and
 * index arrays. The shape table holds names such as "box/Low", which Make turns back into a mesh.
 * Procedural mesh tests cover validation as well as the version number that rises when the content
 * changes.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class GeometryTests
{
    /// <summary>
    /// Pairs each shape with each ShapeDetail value by name, so a new detail level is covered
    /// without editing the list.
    /// </summary>
    public static TheoryData<string> Shapes
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var shape in new[] { "box", "sphere", "capsule", "cylinder", "plane" })
                foreach (var detail in Enum.GetNames<ShapeDetail>())
                    data.Add(shape + "/" + detail);
            return data;
        }
    }

    /// <summary>
    /// Splits "capsule/High" into shape and detail. Any shape name not listed falls through to the
    /// plane, so a new shape needs its own arm here as well as an entry in Shapes.
    /// </summary>
    private static ShapeGeometry Make(string name)
    {
        var parts = name.Split('/');
        var detail = Enum.Parse<ShapeDetail>(parts[1]);
        return parts[0] switch
        {
            "box" => ShapeKey.Of(MeshShape.Box, Vector3.One, detail).Build(),
            "sphere" => ShapeKey.Of(MeshShape.Sphere, Vector3.One, detail).Build(),
            "capsule" => ShapeKey.Of(MeshShape.Capsule, new Vector3(1, 2.5f, 1), detail).Build(),
            "cylinder" => ShapeKey.Of(MeshShape.Cylinder, Vector3.One, detail).Build(),
            _ => ShapeKey.Of(MeshShape.Plane, Vector3.One, detail).Build(),
        };
    }

    [Fact]
    public void Round_shapes_get_more_triangles_the_larger_they_are_on_screen()
    {
        Assert.Equal(ShapeDetail.Lowest, ShapeKey.DetailFor(3f));
        // One pixel above a bound must already select the next finer detail; 3 pixels is small
        // enough for the coarsest.
        Assert.Equal(ShapeDetail.Low, ShapeKey.DetailFor(ShapeKey.LowestDetailPixels + 1f));
        Assert.Equal(ShapeDetail.Medium, ShapeKey.DetailFor(ShapeKey.LowDetailPixels + 1f));
        Assert.Equal(ShapeDetail.High, ShapeKey.DetailFor(ShapeKey.MediumDetailPixels + 1f));
        foreach (var shape in new[] { MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder })
        {
            // Enum.GetValues returns the details in ascending numeric order, so counts[0] belongs
            // to the lowest value and each later entry must be larger.
            var counts = Enum.GetValues<ShapeDetail>().Select(d => ShapeKey.Of(shape, new Vector3(1, 2, 1), d).Build().Triangles.Length).ToArray();
            // A cylinder has no rings to drop: its two coarsest details are the same mesh.
            for (int i = 1; i < counts.Length; i++)
                Assert.True(counts[i - 1] < counts[i] || (shape == MeshShape.Cylinder && i == 1), $"{shape}: {string.Join(", ", counts)}");
        }
        // Flat-faced shapes look the same at any size: one mesh serves every detail.
        Assert.Equal(ShapeKey.Of(MeshShape.Box, Vector3.One, ShapeDetail.Low), ShapeKey.Of(MeshShape.Box, Vector3.One, ShapeDetail.High));
        Assert.Equal(ShapeKey.Of(MeshShape.Plane, Vector3.One, ShapeDetail.Low), ShapeKey.Of(MeshShape.Plane, Vector3.One, ShapeDetail.High));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0.7f)]
    [InlineData(0.2f, 0.55f, 0.9f, 1f)]
    [InlineData(1.7f, -0.3f, float.NaN, float.NaN)]
    public void A_copy_s_colour_and_glow_survive_the_trip_through_its_matrix(float r, float g, float b, float a)
    {
        var model = Matrix4x4.CreateTranslation(1, 2, 3);
        var color = new Color(r, g, b, a);
        // Glow takes the same three numbers in a different order, so mixing it up with the colour
        // or swapping channels shows up below.
        var glow = new Color(b, r, g);
        // Pack writes into the fourth column: colour in M14, alpha in M24 and glow in M34. An
        // affine Matrix4x4 keeps zeros there and its translation in the fourth row, so the
        // position must come through untouched.
        InstanceTint.Pack(ref model, color, glow);
        // Colour channels are clamped to 0 to 1 and non-finite ones become 0, so 1.7 comes back as
        // 1, and -0.3 and NaN as 0.
        static float Expected(float c) => float.IsFinite(c) ? Math.Clamp(c, 0f, 1f) : 0f;
        var back = InstanceTint.UnpackRgb(model.M14);
        var backGlow = InstanceTint.UnpackRgb(model.M34);
        // Three channels share one float, so they are compared to two decimals only.
        Assert.Equal(Expected(r), back.R, 2);
        Assert.Equal(Expected(g), back.G, 2);
        Assert.Equal(Expected(b), back.B, 2);
        Assert.Equal(Expected(b), backGlow.R, 2);
        Assert.Equal(Expected(r), backGlow.G, 2);
        Assert.Equal(Expected(g), backGlow.B, 2);
        // Alpha falls back to 1 when it is not finite, unlike the colour channels, so a bad value
        // leaves the copy opaque.
        Assert.Equal(float.IsFinite(a) ? a : 1f, model.M24, 3);
        Assert.Equal(new Vector3(1, 2, 3), model.Translation);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_fill_the_unit_box_with_outward_fronts(string name)
    {
        var g = Make(name);
        Assert.True(g.Triangles.Length > 0 && g.Triangles.Length % 3 == 0);
        // Normals and UVs are looked up by the same index as vertices, so the three arrays must be
        // equally long.
        Assert.Equal(g.Vertices.Length, g.Normals.Length);
        Assert.Equal(g.Vertices.Length, g.Uv.Length);
        // Vector3.Min and Max work per component, so these are the corners of the bounding box and
        // need not be vertices themselves.
        var min = g.Vertices.Aggregate(Vector3.Min);
        var max = g.Vertices.Aggregate(Vector3.Max);
        // Round shapes touch the box only where a segment lies on an axis.
        foreach (var extent in new[] { max.X, -min.X, max.Z, -min.Z })
            Assert.InRange(extent, 0.49f, 0.5001f);
        // Height is checked more loosely than width because the plane may be flat, with both
        // extremes at 0.
        Assert.InRange(max.Y, 0f, 0.5001f);
        Assert.InRange(min.Y, -0.5001f, 0f);
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int t = 0; t < g.Triangles.Length; t += 3)
        {
            int a = g.Triangles[t], b = g.Triangles[t + 1], c = g.Triangles[t + 2];
            // The cross product of two edges points to the side the winding makes the front. It
            // must agree with the summed vertex normals; a triangle without area gives 0 and fails
            // too.
            var face = Vector3.Cross(g.Vertices[b] - g.Vertices[a], g.Vertices[c] - g.Vertices[a]);
            Assert.True(Vector3.Dot(face, g.Normals[a] + g.Normals[b] + g.Normals[c]) > 0, $"{name} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_capsule_made_for_its_aspect_has_round_caps_once_scaled()
    {
        const float aspect = 3f;
        var g = ShapeBuilder.Capsule(aspect);
        var scale = new Vector3(1, aspect, 1);
        // With aspect 3 the scaled capsule is 3 m tall with radius 0.5, so its axis segment runs
        // from y = -1 to 1 and the caps fill the rest.
        float halfStraight = aspect / 2f - 0.5f;
        foreach (var v in g.Vertices)
        {
            var p = v * scale;
            // Distance from the capsule's axis segment is its radius everywhere.
            var nearest = new Vector3(0, Math.Clamp(p.Y, -halfStraight, halfStraight), 0);
            Assert.Equal(0.5f, Vector3.Distance(p, nearest), 3);
        }
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]      // straight ahead
    [InlineData(0, 0, -3, 0.5f, false)]     // behind
    [InlineData(0, 0, 600, 0.5f, false)]    // beyond the far plane
    [InlineData(-40, 0, 10, 0.5f, false)]   // far to the left
    [InlineData(8, 0, 10, 0.5f, false)]     // just off the right edge
    [InlineData(8, 0, 10, 5f, true)]        // ...but big enough to reach in
    [InlineData(0, 9, 10, 0.5f, false)]     // above the top edge
    public void The_view_frustum_keeps_what_can_be_seen(float x, float y, float z, float radius, bool visible)
    {
        // The 60 degrees are vertical and the aspect is width over height. At depth 10 the view
        // reaches 5.77 up and 3.25 sideways. A centre at x = 8 is about 4.5 from the right plane,
        // so radius 0.5 misses and radius 5 reaches in.
        var frustum = new ViewFrustum(Vector3.Zero, Quaternion.Identity, 60f, 540f / 960f, 0.1f, 500f);
        Assert.Equal(visible, frustum.IntersectsSphere(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 3, 3, null)]
    [InlineData(new[] { 0, 1 }, 3, 3, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, 3, 3, "index 3 at 2 is outside")]
    [InlineData(new[] { 0, 1, -1 }, 3, 3, "index -1")]
    [InlineData(new[] { 0, 1, 2 }, 3, 2, "2 uv coordinates for 3 vertices")]
    [InlineData(new int[0], 0, 0, null)]
    public void Procedural_meshes_are_checked_before_upload(int[] triangles, int vertices, int uvs, string? problem)
    {
        // Each case breaks at most one rule, and the message must name the fault. An index must
        // lie from 0 to one below the vertex count, so 3 fails with three vertices. An empty mesh
        // is valid.
        var mesh = new ProceduralMesh
        {
            Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0, i * i)).ToArray(),
            Uv = new Vector2[uvs],
            Triangles = triangles,
        };
        Assert.Equal(problem is null, mesh.Validate(out var found));
        if (problem is not null) Assert.Contains(problem, found);
    }

    [Fact]
    public void A_wedge_in_front_of_the_hero_faces_up_and_each_change_asks_for_an_upload()
    {
        var mesh = new ProceduralMesh();
        int version = mesh.Version;
        var f = Vector3.UnitZ;
        // The corner turned by -15 degrees comes before the one at +15; this winding makes the
        // wedge face up, and swapping them would flip it. The raised tip tilts the normal only
        // slightly, hence the 0.99.
        mesh.Vertices = [new Vector3(0, 0.1f, 0), Vector3.Transform(f, Mathf.Euler(0, -15, 0)) * 5, Vector3.Transform(f, Mathf.Euler(0, 15, 0)) * 5];
        mesh.Triangles = [0, 1, 2];
        Assert.All(mesh.ComputeNormals(), n => Assert.True(n.Y > 0.99f, $"normal {n}"));
        Assert.True(mesh.Version > version);

        version = mesh.Version;
        // Writing one element goes through the array, not the property setter, so MarkChanged has
        // to announce the change.
        mesh.Vertices[0] = Vector3.Zero;
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.True(mesh.Validate(out _));
    }
}
