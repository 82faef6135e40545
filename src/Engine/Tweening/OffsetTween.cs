using System.Numerics;

namespace Tolvane.Engine.Tweening;

internal enum OffsetValue { LocalPosition, LocalScale, LocalRotation }

/// <summary>
/// A punch or a shake: the value swings through a row of offsets from its start value and comes back
/// to exactly the start value at the end. Each swing is smoothed in and out, so the motion has no kinks.
/// </summary>
internal sealed class OffsetTween : ValueTween
{
    private readonly Transform _transform;
    private readonly OffsetValue _value;
    private readonly Vector3[] _swings; // the last one is always zero: back to the start
    private Vector3 _startVector;
    private Quaternion _startRotation;

    private OffsetTween(TweenRunner runner, Transform transform, OffsetValue value, Vector3[] swings, float durationSeconds)
        : base(runner, durationSeconds)
    {
        _transform = transform;
        _value = value;
        _swings = swings;
    }

    /// <summary>
    /// A punch toward <paramref name="punch"/> and back. <paramref name="vibrato"/> is swings per second
    /// (at least two in all: out and back); <paramref name="elasticity"/> from 0 to 1 is how far each
    /// swing back goes past the start, as a share of the swing out. Swings shrink evenly to the end.
    /// </summary>
    public static OffsetTween Punch(TweenRunner runner, Transform transform, OffsetValue value, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        duration = runner.CheckSeconds(duration, "duration");
        int count = SwingCount(duration, vibrato);
        elasticity = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 1f, 0f, 1f);
        var swings = new Vector3[count];
        for (int k = 0; k < count - 1; k++)
        {
            float size = 1f - k / (float)(count - 1);
            swings[k] = punch * size * ((k & 1) == 0 ? 1f : -elasticity);
        }
        return new OffsetTween(runner, transform, value, swings, duration);
    }

    /// <summary>
    /// A shake of up to <paramref name="strength"/> on each axis. <paramref name="randomness"/> in degrees
    /// (0 to 180) is how far each swing may turn away from straight back; with <paramref name="fadeOut"/>
    /// the swings shrink to the end.
    /// </summary>
    public static OffsetTween Shake(TweenRunner runner, Transform transform, OffsetValue value, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        duration = runner.CheckSeconds(duration, "duration");
        int count = SwingCount(duration, vibrato);
        float spread = Math.Clamp(float.IsFinite(randomness) ? randomness : 90f, 0f, 180f) / 180f;
        var random = runner.ShakeRandom;
        var swings = new Vector3[count];
        var direction = RandomDirection(random);
        for (int k = 0; k < count - 1; k++)
        {
            if (k > 0) direction = Vector3.Normalize(-direction * (1f - spread) + RandomDirection(random) * spread + direction * 1e-3f);
            float size = fadeOut ? 1f - k / (float)(count - 1) : 1f;
            swings[k] = direction * strength * size;
        }
        return new OffsetTween(runner, transform, value, swings, duration);
    }

    private static int SwingCount(float duration, int vibrato) => Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * duration));

    private static Vector3 RandomDirection(IRandomSource random)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
        }
        return Vector3.UnitX;
    }

    private protected override void Startup()
    {
        _startVector = _value == OffsetValue.LocalPosition ? _transform.LocalPosition : _transform.LocalScale;
        _startRotation = _transform.LocalRotation;
    }

    protected override void Apply(float eased)
    {
        var offset = OffsetAt(eased);
        switch (_value)
        {
            case OffsetValue.LocalPosition: _transform.LocalPosition = _startVector + offset; break;
            case OffsetValue.LocalScale: _transform.LocalScale = _startVector + offset; break;
            default: _transform.LocalRotation = offset == Vector3.Zero ? _startRotation : _startRotation * Mathf.Euler(offset); break;
        }
    }

    private Vector3 OffsetAt(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float place = t * _swings.Length;
        int i = Math.Min((int)place, _swings.Length - 1);
        float u = place - i;
        float smooth = u * u * (3f - 2f * u);
        var from = i == 0 ? Vector3.Zero : _swings[i - 1];
        return from + (_swings[i] - from) * smooth;
    }
}
