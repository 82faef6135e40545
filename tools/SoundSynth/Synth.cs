namespace Tolvane.Tools.SoundSynth;

/// <summary>
/// A mono buffer of float samples and the few building blocks the game's effects are made of:
/// oscillators with moving pitch, filtered noise and envelopes. The noise is our own seeded
/// generator, so the same recipe gives the same bytes on every machine and .NET version.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private ulong _state;

    public Synth(float seconds, ulong seed)
    {
        Buffer = new float[(int)(seconds * SampleRate)];
        _state = seed * 0x9E3779B97F4A7C15UL + 1;
    }

    public float[] Buffer { get; }
    public int Length => Buffer.Length;
    public static float TimeOf(int i) => (float)i / SampleRate;

    /// <summary>Uniform in −1 … 1 (xorshift64*).</summary>
    public float Noise()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong r = _state * 2685821657736338717UL;
        return (float)((r >> 40) / (double)(1UL << 24)) * 2f - 1f;
    }

    /// <summary>Uniform in <paramref name="min"/> … <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (Noise() * 0.5f + 0.5f) * (max - min);

    public enum Wave { Sine, Triangle, Saw, Square, Pulse }

    public static float Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.Tau),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1),
            Wave.Square => p < 0.5 ? 1f : -1f,
            _ => p < 0.2 ? 1f : -0.25f,   // narrow pulse: the buzzy, reedy body of a fart
        };
    }

    /// <summary>Adds a tone from <paramref name="start"/> seconds whose pitch and loudness follow the
    /// given functions of the time since its start.</summary>
    public void Tone(Wave wave, float start, float seconds, Func<float, float> hz, Func<float, float> amp)
    {
        double phase = 0;
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(seconds * SampleRate), Length - first);
        for (int i = 0; i < count; i++)
        {
            float t = TimeOf(i);
            Buffer[first + i] += Shape(wave, phase) * amp(t);
            phase += hz(t) / SampleRate;
        }
    }

    /// <summary>Adds noise through a resonant low-pass filter whose cut-off follows <paramref name="cutoff"/>.
    /// With <paramref name="bandPass"/> only the band around the cut-off is kept.</summary>
    public void FilteredNoise(float start, float seconds, Func<float, float> cutoff, Func<float, float> amp,
                              float resonance = 0.3f, bool bandPass = false)
    {
        float low = 0, band = 0;
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(seconds * SampleRate), Length - first);
        float damping = 2f * (1f - Math.Clamp(resonance, 0f, 0.95f));
        for (int i = 0; i < count; i++)
        {
            float t = TimeOf(i);
            float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoff(t), 20f, SampleRate / 6f) / SampleRate);
            float input = Noise();
            low += f * band;
            float high = input - low - damping * band;
            band += f * high;
            Buffer[first + i] += (bandPass ? band : low) * amp(t);
        }
    }

    /// <summary>Runs the whole buffer through a one-pole low-pass (softens harsh edges).</summary>
    public void Smooth(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        float y = 0;
        for (int i = 0; i < Length; i++) Buffer[i] = y += a * (Buffer[i] - y);
    }

    /// <summary>Soft saturation: fattens low sounds without hard clipping.</summary>
    public void Drive(float amount)
    {
        for (int i = 0; i < Length; i++) Buffer[i] = MathF.Tanh(Buffer[i] * amount);
    }

    /// <summary>Exponential decay from 1 with the given half-life, for envelopes.</summary>
    public static float Decay(float t, float halfLife) => MathF.Pow(0.5f, t / halfLife);

    /// <summary>Rises linearly over <paramref name="attack"/>, then decays with <paramref name="halfLife"/>.</summary>
    public static float Hit(float t, float attack, float halfLife) =>
        t < attack ? t / attack : Decay(t - attack, halfLife);

    /// <summary>Short fades at both ends and scaling so the loudest sample sits at <paramref name="peak"/>.</summary>
    public short[] Finish(float peak = 0.89f)
    {
        // A fart's lopsided buzz leaves a little offset; a gentle high-pass at 25 Hz takes it out.
        float r = MathF.Exp(-MathF.Tau * 25f / SampleRate), x1 = 0, y1 = 0;
        for (int i = 0; i < Length; i++)
        {
            float x = Buffer[i];
            Buffer[i] = y1 = x - x1 + r * y1;
            x1 = x;
        }
        int fade = SampleRate / 250;   // 4 ms: no click at the start or end
        for (int i = 0; i < fade && i < Length; i++)
        {
            float g = (float)i / fade;
            Buffer[i] *= g;
            Buffer[Length - 1 - i] *= g;
        }
        float max = 0;
        foreach (var s in Buffer) max = Math.Max(max, Math.Abs(s));
        float gain = max > 0 ? peak / max : 0;
        var pcm = new short[Length];
        for (int i = 0; i < Length; i++) pcm[i] = (short)MathF.Round(Buffer[i] * gain * 32767f);
        return pcm;
    }
}
