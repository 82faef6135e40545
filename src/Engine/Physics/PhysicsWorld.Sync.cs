using System.Numerics;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Keeps transforms and bodies in agreement both ways, touching only what moved: before a step only
/// the bodies whose transforms reported a change are read, and after it only the bodies Jitter2 kept
/// awake.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyLink> _travelling = new();

    // Bodies whose transforms changed since the last step, in the order they changed.
    private readonly List<BodyLink> _moved = new();
    private readonly List<Rigidbody> _moveRequests = new();

    // Colliders on a child object of their body: their place inside the body can change.
    private readonly List<Collider> _parts = new();

    // Bodies under other bodies (ragdoll bones) need the slower, parents-first copy-back.
    private bool _nestingKnown;
    private bool _anyNested;

    internal void RequestMove(Rigidbody rb)
    {
        if (!_moveRequests.Contains(rb)) _moveRequests.Add(rb);
    }

    /// <summary>Before a step: transforms that game code moved (teleports, tweens, scale changes)
    /// are copied into their bodies, and requested moves start.</summary>
    private void PushTransformsToBodies()
    {
        foreach (var link in _moved)
        {
            link.Dequeued();
            var t = link.Transform;
            if (t.Version == link.SyncedVersion) continue;
            link.SyncedVersion = t.Version;
            var body = link.Body;
            var position = t.Position;
            var rotation = t.Rotation;
            if (!position.IsFinite() || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
            {
                if (!link.ReportedBadPose) _runtime.Log.Error($"'{t.Name}' was moved to {position} {rotation}, which is not a finite pose; its body stays where it was");
                link.ReportedBadPose = true;
                continue;
            }
            link.ReportedBadPose = false;
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            _triggers.SceneryChanged();
            if (!link.IsStatic) body.Wake(); // Jitter2 wakes what rests on a moved static body itself
            var colliders = link.Colliders;
            for (int i = colliders.Count - 1; i >= 0; i--)
                if (colliders[i].Transform == t) CheckShapeStillFits(colliders[i], link);
        }
        _moved.Clear();
        for (int i = _parts.Count - 1; i >= 0; i--)
        {
            var part = _parts[i];
            if (part.Host is { } host && part.Transform.Version != part.SyncedVersion) CheckShapeStillFits(part, host);
        }
        foreach (var rb in _moveRequests)
        {
            if (rb.Link is { } link) StartTravel(link, rb);
            else (rb.MoveTarget, rb.TurnTarget) = (null, null); // not simulated (disabled meanwhile)
        }
        _moveRequests.Clear();
    }

    private void StartTravel(BodyLink link, Rigidbody rb)
    {
        var body = link.Body;
        var target = rb.MoveTarget ?? body.Position.ToNumerics();
        var turn = rb.TurnTarget ?? body.Orientation.ToNumerics();
        rb.MoveTarget = null;
        rb.TurnTarget = null;
        _triggers.SceneryChanged();
        if (link.IsDynamic)
        {
            body.Position = target.ToJ();
            body.Orientation = turn.ToJ();
        }
        else
        {
            // A kinematic body gets the velocity that carries it there in one step, so it pushes
            // what is in the way and contacts see how fast it came.
            body.Velocity = ((target - body.Position.ToNumerics()) / FixedStep).ToJ();
            body.AngularVelocity = AngularVelocityTo(body.Orientation.ToNumerics(), turn, FixedStep).ToJ();
            if (!link.Travelling) _travelling.Add(link);
            link.Travelling = true;
        }
        body.Wake();
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float seconds)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / seconds);
    }

    /// <summary>After a step: kinematic travellers stop where they were sent and bodies that moved
    /// are copied into their transforms.</summary>
    private void PullBodiesToTransforms()
    {
        foreach (var link in _travelling)
        {
            link.Travelling = false;
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
            WriteBack(link);
        }
        _travelling.Clear();

        if (!_nestingKnown) FindNesting();
        if (!_anyNested)
        {
            foreach (var body in World.RigidBodies.Active)
                if (body.Tag is BodyLink { IsDynamic: true } link) WriteBack(link);
            return;
        }
        // Parents first; a body is also written when a parent's write dragged its transform along.
        foreach (var link in _links)
            if (link.IsDynamic && (link.Body.IsActive || link.Transform.Version != link.SyncedVersion)) WriteBack(link);
    }

    private static void WriteBack(BodyLink link)
    {
        var t = link.Transform;
        link.WritingBack = true;
        t.SetPositionAndRotation(link.Body.Position.ToNumerics(), link.Body.Orientation.ToNumerics());
        link.WritingBack = false;
        link.SyncedVersion = t.Version;
    }

    private void FindNesting()
    {
        _nestingKnown = true;
        _anyNested = false;
        foreach (var link in _links)
        {
            if (link.IsStatic) continue;
            for (var p = link.Transform.Parent; p is not null && !_anyNested; p = p.Parent)
                _anyNested = p.GameObject.GetComponent<Rigidbody>() is { Link: not null };
            if (_anyNested) return;
        }
    }
}
