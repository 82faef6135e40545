/*
 * Turns small recipes into sample buffers: each one sizes a new Synth, layers tones and filtered
 * noise into it by addition, and may then smooth or saturate the whole mix. The command-line
 * program walks the table, calls a recipe's Make, then Finish, which fades both ends and scales to
 * a common peak, and encodes the result as WAV. Levels inside a recipe are therefore relative to
 * each other, and a sum above 1 does no harm before Finish. Noise and Range draw from one
 * generator per Synth, so the order of those calls shapes the output.
 */
using static Tolvane.Tools.SoundSynth.Synth;

namespace Tolvane.Tools.SoundSynth;

/// <summary>Every sound of the game by its file name, each made from its own fixed seed.</summary>
public static class Recipes
{
    /// <summary>
    /// The name becomes the WAV file name, so renaming an entry writes a different file and leaves
    /// the old one behind. The functions run only when called, and each call builds a fresh Synth.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<Synth> Make)> All = new (string, Func<Synth>)[]
    {
        ("PlayerWin", PlayerWin),
        ("PlayerLose", PlayerLose),
        ("EnemyDie", EnemyDie),
        ("EnemyHit", EnemyHit),
        ("ExplosionSmall", () => FartRecipes.Blast(0.05f, 4)),
        ("ExplosionMedium", () => FartRecipes.Blast(0.35f, 5)),
        ("ExplosionBig", () => FartRecipes.Blast(0.7f, 6)),
        ("ExplosionPerfect", () => FartRecipes.Perfect(7)),
        ("BlockHitSmall", BlockHitSmall),
        ("BlockHitBig", BlockHitBig),
        ("BlockGenericHit", BlockGenericHit),
        ("ButtonClick", ButtonClick),
        ("Sniff", Sniff),
        ("Fart", () => FartRecipes.Blast(0.2f, 13)),
        ("Victory", Victory),
        ("Firework", Firework),
        ("Count", Count),
        ("Star", Star),
    };

    /// <summary>
    /// Twelve semitones double the pitch: Note(3) is 440 × 2^(3/12), about 523 Hz, and Note(15) is
    /// twice that.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A plucky, bright note: square and triangle with a quick decay and a little vibrato.</summary>
    private static void Pluck(Synth s, float start, float seconds, float hz, float level)
    {
        // The square's half-life is about half the triangle's, so the bright edge fades first and
        // a rounder tone is left. The vibrato moves the pitch by 0.4% either way, six times a
        // second.
        s.Tone(Wave.Square, start, seconds, t => hz * (1 + 0.004f * MathF.Sin(MathF.Tau * 6 * t)), t => 0.35f * level * Hit(t, 0.005f, 0.12f));
        s.Tone(Wave.Triangle, start, seconds, t => hz, t => level * Hit(t, 0.005f, 0.25f));
    }

    private static Synth PlayerWin()
    {
        var s = new Synth(0.9f, 0);
        Pluck(s, 0f, 0.2f, Note(3), 0.8f);                 // C5
        foreach (int n in new[] { 3, 7, 10, 15 }) Pluck(s, 0.16f, 0.7f, Note(n), 0.6f);   // C major chord, ta-da
        s.Smooth(6000f);
        return s;
    }

    private static Synth PlayerLose()
    {
        var s = new Synth(1.6f, 1);
        int[] notes = { -2, -3, -4 };   // G4, F#4, F4: the sad trombone
        // Notes start 0.3 s apart but last 0.32 s, so each one's 0.02 s attack overlaps the end of
        // the one before. The lambda captures the loop variable k, which works because Tone calls
        // it before returning.
        for (int k = 0; k < 3; k++)
            s.Tone(Wave.Saw, 0.3f * k, 0.32f, _ => Note(notes[k]), t => Hit(t, 0.02f, 0.4f));
        // The last note, E4, fades in a straight line to zero at 0.7 s, exactly where the 1.6 s
        // buffer ends.
        s.Tone(Wave.Saw, 0.9f, 0.7f, t => Note(-5) * (1 + 0.03f * MathF.Sin(MathF.Tau * 5 * t)), t => Math.Max(0, 1 - t / 0.7f));
        s.Smooth(1200f);
        return s;
    }

    private static Synth EnemyDie()
    {
        var s = new Synth(0.7f, 2);
        // The pitch starts at 1080 Hz and sinks towards 180 Hz, with a 40 Hz wobble on top. The
        // square below follows half of this curve without the wobble, an octave down.
        s.Tone(Wave.Triangle, 0, 0.7f, t => 900f * Decay(t, 0.22f) + 180f + 40f * MathF.Sin(MathF.Tau * 14 * t), t => Hit(t, 0.01f, 0.3f));
        s.Tone(Wave.Square, 0, 0.7f, t => 450f * Decay(t, 0.22f) + 90f, t => 0.2f * Hit(t, 0.01f, 0.25f));
        s.Smooth(4000f);
        return s;
    }

    private static Synth EnemyHit()
    {
        var s = new Synth(0.2f, 3);
        s.Tone(Wave.Triangle, 0, 0.2f, t => 520f + 900f * t / 0.2f, t => Hit(t, 0.005f, 0.06f));
        s.FilteredNoise(0, 0.05f, _ => 1800f, t => 0.6f * Decay(t, 0.012f), 0.4f, bandPass: true);
        return s;
    }

    /// <summary>Wood knock: a click of noise and two ringing modes of a small plank.</summary>
    private static Synth BlockHitSmall()
    {
        var s = new Synth(0.18f, 8);
        s.Tone(Wave.Sine, 0, 0.18f, _ => 780f, t => Hit(t, 0.001f, 0.025f));
        s.Tone(Wave.Sine, 0, 0.18f, _ => 1310f, t => 0.5f * Hit(t, 0.001f, 0.015f));
        s.FilteredNoise(0, 0.03f, _ => 2500f, t => 0.8f * Decay(t, 0.005f), 0.5f, bandPass: true);
        return s;
    }

    /// <summary>Heavy thud: a falling low sine and dull noise.</summary>
    private static Synth BlockHitBig()
    {
        var s = new Synth(0.45f, 9);
        s.Tone(Wave.Sine, 0, 0.45f, t => 55f + 70f * Decay(t, 0.03f), t => Hit(t, 0.002f, 0.08f));
        s.FilteredNoise(0, 0.2f, t => 200f + 900f * Decay(t, 0.02f), t => 0.8f * Decay(t, 0.04f), 0.2f);
        // Has to come after both layers, since tanh bends their sum: a peak of 1 becomes
        // tanh(1.5), about 0.91.
        s.Drive(1.5f);
        return s;
    }

    private static Synth BlockGenericHit()
    {
        var s = new Synth(0.25f, 10);
        s.Tone(Wave.Sine, 0, 0.25f, t => 320f + 60f * Decay(t, 0.01f), t => Hit(t, 0.001f, 0.04f));
        s.Tone(Wave.Sine, 0, 0.25f, _ => 610f, t => 0.35f * Hit(t, 0.001f, 0.02f));
        s.FilteredNoise(0, 0.08f, _ => 1200f, t => 0.7f * Decay(t, 0.012f), 0.3f);
        return s;
    }

    private static Synth ButtonClick()
    {
        var s = new Synth(0.06f, 11);
        s.Tone(Wave.Sine, 0, 0.06f, t => 1600f - 6000f * t, t => Hit(t, 0.001f, 0.008f));
        // FilteredNoise caps its cut-off at a sixth of the sample rate, 3675 Hz, so 4000 acts as
        // 3675 here.
        s.FilteredNoise(0, 0.01f, _ => 4000f, t => 0.5f * Decay(t, 0.002f), 0.3f, bandPass: true);
        return s;
    }

    /// <summary>Two quick breaths in through the nose: airy band of noise sweeping up.</summary>
    private static Synth Sniff()
    {
        var s = new Synth(0.55f, 12);
        // The breaths run from 0 to 0.18 s and from 0.24 to 0.52 s. Half a sine over each length
        // brings the loudness from zero and back, so neither needs a separate fade.
        foreach (var (start, len) in new[] { (0f, 0.18f), (0.24f, 0.28f) })
            s.FilteredNoise(start, len, t => 2500f + 3500f * t / len, t => MathF.Sin(MathF.PI * t / len), 0.6f, bandPass: true);
        return s;
    }

    private static Synth Victory()
    {
        var s = new Synth(1.3f, 14);
        int[] run = { 3, 7, 10, 15 };   // C5 E5 G5 C6
        for (int k = 0; k < run.Length; k++) Pluck(s, 0.11f * k, 0.3f, Note(run[k]), 0.7f);
        // Starts while the run's last note, begun at 0.33 s, still rings, and ends with the buffer
        // at 1.3 s.
        foreach (int n in new[] { 10, 15, 19 }) Pluck(s, 0.5f, 0.8f, Note(n), 0.5f);
        s.Tone(Wave.Triangle, 0.5f, 0.8f, _ => Note(3), t => 0.5f * Hit(t, 0.01f, 0.3f));
        s.Smooth(7000f);
        return s;
    }

    /// <summary>A whistling climb, a bang and a crackle of sparks.</summary>
    private static Synth Firework()
    {
        var s = new Synth(1.8f, 15);
        s.Tone(Wave.Sine, 0, 0.55f, t => 700f + 1900f * t / 0.55f, t => 0.25f * Math.Min(1, t / 0.1f));
        s.FilteredNoise(0, 0.55f, t => 1500f + 3000f * t, _ => 0.08f, 0.5f, bandPass: true);
        // Lands just as the whistle stops at 0.55 s. It draws noise too, so changing its length
        // also moves the sparks below.
        FartRecipes.AddBoom(s, 0.55f, 0.18f, 1f);
        for (int k = 0; k < 40; k++)
        {
            // The position is drawn first because the level depends on it: the last factor falls
            // from 1.1 for a spark at 0.7 s to 0.1 at 1.7 s, so the crackle dies away.
            float at = s.Range(0.7f, 1.7f), level = s.Range(0.1f, 0.35f) * (1.8f - at);
            s.FilteredNoise(at, 0.02f, _ => 5000f, t => level * Decay(t, 0.003f), 0.3f, bandPass: true);
        }
        return s;
    }

    /// <summary>A short high blip; the win screen ticks it while the score counts up.</summary>
    private static Synth Count()
    {
        var s = new Synth(0.07f, 16);
        s.Tone(Wave.Sine, 0, 0.07f, _ => 1760f, t => Hit(t, 0.002f, 0.015f));
        s.Tone(Wave.Sine, 0, 0.07f, _ => 3520f, t => 0.25f * Hit(t, 0.002f, 0.008f));
        return s;
    }

    /// <summary>A bright two-note chime with a sparkle on top; one for each star on the win screen.</summary>
    private static Synth Star()
    {
        var s = new Synth(0.45f, 17);
        Pluck(s, 0f, 0.18f, Note(15), 0.55f);            // C6
        Pluck(s, 0.07f, 0.38f, Note(22), 0.6f);          // G6
        // Twelve semitones above the second note, so the sparkle is its octave.
        s.Tone(Wave.Sine, 0.07f, 0.38f, _ => Note(34), t => 0.18f * Hit(t, 0.003f, 0.06f));
        s.Smooth(9000f);
        return s;
    }
}
