using static Tolvane.Tools.SoundSynth.Synth;

namespace Tolvane.Tools.SoundSynth;

/// <summary>
/// The music loops: one per world and one for the menu. Each is eight bars of a little band (drums,
/// a bouncy bass, off-beat chord stabs and a lead tune) written from a chord progression and a
/// rhythm. The bars are made longer than the loop and what rings past the end is folded back onto
/// the start, so the loop point is seamless: the last sample runs into the first as any two
/// neighbours do.
/// </summary>
public static class Music
{
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> All = new (string, Func<float[]>)[]
    {
        ("Menu", Menu),
        ("Meadow", Meadow),
        ("Desert", Desert),
        ("Night", Night),
    };

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    private static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];

    /// <summary>What makes one song: key, pace, chords per bar (scale degrees), and its voices.</summary>
    private sealed record Song(
        int Seed, float Bpm, int Root, int[] Scale, int[] Chords, float Swing,
        Lead Lead, float[][] Rhythms, bool Snare, bool Castanets);

    private enum Lead { Pluck, Marimba, Bells, Banjo }

    private static float[] Menu() => Render(new Song(
        Seed: 40, Bpm: 124, Root: -4, Scale: Major, Chords: [0, 5, 3, 4, 0, 5, 1, 4], Swing: 0f,
        Lead: Lead.Marimba, Rhythms: [[0, 1, 1.5f, 2, 3], [0, 0.5f, 1, 2, 2.5f, 3]], Snare: false, Castanets: false));

    private static float[] Meadow() => Render(new Song(
        Seed: 41, Bpm: 120, Root: -9, Scale: Major, Chords: [0, 4, 5, 3, 0, 4, 3, 4], Swing: 0f,
        Lead: Lead.Pluck, Rhythms: [[0, 0.5f, 1, 2, 2.5f], [0, 1, 1.5f, 2.5f, 3, 3.5f]], Snare: true, Castanets: false));

    private static float[] Desert() => Render(new Song(
        Seed: 42, Bpm: 108, Root: -7, Scale: Mixolydian, Chords: [0, 6, 3, 0, 0, 6, 4, 0], Swing: 0.16f,
        Lead: Lead.Banjo, Rhythms: [[0, 0.5f, 1.5f, 2, 3], [0, 1, 1.5f, 2, 2.5f, 3.5f]], Snare: true, Castanets: true));

    private static float[] Night() => Render(new Song(
        Seed: 43, Bpm: 100, Root: -12, Scale: HarmonicMinor, Chords: [0, 5, 3, 4, 0, 5, 3, 4], Swing: 0.2f,
        Lead: Lead.Bells, Rhythms: [[0, 1, 1.5f, 3], [0, 0.5f, 1, 2, 3]], Snare: false, Castanets: false));

    private const int Bars = 8;
    private const float TailSeconds = 2f;

    private static float[] Render(Song song)
    {
        float beat = 60f / song.Bpm;
        float loopSeconds = Bars * 4 * beat;
        int loopLength = (int)MathF.Round(loopSeconds * SampleRate);
        var s = new Synth(loopSeconds + TailSeconds, (ulong)song.Seed);
        float At(int bar, float beatInBar)
        {
            // Swing pushes the off-beat eighths late: the lilt of the desert and the night.
            float frac = beatInBar - MathF.Floor(beatInBar);
            if (MathF.Abs(frac - 0.5f) < 1e-3f) beatInBar += song.Swing;
            return (bar * 4 + beatInBar) * beat;
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            int degree = song.Chords[bar];
            var chord = new[] { Degree(song, degree, 0), Degree(song, degree + 2, 0), Degree(song, degree + 4, 0) };
            Drums(s, song, bar, At);
            Bass(s, song, bar, chord[0] - 24, beat, At);
            Stabs(s, song, bar, chord, beat, At);
            Tune(s, song, bar, degree, beat, At);
        }
        FoldTail(s.Buffer, loopLength);
        var loop = s.Buffer[..loopLength];
        SmoothLoop(loop, 6500f);
        Normalise(loop, 0.7f);
        return loop;
    }

    /// <summary>Semitones from A4 of a scale degree (degrees past 6 climb an octave).</summary>
    private static int Degree(Song song, int degree, int octave)
    {
        int n = song.Scale.Length;
        int wrapped = ((degree % n) + n) % n;
        int octaves = (degree - wrapped) / n + octave;
        return song.Root + song.Scale[wrapped] + 12 * octaves;
    }

    private static float Hz(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static void Drums(Synth s, Song song, int bar, Func<int, float, float> at)
    {
        foreach (float b in new[] { 0f, 2f }) Kick(s, at(bar, b), 1f);
        if (bar % 2 == 1) Kick(s, at(bar, 3.5f), 0.6f);
        foreach (float b in new[] { 1f, 3f })
        {
            if (song.Snare) Snare(s, at(bar, b), 0.5f);
            else Snap(s, at(bar, b), 0.45f);
        }
        for (int e = 0; e < 8; e++) Hat(s, at(bar, e * 0.5f), e % 2 == 0 ? 0.12f : 0.2f);
        if (song.Castanets)
            foreach (float b in new[] { 0.5f, 1.5f, 1.75f, 3.5f }) Click(s, at(bar, b), 0.3f);
    }

    private static void Kick(Synth s, float start, float level) =>
        s.Tone(Wave.Sine, start, 0.3f, t => 48f + 90f * Decay(t, 0.025f), t => 0.9f * level * Hit(t, 0.002f, 0.06f));

    private static void Snare(Synth s, float start, float level)
    {
        s.FilteredNoise(start, 0.18f, _ => 2200f, t => level * Decay(t, 0.035f), 0.3f, bandPass: true);
        s.Tone(Wave.Triangle, start, 0.1f, t => 210f - 60f * t, t => 0.4f * level * Decay(t, 0.02f));
    }

    private static void Snap(Synth s, float start, float level) =>
        s.FilteredNoise(start, 0.06f, _ => 3000f, t => level * Decay(t, 0.008f), 0.5f, bandPass: true);

    private static void Hat(Synth s, float start, float level) =>
        s.FilteredNoise(start, 0.05f, _ => 3600f, t => level * Decay(t, 0.007f), 0.6f, bandPass: true);

    private static void Click(Synth s, float start, float level) =>
        s.Tone(Wave.Sine, start, 0.04f, _ => 2400f, t => level * Decay(t, 0.004f));

    // Root on the beat, the octave on the off-beats: the bounce under everything.
    private static void Bass(Synth s, Song song, int bar, int root, float beat, Func<int, float, float> at)
    {
        var steps = new (float Beat, int Semis, float Level)[] { (0, 0, 1f), (1.5f, 12, 0.6f), (2, 7, 0.85f), (3.5f, 12, 0.6f) };
        foreach (var (b, semis, level) in steps)
        {
            float hz = Hz(root + semis);
            float len = beat * 0.9f;
            s.Tone(Wave.Triangle, at(bar, b), len, _ => hz, t => 0.55f * level * Hit(t, 0.004f, 0.12f));
            s.Tone(Wave.Saw, at(bar, b), len, _ => hz, t => 0.08f * level * Hit(t, 0.004f, 0.05f));
        }
    }

    // Short chord chops on the off-beats, like a ukulele strummed "and-a".
    private static void Stabs(Synth s, Song song, int bar, int[] chord, float beat, Func<int, float, float> at)
    {
        foreach (float b in new[] { 0.5f, 1.5f, 2.5f, 3.5f })
            foreach (int n in chord)
            {
                float hz = Hz(n);
                s.Tone(Wave.Triangle, at(bar, b), beat * 0.45f, _ => hz, t => 0.13f * Hit(t, 0.003f, 0.05f));
                s.Tone(Wave.Square, at(bar, b), beat * 0.3f, _ => hz, t => 0.025f * Hit(t, 0.003f, 0.03f));
            }
    }

    // The tune: chord tones on the strong beats, neighbouring scale steps between, a phrase of four
    // bars answered by a second that lands home on the last bar.
    private static void Tune(Synth s, Song song, int bar, int degree, float beat, Func<int, float, float> at)
    {
        var rhythm = song.Rhythms[bar % song.Rhythms.Length];
        for (int k = 0; k < rhythm.Length; k++)
        {
            float onset = rhythm[k];
            float next = k + 1 < rhythm.Length ? rhythm[k + 1] : 4f;
            bool strong = onset % 1f == 0f;
            int step;
            if (bar == Bars - 1 && k == rhythm.Length - 1) step = 0;                  // home
            else if (strong) step = new[] { 0, 2, 4, 2 }[(int)s.Range(0, 3.99f)];   // a chord tone
            else step = new[] { 1, 3, 5, -1 }[(int)s.Range(0, 3.99f)];             // a passing step
            int note = Degree(song, degree + step, 1);
            float len = Math.Min(next - onset, 1.5f) * beat * 0.92f;
            Voice(s, song.Lead, at(bar, onset), len, Hz(note), strong ? 0.5f : 0.4f);
        }
    }

    private static void Voice(Synth s, Lead lead, float start, float seconds, float hz, float level)
    {
        switch (lead)
        {
            case Lead.Pluck:
                s.Tone(Wave.Square, start, seconds, t => hz * (1 + 0.004f * MathF.Sin(MathF.Tau * 5 * t)), t => 0.2f * level * Hit(t, 0.005f, 0.1f));
                s.Tone(Wave.Triangle, start, seconds, _ => hz, t => level * Hit(t, 0.005f, 0.22f));
                break;
            case Lead.Marimba:
                s.Tone(Wave.Sine, start, seconds, _ => hz, t => level * Hit(t, 0.002f, 0.16f));
                s.Tone(Wave.Sine, start, seconds, _ => hz * 4f, t => 0.25f * level * Hit(t, 0.001f, 0.025f));
                break;
            case Lead.Bells:
                s.Tone(Wave.Sine, start, seconds + 0.4f, _ => hz, t => level * Hit(t, 0.002f, 0.35f));
                s.Tone(Wave.Sine, start, seconds, _ => hz * 2.76f, t => 0.3f * level * Hit(t, 0.001f, 0.08f));
                s.Tone(Wave.Sine, start, seconds, _ => hz * 5.4f, t => 0.12f * level * Hit(t, 0.001f, 0.04f));
                break;
            case Lead.Banjo:
                s.Tone(Wave.Saw, start, seconds, _ => hz, t => 0.35f * level * Hit(t, 0.002f, 0.07f));
                s.Tone(Wave.Triangle, start, seconds, _ => hz, t => 0.8f * level * Hit(t, 0.002f, 0.14f));
                break;
        }
    }

    /// <summary>Adds what was written past the loop's end onto its start, so notes ring over the seam.</summary>
    private static void FoldTail(float[] buffer, int loopLength)
    {
        for (int i = loopLength; i < buffer.Length; i++) buffer[i % loopLength] += buffer[i];
    }

    /// <summary>A one-pole low-pass run round the loop twice, so its state at the seam is the state it
    /// would have had coming round: no step where the loop starts again.</summary>
    private static void SmoothLoop(float[] loop, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        float y = 0;
        for (int i = 0; i < loop.Length; i++) y += a * (loop[i] - y);
        for (int i = 0; i < loop.Length; i++) loop[i] = y += a * (loop[i] - y);
    }

    private static void Normalise(float[] loop, float peak)
    {
        float max = 0;
        foreach (var v in loop) max = Math.Max(max, Math.Abs(v));
        float gain = max > 0 ? peak / max : 0;
        for (int i = 0; i < loop.Length; i++) loop[i] *= gain;
    }

    public static short[] ToPcm(float[] loop)
    {
        var pcm = new short[loop.Length];
        for (int i = 0; i < loop.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(loop[i], -1f, 1f) * 32767f);
        return pcm;
    }
}
