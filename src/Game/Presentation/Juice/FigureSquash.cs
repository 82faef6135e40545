using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// Squash and stretch of a figure's picture: the hero sinking as the meter fills (and trembling at
/// the top of it), the stretch and recoil of a blast, a character's squash when something hits it.
/// Runs on real time and only changes how the figure is drawn.
/// </summary>
public class FigureSquash : Component
{
    /// <summary>How far the hero sinks at a full meter, as a share of his height.</summary>
    public float chargeSquash = 0.1f;

    private FigureRenderer? _figure;
    private float _charge;
    private Vector3 _punch;
    private float _punchSeconds, _punchAge;
    private float _time;

    protected override void Awake() => _figure = GetComponent<FigureRenderer>();

    /// <summary>The meter's fill while the player holds it (0 lets go of the wind-up).</summary>
    public void SetCharge(float value) => _charge = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    /// <summary>A squash or stretch that springs back over <paramref name="seconds"/>: (−0.2, 0.3, −0.2)
    /// stretches the figure up by 30 % and thins it.</summary>
    public void Punch(Vector3 amount, float seconds)
    {
        if (!(seconds > 0f)) return;
        _punch = amount;
        _punchSeconds = seconds;
        _punchAge = 0f;
    }

    public bool IsMoving => _charge > 0f || _punchAge < _punchSeconds;

    protected override void LateUpdate()
    {
        if (_figure is null) return;
        float dt = Time.UnscaledDeltaTime;
        _time += dt;
        var squash = Vector3.One;
        if (_charge > 0f)
        {
            float down = chargeSquash * _charge;
            // A nervous tremble once the meter is nearly full.
            float tremble = _charge > 0.85f ? 0.012f * MathF.Sin(_time * 70f) : 0f;
            squash = new Vector3(1f + down * 0.5f + tremble, 1f - down, 1f + down * 0.5f - tremble);
        }
        if (_punchAge < _punchSeconds)
        {
            _punchAge += dt;
            float x = Math.Clamp(_punchAge / _punchSeconds, 0f, 1f);
            // Out at once, then back with one overshoot.
            float spring = (1f - x) * MathF.Cos(x * MathF.PI * 1.5f);
            squash += _punch * spring;
        }
        _figure.squash = squash;
    }
}
