namespace Tolvane.Engine.Audio;

/// <summary>
/// A sound loaded from content: 16-bit PCM kept in memory, so the headless backend can time and
/// inspect it and a device backend can upload it once. Immutable once made.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    /// <param name="samples">Interleaved 16-bit samples, <paramref name="channels"/> per frame.</param>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "only mono and stereo clips are played");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Duration => (float)FrameCount / SampleRate;

    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Loudest sample as a share of full scale (0 … 1).</summary>
    public float Peak()
    {
        int peak = 0;
        foreach (var s in _samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / 32768f;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Duration:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
