using System.Numerics;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Drawing between physics steps. The simulation runs at a fixed rate, so a frame that comes a
/// little late runs two steps and an early one none: bodies would jump and stall on screen. With
/// <see cref="InterpolateDrawing"/> on, each body that moved in the last step is drawn at its pose
/// blended from before that step to after it, by how far the clock has run into the next step. Only
/// the drawing sees these poses: transforms are put back as simulated before anything else runs, so
/// contacts, triggers and game logic stay on the fixed step and a run without drawing is unchanged.
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct DrawPose
    {
        public BodyLink Link;
        public Vector3 FromPosition;
        public Quaternion FromRotation;
        public Vector3 SimulatedPosition;
        public Quaternion SimulatedRotation;
        public bool Applied;
    }

    // Parents before children, as the links are, so a bone is placed after the body it hangs from.
    private readonly List<DrawPose> _drawPoses = new();

    /// <summary>Draw bodies between their last two simulated poses (the window turns it on).</summary>
    public bool InterpolateDrawing { get; set; }

    /// <summary>How far game time has run into the next fixed step, from 0 to 1.</summary>
    public float StepFraction => FixedStep <= 0 ? 0f : (float)Math.Clamp(_accumulator / FixedStep, 0.0, 1.0);

    /// <summary>Before a step: where each moving body starts from (after any teleport of this frame,
    /// so a body moved by the game is never drawn sliding through the move).</summary>
    private void RememberPosesBeforeStep()
    {
        _drawPoses.Clear();
        if (!InterpolateDrawing) return;
        foreach (var link in _links)
        {
            if (link.IsStatic || !link.Body.IsActive) continue;
            _drawPoses.Add(new DrawPose { Link = link, FromPosition = link.Body.Position.ToNumerics(), FromRotation = link.Body.Orientation.ToNumerics() });
        }
    }

    /// <summary>Moves the bodies of the last step to their blended poses for drawing. A body whose
    /// transform the game has set since the step is drawn where the game put it.</summary>
    internal void ApplyDrawPoses()
    {
        if (!InterpolateDrawing || _drawPoses.Count == 0) return;
        float alpha = StepFraction;
        var poses = CollectionsMarshal.AsSpan(_drawPoses);
        // Every simulated pose is read before any is changed: moving a body moves the bones under it.
        for (int i = 0; i < poses.Length; i++)
        {
            ref var p = ref poses[i];
            var link = p.Link;
            p.Applied = link.Owner is { Link: var current } && current == link && link.Transform.Version == link.SyncedVersion;
            if (!p.Applied) continue;
            p.SimulatedPosition = link.Transform.Position;
            p.SimulatedRotation = link.Transform.Rotation;
        }
        for (int i = 0; i < poses.Length; i++)
        {
            ref var p = ref poses[i];
            if (!p.Applied) continue;
            var position = Vector3.Lerp(p.FromPosition, p.SimulatedPosition, alpha);
            var rotation = Quaternion.Slerp(p.FromRotation, p.SimulatedRotation, alpha);
            Place(p.Link, position, rotation);
        }
    }

    /// <summary>Puts every body drawn at a blended pose back where the simulation has it.</summary>
    internal void RestoreSimulatedPoses()
    {
        var poses = CollectionsMarshal.AsSpan(_drawPoses);
        for (int i = 0; i < poses.Length; i++)
        {
            ref var p = ref poses[i];
            if (!p.Applied) continue;
            Place(p.Link, p.SimulatedPosition, p.SimulatedRotation);
            p.Applied = false;
        }
    }

    private static void Place(BodyLink link, Vector3 position, Quaternion rotation)
    {
        var t = link.Transform;
        link.WritingBack = true;
        t.SetPositionAndRotation(position, rotation);
        link.WritingBack = false;
        link.SyncedVersion = t.Version;
    }
}
