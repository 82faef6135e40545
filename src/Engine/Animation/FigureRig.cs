using System.Numerics;

namespace Tolvane.Engine.Animation;

/// <summary>
/// The parts of one figure, found by name under its root, with the rest pose they were built in.
/// Poses are applied on top of the rest pose: a part's local rotation becomes rest × pose rotation
/// and its local position rest + pose offset.
/// </summary>
public sealed class FigureRig
{
    private readonly Transform?[] _parts = new Transform?[FigureParts.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[FigureParts.Count];
    private readonly Vector3[] _restPositions = new Vector3[FigureParts.Count];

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
        rig.Missing = missing;
        return rig;
    }

    public void Apply(in FigurePose pose)
    {
        for (int i = 0; i < FigureParts.Count; i++)
        {
            var part = _parts[i];
            if (part is null || part.GameObject.IsDestroyed) continue;
            var p = (FigurePart)i;
            part.LocalRotation = _restRotations[i] * pose.RotationOf(p);
            part.LocalPosition = _restPositions[i] + pose.OffsetOf(p);
        }
    }

    /// <summary>The pose the parts are in now, relative to rest (after physics moved them, say).</summary>
    public FigurePose Read()
    {
        var pose = FigurePose.Rest;
        for (int i = 0; i < FigureParts.Count; i++)
        {
            var part = _parts[i];
            if (part is null || part.GameObject.IsDestroyed) continue;
            var p = (FigurePart)i;
            pose.SetRotation(p, Quaternion.Normalize(Quaternion.Inverse(_restRotations[i]) * part.LocalRotation));
            pose.SetOffset(p, part.LocalPosition - _restPositions[i]);
        }
        return pose;
    }
}
