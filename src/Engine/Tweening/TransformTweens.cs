using System.Numerics;

namespace Tolvane.Engine.Tweening;

internal enum TransformValue { Position, LocalPosition, LocalScale }

[Flags]
internal enum Axes { X = 1, Y = 2, Z = 4, All = X | Y | Z }

/// <summary>A move or scale of some or all axes; the axes left out keep whatever they hold each frame.</summary>
internal sealed class TransformVectorTween(TweenRunner runner, Transform transform, TransformValue value, Axes axes, Vector3 endValue, float durationSeconds)
    : ValueTween(runner, durationSeconds)
{
    private Vector3 _start;
    private Vector3 _end;

    private protected override void Startup()
    {
        _start = Read();
        _end = Relative ? _start + endValue : endValue;
    }

    protected override void Apply(float eased)
    {
        var lerp = _start * (1f - eased) + _end * eased;
        if (axes != Axes.All)
        {
            var now = Read();
            if ((axes & Axes.X) == 0) lerp.X = now.X;
            if ((axes & Axes.Y) == 0) lerp.Y = now.Y;
            if ((axes & Axes.Z) == 0) lerp.Z = now.Z;
        }
        switch (value)
        {
            case TransformValue.Position: transform.Position = lerp; break;
            case TransformValue.LocalPosition: transform.LocalPosition = lerp; break;
            default: transform.LocalScale = lerp; break;
        }
    }

    private Vector3 Read() => value switch
    {
        TransformValue.Position => transform.Position,
        TransformValue.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };
}

/// <summary>
/// A turn to a rotation the shortest way round (spherical interpolation), in world or local space.
/// A look-at turn works out its end rotation when it starts, from where the object stands then.
/// </summary>
internal sealed class TransformRotationTween : ValueTween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Vector3? _lookAtPoint;
    private readonly Vector3 _up;
    private Quaternion _start;
    private Quaternion _end;

    public TransformRotationTween(TweenRunner runner, Transform transform, bool local, Quaternion end, float durationSeconds)
        : base(runner, durationSeconds)
    {
        _transform = transform;
        _local = local;
        _end = Quaternion.Normalize(end);
        _up = Vector3.UnitY;
    }

    public TransformRotationTween(TweenRunner runner, Transform transform, Vector3 lookAtPoint, Vector3 up, float durationSeconds)
        : base(runner, durationSeconds)
    {
        _transform = transform;
        _lookAtPoint = lookAtPoint;
        _up = up;
    }

    private protected override void Startup()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;
        if (_lookAtPoint is { } point)
        {
            var direction = point - _transform.Position;
            _end = direction.LengthSquared() < 1e-12f ? _start : Mathf.LookRotation(direction, _up);
        }
    }

    protected override void Apply(float eased)
    {
        var q = eased == 0f ? _start : eased == 1f ? _end : Quaternion.Slerp(_start, _end, eased);
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

/// <summary>
/// A hop (or several) to an end point: across in a straight line while the height follows one
/// parabola per hop, <c>jumpPower</c> above the line at its top, landing exactly on the end point.
/// </summary>
internal sealed class JumpTween(TweenRunner runner, Transform transform, bool local, Vector3 end, float jumpPower, int jumps, bool snapping, float durationSeconds)
    : ValueTween(runner, durationSeconds)
{
    private Vector3 _start;

    private protected override void Startup() => _start = local ? transform.LocalPosition : transform.Position;

    protected override void Apply(float eased)
    {
        var p = _start * (1f - eased) + end * eased;
        float hops = eased * jumps;
        float phase = eased >= 1f ? 0f : hops - MathF.Floor(hops);
        p.Y += jumpPower * 4f * phase * (1f - phase);
        if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}
