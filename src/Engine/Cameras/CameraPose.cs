using System.Numerics;

namespace Tolvane.Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide it sees (vertical field of view, degrees).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Weight 0 gives <paramref name="from"/>, 1 gives <paramref name="to"/>; rotation the shortest way.</summary>
    public static CameraPose Blend(in CameraPose from, in CameraPose to, float weight)
    {
        weight = Mathf.Clamp01(weight);
        return new CameraPose(
            Vector3.Lerp(from.Position, to.Position, weight),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, weight)),
            Mathf.LerpUnclamped(from.FieldOfView, to.FieldOfView, weight));
    }

    /// <summary>Slow at both ends, fastest in the middle: the blend between two cameras.</summary>
    public static float EaseInOut(float t)
    {
        t = Mathf.Clamp01(t);
        return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
    }
}
