using System.Numerics;

namespace Tolvane.Engine.Animation;

/// <summary>
/// One pose of a figure: per part, a rotation and an offset relative to the part's rest pose (the
/// pose the figure was built in). Clips return these; the animator blends and applies them.
/// Arms and legs hang down at rest, so a rotation of −90° about x lifts an arm straight forward and
/// +90° about z swings the right arm out to the right (−90° the left arm to the left). The body's
/// offset moves the whole figure and its turn carries the head and arms (see <see cref="FigureRig"/>).
/// </summary>
public struct FigurePose
{
    private PartArray<Quaternion> _rotations;
    private PartArray<Vector3> _offsets;

    /// <summary>Every part at rest (the same as a default pose).</summary>
    public static FigurePose Rest => default;

    /// <summary>The part's rotation from rest; identity for a part never set (so a default pose is the rest pose).</summary>
    public readonly Quaternion RotationOf(FigurePart part) => RotationAt((int)part);
    public readonly Vector3 OffsetOf(FigurePart part) => _offsets[(int)part];

    public void SetRotation(FigurePart part, Quaternion rotation) => _rotations[(int)part] = rotation;
    public void SetOffset(FigurePart part, Vector3 offset) => _offsets[(int)part] = offset;

    /// <summary>This pose with the part turned by Euler degrees (z, then x, then y) from rest.</summary>
    public readonly FigurePose With(FigurePart part, float x, float y = 0f, float z = 0f)
    {
        var copy = this;
        copy._rotations[(int)part] = Mathf.Euler(x, y, z);
        return copy;
    }

    /// <summary>This pose with a part moved from rest, in metres (the body: the whole figure).</summary>
    public readonly FigurePose Moved(FigurePart part, Vector3 offset)
    {
        var copy = this;
        copy._offsets[(int)part] = offset;
        return copy;
    }

    /// <summary>Blends part by part: weight 0 gives <paramref name="from"/>, 1 gives <paramref name="to"/>.</summary>
    public static FigurePose Blend(in FigurePose from, in FigurePose to, float weight)
    {
        weight = Mathf.Clamp01(weight);
        if (weight >= 1f) return to;
        var result = new FigurePose();
        for (int i = 0; i < FigureParts.Count; i++)
        {
            result._rotations[i] = Quaternion.Slerp(from.RotationAt(i), to.RotationAt(i), weight);
            result._offsets[i] = Vector3.Lerp(from._offsets[i], to._offsets[i], weight);
        }
        return result;
    }

    private readonly Quaternion RotationAt(int i)
    {
        var q = _rotations[i];
        return q == default ? Quaternion.Identity : q;
    }

    [System.Runtime.CompilerServices.InlineArray(FigureParts.Count)]
    private struct PartArray<T>
    {
        private T _first;
    }
}
