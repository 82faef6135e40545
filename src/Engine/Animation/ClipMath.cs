namespace Tolvane.Engine.Animation;

/// <summary>Small curves the procedural clips are written with. Times and periods are in seconds.</summary>
public static class ClipMath
{
    /// <summary>A sine of the given period: 0 at t = 0, 1 a quarter period later. A looping clip uses
    /// periods that divide its length (length / n), so the loop has no seam.</summary>
    public static float Wave(float t, float period, float phase = 0f) => MathF.Sin(2f * MathF.PI * (t / period + phase));

    /// <summary>0 at t = 0, up to 1 at half a period, back to 0: a squat or a breath.</summary>
    public static float Swell(float t, float period) => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / period);

    /// <summary>Bounces of one hop per period: 0 on the ground, 1 at the top.</summary>
    public static float Hop(float t, float period) => MathF.Abs(MathF.Sin(MathF.PI * t / period));

    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="end"/>, eased between.</summary>
    public static float Phase(float t, float start, float end)
    {
        float x = Mathf.InverseLerp(start, end, t);
        return x * x * (3f - 2f * x);
    }

    public static float Mix(float a, float b, float weight) => a + (b - a) * weight;

    /// <summary>How far the hips sink when a leg about 0.72 m long swings <paramref name="degrees"/>
    /// from straight down with the foot kept on the ground: the drop that keeps a squat or a stride
    /// standing instead of hovering.</summary>
    public static float HipDrop(float degrees) => 0.72f * (1f - MathF.Cos(degrees * Mathf.Deg2Rad));

    /// <summary>The hip drop for two legs swung differently: the straighter one stands.</summary>
    public static float HipDrop(float leftDegrees, float rightDegrees) => MathF.Min(HipDrop(leftDegrees), HipDrop(rightDegrees));
}
