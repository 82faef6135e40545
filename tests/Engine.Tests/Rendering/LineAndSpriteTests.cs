/*
 * Checks the geometry that lines, flat sprites and blob shadows hand to drawing, read straight
 * from the components without a window. Tests that depend on a scene or on frames build a
 * HeadlessHost, add the component, set it up and then ask for its computed result; the blend test
 * needs just a loose GameObject. The shadow tests must step the host before reading Footprint,
 * because the ground is looked up while frames run. Computed positions are compared through
 * Vector3Comparer, which allows a small rounding distance.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class LineAndSpriteTests
{
    [Fact]
    public void Growing_the_line_keeps_its_earlier_points_and_out_of_range_writes_are_refused()
    {
        using var host = new HeadlessHost();
        var line = host.Scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));
        // Growing from 2 to 5 keeps indices 0 and 1 and fills the new ones with zero. Valid
        // indices are then 0 to 4, so writing index 5 returns false rather than throwing.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        Assert.False(line.SetPosition(5, Vector3.One));
        line.PositionCount = 1;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(1, line.PositionCount);
    }

    /// <summary>
    /// The blend is linear with t held at 1: 0.5 gives 0.1 + 0.9 × 0.5 = 0.55, and 2 gives the same
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(0.5f, 0.55f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]
    public void Width_and_colour_blend_from_start_to_end(float t, float width, float red)
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.startWidth = 0.1f;
        line.endWidth = 1f;
        line.startColor = Color.Black;
        line.endColor = Color.Red;
        Assert.Equal(width, line.WidthAt(t), 4);
        Assert.Equal(red, line.ColorAt(t).R, 4);
    }

    [Fact]
    public void Local_space_points_follow_the_line_object()
    {
        using var host = new HeadlessHost();
        var line = host.Scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 2)]);
        line.Transform.Position = new Vector3(1, 0, 0);
        line.Transform.Rotation = Mathf.Euler(0, 90, 0);
        // The yaw of 90° turns the local point (0, 0, 2) into (2, 0, 0), and the object's position
        // then adds 1 along x.
        Assert.Equal(new Vector3(3, 0, 0), line.WorldPosition(1), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_flat_sprite_spans_its_drawn_size_round_its_pivot()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Arrow");
        obj.Transform.Position = new Vector3(0, 0.05f, 0);
        obj.Transform.Rotation = Mathf.Euler(90, 0, 0);   // lying on the ground, pointing forward
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite("arrow", "Sprites/arrow.png", 0, 0, 32, 64) { Pivot = new Vector2(0.5f, 0f) };
        // Size sets the drawn extent, not the 32 × 64 pixel rectangle. With the pivot at the
        // middle of the bottom edge, x runs from -0.3 to 0.3 and the length from 0 to 2; the 90°
        // pitch lays that length along +z. Corners come bottom-left, bottom-right, top-right,
        // top-left.
        sprite.Size = new Vector2(0.6f, 2f);
        var c = sprite.WorldCorners();
        var near = new Vector3Comparer(1e-4f);
        Assert.Equal(new Vector3(-0.3f, 0.05f, 0), c[0], near);
        Assert.Equal(new Vector3(0.3f, 0.05f, 0), c[1], near);
        Assert.Equal(new Vector3(0.3f, 0.05f, 2f), c[2], near);
        Assert.Equal(new Vector3(-0.3f, 0.05f, 2f), c[3], near);
    }

    /// <summary>
    /// Between heights 0 and 4 the radius halves and the alpha falls to zero in a straight line, so
    /// height 2 gives 0.375 and 0.225. Above 4 both hold their last value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.45f)]
    [InlineData(2f, 0.375f, 0.225f)]
    [InlineData(4f, 0.25f, 0f)]
    [InlineData(9f, 0.25f, 0f)]
    public void A_blob_shadow_shrinks_and_fades_as_its_owner_rises(float height, float radius, float alpha)
    {
        using var host = new HeadlessHost();
        var shadow = host.Scene.CreateObject("Hero").AddComponent<BlobShadow>();
        shadow.Transform.Position = new Vector3(2, height, 3);
        host.Step();   // nothing solid below: the ground stays at groundHeight 0
        var (center, r, a) = shadow.Footprint();
        Assert.Equal(new Vector3(2, 0.01f, 3), center, new Vector3Comparer(1e-4f));
        Assert.Equal(radius, r, 4);
        Assert.Equal(alpha, a, 4);
    }
}

public sealed class BlobShadowGroundTests
{
    [Fact]
    public void A_shadow_lies_on_the_stage_its_owner_stands_on_and_drops_when_it_walks_off()
    {
        using var host = new HeadlessHost();
        var stage = host.Scene.CreateObject("Stage");
        stage.Transform.Position = new Vector3(0, 1.5f, 0);
        stage.AddComponent<Tolvane.Engine.Physics.BoxCollider>().size = new Vector3(4, 1, 4);   // top at y = 2
        var hero = host.Scene.CreateObject("Hero");
        hero.Transform.Position = new Vector3(0, 2f, 0);
        var shadow = hero.AddComponent<BlobShadow>();
        host.Step(2);
        // The shadow floats 0.01 above the surface it found, here the box top at 1.5 + 0.5 = 2.
        // The owner stands at that height, so nothing has faded yet.
        Assert.Equal(2.01f, shadow.Footprint().Center.Y, 2);
        Assert.Equal(shadow.opacity, shadow.Footprint().Alpha, 3);

        // The box reaches 2 from its centre along x, so x = 5 has nothing beneath. The shadow
        // falls back to ground 0, and the owner's height of 2 above it now lowers the alpha.
        hero.Transform.Position = new Vector3(5, 2f, 0);   // off the edge, over empty ground at 0
        host.Step(2);
        Assert.Equal(0.01f, shadow.Footprint().Center.Y, 2);
        Assert.True(shadow.Footprint().Alpha < shadow.opacity);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness within a tolerance is not transitive, so no finer hash could promise equal codes
    /// for equal vectors. A constant keeps that rule and leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
