namespace Tolvane.Engine.Tweening;

/// <summary>A tween of one value over a fixed duration: eases its progress and hands it to <see cref="Apply"/>.</summary>
internal abstract class ValueTween : Tween
{
    private readonly double _length;

    protected ValueTween(TweenRunner runner, float durationSeconds) : base(runner) =>
        _length = runner.CheckSeconds(durationSeconds, "duration");

    internal override double Length => _length;

    /// <summary>True when the end value is an offset from the start value.</summary>
    internal bool Relative { get; set; }

    private protected sealed override void PlayRun(double from, double to) => Show(_length > TimeEpsilon ? (float)(to / _length) : 1f);

    private protected sealed override void ShowRun(double at, bool pastEnd) =>
        Show(_length > TimeEpsilon ? (float)(at / _length) : pastEnd ? 1f : 0f);

    private void Show(float t)
    {
        float eased = EaseFunctions.Evaluate(Ease, t);
        try
        {
            Apply(eased);
        }
        catch (Exception e)
        {
            Runner.Log.Error($"{Describe()} could not set its value and was killed: {e.Message}", e);
            KillRoot();
        }
    }

    /// <summary>Sets the value for eased progress <paramref name="eased"/>: exactly the start at 0, the end at 1.</summary>
    protected abstract void Apply(float eased);
}

/// <summary>Interpolation of one value type; the lerp is exact at both ends.</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Add(float a, float b) => a + b;
}

/// <summary>
/// Whole numbers for count-ups: the value is cut toward the start value, so a count from 0 to 100
/// shows each number only once it has been reached and shows 100 exactly when the tween ends.
/// Float noise is forgiven: a count within a ten-thousandth of the next number has reached it.
/// </summary>
internal readonly struct IntMath : ITweenMath<int>
{
    private const double Noise = 1e-4;

    public static int Lerp(int a, int b, float t)
    {
        double offset = ((double)b - a) * t;
        return a + (int)Math.Truncate(offset + Math.Sign(offset) * Noise);
    }

    public static int Add(int a, int b) => a + b;
}

internal readonly struct Vector2Math : ITweenMath<System.Numerics.Vector2>
{
    public static System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) => a * (1f - t) + b * t;
    public static System.Numerics.Vector2 Add(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a + b;
}

internal readonly struct Vector3Math : ITweenMath<System.Numerics.Vector3>
{
    public static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) => a * (1f - t) + b * t;
    public static System.Numerics.Vector3 Add(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => a + b;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => a * (1f - t) + b * t;
    public static Color Add(Color a, Color b) => a + b;
}

/// <summary>A tween of any value reached through a getter and a setter (fill amounts, colours, counters).</summary>
internal sealed class PropertyTween<T, TMath>(TweenRunner runner, Func<T> getter, Action<T> setter, T endValue, float durationSeconds)
    : ValueTween(runner, durationSeconds) where TMath : ITweenMath<T>
{
    private T _start = default!;
    private T _end = default!;

    private protected override void Startup()
    {
        _start = getter();
        _end = Relative ? TMath.Add(_start, endValue) : endValue;
    }

    protected override void Apply(float eased) => setter(TMath.Lerp(_start, _end, eased));
}
