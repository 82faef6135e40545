using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The moments the game's clock bends for: a hit-stop of a few hundredths of a second when the
/// blast strikes, and a short slow motion when the last hostile falls. Both act on the game's time
/// scale, so physics, step sequences on game time and particles slow with it while the real-time
/// waits of the game's rules keep their timing. The warp never fights a pause: it only changes the
/// scale while the scale is still the one it set (or 1 when it starts), and a pause or an ad that
/// changes it in between is left alone.
/// </summary>
public class TimeWarp : Component
{
    public const float HitStopScale = 0.02f;
    public const float SlowMotionScale = 0.3f;

    private float _hitStopLeft;
    private float _slowLeft;
    private float? _applied;

    public bool InHitStop => _hitStopLeft > 0f;
    public bool InSlowMotion => _slowLeft > 0f;

    public void HitStop(float seconds)
    {
        if (seconds > 0f) _hitStopLeft = Math.Max(_hitStopLeft, seconds);
    }

    public void SlowMotion(float seconds)
    {
        if (seconds > 0f) _slowLeft = Math.Max(_slowLeft, seconds);
    }

    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    protected override void OnDisable() => Release();

    private void Tick(float realSeconds)
    {
        _hitStopLeft = Math.Max(0f, _hitStopLeft - realSeconds);
        _slowLeft = Math.Max(0f, _slowLeft - realSeconds);
        float wanted = InHitStop ? HitStopScale : InSlowMotion ? SlowMotionScale : 1f;
        float now = Time.TimeScale;
        if (_applied is null)
        {
            // Only a running game bends; a warp asked for during a pause is dropped.
            if (wanted != 1f && now == 1f) Apply(wanted);
            else if (now != 1f) _hitStopLeft = _slowLeft = 0f;
            return;
        }
        if (now == _applied.Value) Apply(wanted);
        else if (now != 0f) _applied = null;   // someone else set the clock: it is theirs now
    }

    private void Apply(float scale)
    {
        Time.TimeScale = scale;
        _applied = scale == 1f ? null : scale;
    }

    private void Release()
    {
        if (_applied is { } mine && Time.TimeScale == mine) Time.TimeScale = 1f;
        _applied = null;
        _hitStopLeft = _slowLeft = 0f;
    }
}
