using static Tolvane.Tools.SoundSynth.Synth;

namespace Tolvane.Tools.SoundSynth;

/// <summary>The blasts: a buzzing low pulse with a wobbling pitch and a fluttering lip, growing in
/// length and depth with the power of the blast, and the bigger ones with a boom under them.</summary>
public static class FartRecipes
{
    /// <summary>One fart: <paramref name="size"/> 0 (a squeak) … 1 (the mega blast).</summary>
    public static Synth Blast(float size, ulong seed, float tail = 0f)
    {
        float seconds = 0.3f + 0.9f * size;
        var s = new Synth(seconds + tail, seed);
        float baseHz = 150f - 85f * size;
        float wobbleHz = s.Range(5f, 8f);
        float flutterHz = s.Range(22f, 30f);
        float drift = s.Range(-0.15f, 0.1f);
        // A slow random walk makes each blast sound loose instead of a steady buzzer.
        var walk = new float[64];
        for (int i = 1; i < walk.Length; i++) walk[i] = Math.Clamp(walk[i - 1] + s.Noise() * 0.12f, -0.35f, 0.35f);
        float Walk(float t) { float x = t / seconds * (walk.Length - 1); int k = Math.Min((int)x, walk.Length - 2); return walk[k] + (walk[k + 1] - walk[k]) * (x - k); }

        float Hz(float t) => baseHz * (1f + drift * t / seconds + 0.08f * MathF.Sin(MathF.Tau * wobbleHz * t) + Walk(t));
        float Env(float t)
        {
            float body = t < 0.03f ? t / 0.03f : t > seconds - 0.12f ? Math.Max(0, (seconds - t) / 0.12f) : 1f;
            float flutter = 0.65f + 0.35f * MathF.Sin(MathF.Tau * flutterHz * t);
            return body * flutter * (1f - 0.3f * t / seconds);
        }
        s.Tone(Wave.Pulse, 0, seconds, Hz, Env);
        s.Tone(Wave.Saw, 0, seconds, t => Hz(t) * 0.5f, t => 0.5f * Env(t));
        s.FilteredNoise(0, seconds, t => 500f + 300f * size, t => 0.35f * Env(t), 0.2f);
        if (size >= 0.5f) AddBoom(s, 0.02f, 0.4f + 0.8f * (size - 0.5f), 0.3f * size);
        s.Drive(1.6f + size);
        // Saturation adds bright overtones; a fart lives below a couple of kHz, so take them off twice.
        float muffle = 1100f + 900f * (1 - size);
        s.Smooth(muffle);
        s.Smooth(muffle);
        return s;
    }

    /// <summary>A low explosion: falling thump plus noise whose brightness drains away.</summary>
    public static void AddBoom(Synth s, float start, float halfLife, float level)
    {
        float seconds = Math.Min(halfLife * 5f, TimeOf(s.Length) - start);
        s.Tone(Wave.Sine, start, seconds, t => 30f + 50f * Decay(t, 0.08f), t => level * Hit(t, 0.005f, halfLife));
        s.FilteredNoise(start, seconds, t => 120f + 2500f * Decay(t, halfLife * 0.3f), t => level * 0.9f * Hit(t, 0.003f, halfLife), 0.1f);
    }

    /// <summary>The mega blast: the longest, deepest fart over a big boom and a glittering tail.</summary>
    public static Synth Perfect(ulong seed)
    {
        var s = Blast(1f, seed, tail: 0.5f);
        AddBoom(s, 0.05f, 0.35f, 0.8f);
        s.Drive(1.4f);
        for (int k = 0; k < 10; k++)
        {
            float at = 0.9f + 0.07f * k, hz = 1800f + 260f * k;
            s.Tone(Wave.Sine, at, 0.25f, _ => hz, t => 0.12f * Decay(t, 0.05f));
        }
        return s;
    }
}
