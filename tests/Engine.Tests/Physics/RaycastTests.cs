/*
 * Checks what Physics.Raycast reports: which collider is struck first, at what distance and point,
 * and with which normal. Each test builds the same small scene through Build and casts rays into
 * it, so the expected distances depend on the positions and sizes set there. A table covers reach,
 * triggers and rays that start inside a shape; separate tests cover normals, colliders changed
 * after the build, and unusable rays. VectorComparer supplies the tolerance for comparing points
 * and normals.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>A 2 m static box at the origin, a trigger sphere of radius 1 at (0, 0, −5), a
    /// dynamic 1 m box resting at (5, 0.5, 0) on a floor whose top is y = 0.</summary>
    private static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(2f);
        host.Scene.Add(wall);
        PhysicsScene.TriggerSphere(host, "Zone", new Vector3(0f, 1f, -5f), 1f, body: false);
        PhysicsScene.Box(host, "Crate", new Vector3(5f, 0.5f, 0f), withLog: false);
        host.Step();
        return host;
    }

    /// <summary>
    /// The wall spans x = -1 to 1, so a ray from x = -5 meets it after 4 m and one of 3.9 m falls
    /// short. The crate's near face is at x = 4.5, which gives 4.5 from the origin and 3.5 from x =
    /// 1. The zone spans z = -6 to -4, so it is 4 m from z = -10, and the wall behind it 9 m.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, string?, float> Cases => new()
    {
        // origin, direction, max distance, hit triggers, expected collider (null: miss), expected distance
        { new Vector3(-5f, 1f, 0f), Vector3.UnitX, 10f, false, "Wall", 4f },
        { new Vector3(-5f, 1f, 0f), Vector3.UnitX, 3.9f, false, null, 0f },          // too short
        { new Vector3(-5f, 1f, 0f), -Vector3.UnitX, 100f, false, null, 0f },         // pointing away
        { new Vector3(0f, 1f, -10f), Vector3.UnitZ, 20f, false, "Wall", 9f },        // through the trigger
        { new Vector3(0f, 1f, -10f), Vector3.UnitZ, 20f, true, "Zone", 4f },
        { new Vector3(0f, 1f, 0f), Vector3.UnitX, 20f, false, "Crate", 4.5f },       // starts inside the wall
        { new Vector3(1f, 1f, 0f), Vector3.UnitX, 20f, false, "Crate", 3.5f },       // starts on its face, leaving
        { new Vector3(5f, 3f, 0f), -Vector3.UnitY, 10f, false, "Crate", 2f },        // a dynamic body
        { new Vector3(8f, 0.1f, 0f), -Vector3.UnitY, 0.2f, false, "Floor", 0.1f },   // a short ground probe
        { new Vector3(8f, 0.1f, 0f), new Vector3(1f, -1f, 0f), 0.2f, false, "Floor", 0.1414f },
        { new Vector3(8f, 0.3f, 0f), -Vector3.UnitY, 0.2f, false, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_gives_the_first_collider_within_its_reach(Vector3 origin, Vector3 direction, float max, bool triggers, string? expected, float distance)
    {
        using var host = Build();
        bool hit = host.Runtime.Physics.Raycast(new Ray(origin, direction), max, out var info, triggers);
        Assert.Equal(expected is not null, hit);
        // After an expected miss there is no hit to examine.
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 0.01f);
        // Distance is measured in metres along the normalised direction, not in multiples of the
        // vector given: (1, -1, 0) from a height of 0.1 travels 0.1 × √2 = 0.1414.
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, info.Point, new VectorComparer(0.01f));
        Assert.True(Vector3.Dot(info.Normal, Vector3.Normalize(direction)) < 0f, $"normal {info.Normal} faces the ray");
    }

    [Fact]
    public void The_hit_normal_is_the_face_struck()
    {
        using var host = Build();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 10f, out var side));
        Assert.Equal(-Vector3.UnitX, side.Normal, new VectorComparer(0.001f));
        // This ray comes straight down within the wall's footprint; the wall is 2 m tall and
        // centred at y = 1, so its top is at y = 2.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0.5f, 9f, 0.2f), -Vector3.UnitY, 10f, out var top));
        Assert.Equal(Vector3.UnitY, top.Normal, new VectorComparer(0.001f));
        Assert.Equal(2f, top.Point.Y, 0.001f);
    }

    [Fact]
    public void Disabled_and_moved_colliders_are_seen_as_they_are_now()
    {
        using var host = Build();
        var physics = host.Runtime.Physics;
        var wall = host.Scene.Find("Wall")!;
        // No step follows, so the very next ray must already pass through the wall and reach the
        // crate behind it.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 20f, out var behind));
        Assert.Equal("Crate", behind.Collider.Name);

        wall.GetComponent<BoxCollider>()!.Enabled = true;
        wall.Transform.LocalScale = new Vector3(2f, 1f, 1f); // now 4 m wide
        // The new scale is given one step before the ray. The wall then spans x = -2 to 2, so its
        // face is 3 m from x = -5 instead of 4.
        host.Step();
        Assert.True(physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 20f, out var wider));
        Assert.Equal("Wall", wider.Collider.Name);
        Assert.Equal(3f, wider.Distance, 0.01f);
    }

    [Fact]
    public void A_ray_that_is_not_a_number_misses_and_says_so()
    {
        using var host = Build();
        // A NaN origin must come back as a miss with a logged error rather than an exception; a
        // zero direction must miss too.
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, 10f, out _));
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("not a finite ray"));
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.Zero, 10f, out _));
    }
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash code, which
    /// only a constant can promise here.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
