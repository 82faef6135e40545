/*
 * Tests the bookkeeping that decides whether a shadow map can be reused. For each frame the set is
 * told Begin, then Add for each caster, and Matches compares that gathering and the light box with
 * what Drew last recorded. The test draws once, confirms that a still scene matches, makes one
 * change named by the theory data, and expects a mismatch until Drew is called again.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class ShadowCasterSetTests
{
    private static readonly LightBox Box = new(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ, 30f);

    public static TheoryData<string> Changes => new() { "moved", "turned", "scaled", "resized", "reshaped", "mesh edited", "one more", "one fewer", "box moved" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_map_is_kept_while_nothing_changes_and_drawn_again_after_any_change_to_what_casts(string change)
    {
        using var host = new HeadlessHost();
        var block = host.Scene.CreateObject("Block").AddComponent<MeshRenderer>();
        block.Transform.Position = new Vector3(1, 0.5f, 2);
        var ramp = host.Scene.CreateObject("Ramp").AddComponent<MeshRenderer>();
        ramp.mesh = MeshShape.Custom;
        var filter = ramp.GameObject.AddComponent<MeshFilter>();
        filter.Mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        filter.Mesh.Triangles = [0, 1, 2];
        var barrel = host.Scene.CreateObject("Barrel").AddComponent<MeshRenderer>();
        barrel.mesh = MeshShape.Cylinder;
        // The crate exists in the scene from the start but is not gathered. What counts is the
        // list passed to Add, so "one more" can add it without creating anything.
        var crate = host.Scene.CreateObject("Crate").AddComponent<MeshRenderer>();
        var set = new ShadowCasterSet();
        var casters = new List<MeshRenderer> { block, ramp, barrel };

        void Gather()
        {
            set.Begin();
            foreach (var caster in casters) set.Add(caster);
        }

        Gather();
        Assert.False(set.Matches(Box));          // nothing drawn yet
        set.Drew(Box, 3);
        Gather();
        Assert.True(set.Matches(Box));           // a still scene keeps its map
        Assert.Equal(3, set.DrawnCount);

        var box = Box;
        switch (change)
        {
            // The step is tiny on purpose: a comparison with a loose tolerance would keep a stale
            // map and shadows would lag behind slow movers.
            case "moved": block.Transform.Position += new Vector3(0.001f, 0, 0); break;
            case "turned": block.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0); break;
            case "scaled": block.Transform.LocalScale = new Vector3(1, 1.1f, 1); break;
            case "resized": block.size = new Vector3(1, 2, 1); break;
            case "reshaped": block.mesh = MeshShape.Sphere; break;
            // The vertex count and the triangles stay the same, so comparing counts would miss
            // this; the edit to the mesh itself must be noticed.
            case "mesh edited": filter.Mesh.Vertices = [Vector3.Zero, Vector3.UnitX * 2, Vector3.UnitZ]; break;
            case "one more": casters.Add(crate); break;
            // The barrel is last, so the remaining two equal the start of the recorded list.
            // Without a comparison of lengths this would pass as unchanged.
            case "one fewer": casters.Remove(barrel); break;
            case "box moved": box = Box with { Center = new Vector3(0.05f, 0, 0) }; break;
        }
        Gather();
        Assert.False(set.Matches(box), change);

        // The drawn count is a separate figure: it is 2 here even where three or four casters were
        // gathered, and the set still matches.
        set.Drew(box, 2);
        Gather();
        Assert.True(set.Matches(box), change);   // and is kept again once redrawn
    }
}
