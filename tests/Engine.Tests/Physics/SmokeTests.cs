/*
 * Drops a 1 m box onto the floor slab and checks its resting height and its single logged contact.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void Box_falls_and_lands()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var box = PhysicsScene.Box(host, "Box", new Vector3(0, 5, 0));
        host.StepSeconds(3);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        var c = Assert.Single(box.Log().Collisions);
        Assert.Equal("Floor", c.Collider.Name);
        // Falling 4.5 m at 9.81 m/s² ends near 9.4 m/s.
        Assert.InRange(c.RelativeVelocity.Length(), 9f, 10.5f);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
    }
}
