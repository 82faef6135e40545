using System.Numerics;

namespace Tolvane.Engine.Animation;

/// <summary>
/// The parts of one figure, found by name under its root, with the rest pose they were built in.
/// Poses go on top of the rest pose, as on a jointed doll even when the parts are siblings:
/// the body's offset moves the whole figure (the legs hang from the hips), the body's turn carries
/// the head and arms round the body's pivot, and each part then turns about its own joint and
/// moves by its own offset. A part that already hangs under the body in the hierarchy gets the
/// body's motion from its parent instead, so nothing is moved twice.
/// </summary>
public sealed class FigureRig
{
    private readonly Transform?[] _parts = new Transform?[FigureParts.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[FigureParts.Count];
    private readonly Vector3[] _restPositions = new Vector3[FigureParts.Count];
    private readonly PartLink[] _links = new PartLink[FigureParts.Count];

    private enum PartLink { Own, RidesOnBody, HangsFromHips, UnderBody }

    private FigureRig() { }

    /// <summary>Names of the parts that were not found (they are skipped when posing).</summary>
    public IReadOnlyList<string> Missing { get; private set; } = [];

    public Transform? PartOf(FigurePart part) => _parts[(int)part];

    /// <summary>Binds the parts under <paramref name="root"/>, taking their current local pose as rest.</summary>
    public static FigureRig Bind(Transform root)
    {
        var missing = new List<string>();
        var rig = new FigureRig();
        for (int i = 0; i < FigureParts.Count; i++)
        {
            var part = root.FindDeep(FigureParts.Names[i]);
            rig._parts[i] = part;
            if (part is null) { missing.Add(FigureParts.Names[i]); continue; }
            rig._restRotations[i] = part.LocalRotation;
            rig._restPositions[i] = part.LocalPosition;
        }
        var body = rig._parts[(int)FigurePart.Body];
        for (int i = 1; i < FigureParts.Count; i++)
        {
            var part = rig._parts[i];
            if (part is null || body is null) rig._links[i] = PartLink.Own;
            else if (IsUnder(part, body)) rig._links[i] = PartLink.UnderBody;
            else if (part.Parent != body.Parent) rig._links[i] = PartLink.Own;
            else rig._links[i] = (FigurePart)i is FigurePart.LegL or FigurePart.LegR ? PartLink.HangsFromHips : PartLink.RidesOnBody;
        }
        rig.Missing = missing;
        return rig;
    }

    public void Apply(in FigurePose pose)
    {
        var bodyTurn = BodyTurn(pose.RotationOf(FigurePart.Body));
        var bodyOffset = pose.OffsetOf(FigurePart.Body);
        for (int i = 0; i < FigureParts.Count; i++)
        {
            var part = _parts[i];
            if (part is null || part.GameObject.IsDestroyed) continue;
            var p = (FigurePart)i;
            var (position, rotation) = Placed(i, bodyTurn, bodyOffset);
            part.LocalRotation = rotation * pose.RotationOf(p);
            part.LocalPosition = position + pose.OffsetOf(p);
        }
    }

    /// <summary>The pose the parts are in now, relative to rest (after physics moved them, say).</summary>
    public FigurePose Read()
    {
        var pose = FigurePose.Rest;
        var body = _parts[(int)FigurePart.Body];
        if (body is not null && !body.GameObject.IsDestroyed)
        {
            pose.SetRotation(FigurePart.Body, Quaternion.Normalize(Quaternion.Inverse(_restRotations[0]) * body.LocalRotation));
            pose.SetOffset(FigurePart.Body, body.LocalPosition - _restPositions[0]);
        }
        var bodyTurn = BodyTurn(pose.RotationOf(FigurePart.Body));
        var bodyOffset = pose.OffsetOf(FigurePart.Body);
        for (int i = 1; i < FigureParts.Count; i++)
        {
            var part = _parts[i];
            if (part is null || part.GameObject.IsDestroyed) continue;
            var p = (FigurePart)i;
            var (position, rotation) = Placed(i, bodyTurn, bodyOffset);
            pose.SetRotation(p, Quaternion.Normalize(Quaternion.Inverse(rotation) * part.LocalRotation));
            pose.SetOffset(p, part.LocalPosition - position);
        }
        return pose;
    }

    /// <summary>The body's turn expressed in the space the parts sit in (its parent's).</summary>
    private Quaternion BodyTurn(Quaternion bodyPose)
    {
        var rest = _restRotations[(int)FigurePart.Body];
        return _parts[(int)FigurePart.Body] is null ? Quaternion.Identity : rest * bodyPose * Quaternion.Inverse(rest);
    }

    /// <summary>Where a part's joint sits and how it is turned before its own pose is added.</summary>
    private (Vector3 position, Quaternion rotation) Placed(int i, Quaternion bodyTurn, Vector3 bodyOffset)
    {
        var restPosition = _restPositions[i];
        var restRotation = _restRotations[i];
        if (i == (int)FigurePart.Body) return (restPosition, restRotation);   // its own pose is added by the caller
        switch (_links[i])
        {
            case PartLink.RidesOnBody:
                var pivot = _restPositions[(int)FigurePart.Body];
                return (pivot + bodyOffset + Vector3.Transform(restPosition - pivot, bodyTurn), bodyTurn * restRotation);
            case PartLink.HangsFromHips:
                return (restPosition + bodyOffset, restRotation);
            default:
                return (restPosition, restRotation);
        }
    }

    private static bool IsUnder(Transform part, Transform ancestor)
    {
        for (var t = part.Parent; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }
}
