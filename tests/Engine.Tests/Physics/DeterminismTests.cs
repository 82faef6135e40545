/*
 * Checks that the simulation is repeatable: two fresh hosts drop the same 30 boxes, and the final
 * positions must match exactly, without tolerance.
 */
using System.Numerics;

namespace Tolvane.Engine.Tests.Physics;

public class DeterminismTests
{
    private static Vector3[] Run()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var boxes = new List<GameObject>();
        // Sideways offsets make boxes land off-centre and topple; 1.1 m spacing keeps them apart
        // at the start.
        for (int i = 0; i < 30; i++)
            boxes.Add(PhysicsScene.Box(host, $"Box{i}", new Vector3((i % 3) * 0.4f, 1f + i * 1.1f, (i % 2) * 0.3f), withLog: false));
        host.StepSeconds(4);
        return boxes.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void A_tumbling_pile_comes_to_the_same_rest_every_run()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.True(first.Max(p => p.X) - first.Min(p => p.X) > 0.5f, "the pile did tumble");
    }
}
