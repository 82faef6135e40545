using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Shakes the camera it sits on for a moment: each frame, after everything else has placed the
/// camera, it adds a small offset across the view that fades out, and takes it back the next frame.
/// Camera rigs place the camera afresh every frame; when the camera is where the shake left it,
/// nothing else moved it and it goes back to where it was before a new one is added, so the camera
/// never drifts. Runs on real time, so a paused game still feels the hit.
/// </summary>
public sealed class CameraShake : Component
{
    private float _amplitude, _duration, _left;
    private Vector3 _rest, _positionLeft;
    private bool _offsetInPlace;

    public bool IsShaking => _left > 0;

    /// <summary>Starts a shake of up to <paramref name="amplitude"/> metres; a stronger one running keeps its strength.</summary>
    public void Shake(float amplitude, float seconds)
    {
        _amplitude = IsShaking ? Math.Max(_amplitude, amplitude) : amplitude;
        _duration = Math.Max(seconds, 1e-3f);
        _left = _duration;
    }

    /// <summary>Ends the shake; the offset goes at the end of this frame.</summary>
    public void Stop() => _left = 0;

    protected override void LateUpdate()
    {
        var rest = TakeBackOffset();
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        float fade = Math.Clamp(_left / _duration, 0f, 1f);
        var across = Runtime.Random.InsideUnitCircle() * (_amplitude * fade);
        _rest = rest;
        Transform.Position = rest + Transform.Right * across.X + Transform.Up * across.Y;
        _positionLeft = Transform.Position;
        _offsetInPlace = true;
    }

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
