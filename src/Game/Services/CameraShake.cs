using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Shakes the camera it sits on for a moment: each frame, after everything else has placed the
/// camera, it adds a small offset across the view that fades out, and takes it back the next frame.
/// Camera rigs place the camera afresh every frame; when the camera is where the shake left it,
/// nothing else moved it and it goes back to where it was before a new one is added, so the camera
/// never drifts. Runs on real time, so a paused game still feels the hit. Besides the shake it
/// gives a kick (a jolt along one direction that springs back) and a dolly (a slow lean in along
/// the view and back out), on the same offset.
/// </summary>
public sealed class CameraShake : Component
{
    private float _amplitude, _duration, _left;
    private Vector3 _rest, _positionLeft;
    private bool _offsetInPlace;
    private Vector3 _kick;
    private float _kickDuration, _kickLeft;
    private float _dolly, _dollyDuration, _dollyLeft;

    public bool IsShaking => _left > 0;
    public bool IsMoving => _left > 0 || _kickLeft > 0 || _dollyLeft > 0;

    /// <summary>A jolt of <paramref name="offset"/> metres that springs back over <paramref name="seconds"/>;
    /// a stronger kick running keeps its strength.</summary>
    public void Kick(Vector3 offset, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(offset.X + offset.Y + offset.Z)) return;
        if (_kickLeft <= 0 || offset.LengthSquared() >= _kick.LengthSquared()) _kick = offset;
        _kickDuration = seconds;
        _kickLeft = seconds;
    }

    /// <summary>Leans the camera <paramref name="metres"/> in along its view, eased in and back out over <paramref name="seconds"/>.</summary>
    public void Dolly(float metres, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(metres)) return;
        _dolly = metres;
        _dollyDuration = seconds;
        _dollyLeft = seconds;
    }

    /// <summary>Starts a shake of up to <paramref name="amplitude"/> metres; a stronger one running keeps its strength.</summary>
    public void Shake(float amplitude, float seconds)
    {
        _amplitude = IsShaking ? Math.Max(_amplitude, amplitude) : amplitude;
        _duration = Math.Max(seconds, 1e-3f);
        _left = _duration;
    }

    /// <summary>Ends the shake; the offset goes at the end of this frame.</summary>
    public void Stop() => _left = _kickLeft = _dollyLeft = 0;

    protected override void LateUpdate()
    {
        var rest = TakeBackOffset();
        if (!IsMoving) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = Vector3.Zero;
        if (_left > 0)
        {
            _left -= dt;
            float fade = Math.Clamp(_left / _duration, 0f, 1f);
            var across = Runtime.Random.InsideUnitCircle() * (_amplitude * fade);
            offset += Transform.Right * across.X + Transform.Up * across.Y;
        }
        if (_kickLeft > 0)
        {
            _kickLeft -= dt;
            float x = 1f - Math.Clamp(_kickLeft / _kickDuration, 0f, 1f);
            offset += _kick * ((1f - x) * MathF.Cos(x * MathF.PI * 1.5f));
        }
        if (_dollyLeft > 0)
        {
            _dollyLeft -= dt;
            float x = 1f - Math.Clamp(_dollyLeft / _dollyDuration, 0f, 1f);
            // In over the first 40 %, held, out over the last 40 %.
            float lean = x < 0.4f ? Ease(x / 0.4f) : x > 0.6f ? Ease((1f - x) / 0.4f) : 1f;
            offset += Transform.Forward * (_dolly * lean);
        }
        _rest = rest;
        Transform.Position = rest + offset;
        _positionLeft = Transform.Position;
        _offsetInPlace = true;
    }

    private static float Ease(float x) => x * x * (3f - 2f * x);

    protected override void OnDisable() => TakeBackOffset();

    private Vector3 TakeBackOffset()
    {
        var position = Transform.Position;
        if (_offsetInPlace && position == _positionLeft)
        {
            // Back to the exact place, not place + offset − offset, which rounding would move.
            position = _rest;
            Transform.Position = position;
        }
        _offsetInPlace = false;
        return position;
    }
}
