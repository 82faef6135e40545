namespace Tolvane.Engine.Animation;

/// <summary>
/// A clip computed from time rather than read from keyframes: a function from seconds to a pose.
/// <see cref="Length"/> is one cycle; a looping state wraps time by it, a one-shot state holds the
/// last pose once it is over.
/// </summary>
public sealed class ProceduralClip
{
    private readonly Func<float, FigurePose> _sample;

    public ProceduralClip(string name, float lengthSeconds, Func<float, FigurePose> sample)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (!(lengthSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), $"clip '{name}' needs a positive length, not {lengthSeconds}");
        Name = name;
        Length = lengthSeconds;
        _sample = sample;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>The pose at <paramref name="seconds"/> into the clip.</summary>
    public FigurePose Sample(float seconds, bool loop)
    {
        float t = loop ? seconds % Length : MathF.Min(seconds, Length);
        if (t < 0f) t = loop ? t + Length : 0f;
        return _sample(t);
    }

    public override string ToString() => $"clip '{Name}' ({Length:0.##} s)";
}
