using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>A box thrown sideways with no gravity, drawn at twice the physics rate: frames of
    /// half a step, so every other frame runs no step.</summary>
    private static (List<float> drawnX, List<float> afterX, GameObject box) Throw(bool interpolate, int frames = 24, Action<GameObject, int>? eachFrame = null)
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.InterpolateDrawing = interpolate;
        var box = PhysicsScene.Box(host, "Box", Vector3.Zero, withLog: false);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.angularDrag = 0;
        host.Step();
        rb.Velocity = new Vector3(6f, 0, 0);
        var drawn = new List<float>();
        var after = new List<float>();
        double halfStep = host.Runtime.Physics.FixedStep / 2.0;
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(box, i);
            host.Runtime.Step(halfStep, () => drawn.Add(box.Transform.Position.X));
            after.Add(box.Transform.Position.X);
            if (eachFrame is null) Assert.Equal(rb.Position.X, box.Transform.Position.X, 5);   // the game sees the simulated pose
        }
        return (drawn, after, box);
    }

    [Fact]
    public void Bodies_are_drawn_between_steps_so_motion_is_even_while_the_simulation_is_unchanged()
    {
        var (smooth, smoothAfter, _) = Throw(interpolate: true);
        var (stepped, steppedAfter, _) = Throw(interpolate: false);

        Assert.Equal(steppedAfter, smoothAfter);   // what is simulated does not depend on drawing
        var steppedMoves = stepped.Skip(4).Zip(stepped.Skip(5), (a, b) => b - a).ToArray();
        Assert.Contains(steppedMoves, d => d == 0f);   // without blending, every other frame stands still
        var smoothMoves = smooth.Skip(4).Zip(smooth.Skip(5), (a, b) => b - a).ToArray();
        float even = 6f * (float)(1.0 / 120.0);
        Assert.All(smoothMoves, d => Assert.Equal(even, d, 3));
    }

    [Fact]
    public void A_body_the_game_moves_after_the_step_is_drawn_where_the_game_put_it()
    {
        var (drawn, _, _) = Throw(interpolate: true, frames: 6, eachFrame: (box, frame) =>
        {
            if (frame != 3) return;
            // Moved by game code before this frame's step; a body moved after the step is drawn
            // where it was put, so move it from a late hook instead.
            box.AddComponent<LateMover>().To = new Vector3(50f, 0, 0);
        });
        Assert.Equal(50f, drawn[3], 3);
    }

    private sealed class LateMover : Component
    {
        public Vector3 To;
        protected internal override void LateUpdate()
        {
            Transform.Position = To;
            Enabled = false;
        }
    }
}
