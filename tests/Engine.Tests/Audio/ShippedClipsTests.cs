/*
 * Loads the repository's own WAV files through AudioClipLoader and holds them to limits on format,
 * length and loudness. The content folder is found by walking up from the test binaries to the
 * folder with the solution file. One list of names feeds both the check of each effect and the
 * comparison with the folder, so a new effect file needs its name added here. Music loops have a
 * list and limits of their own, including a check of the seam.
 */
using Tolvane.Engine.Audio;

namespace Tolvane.Engine.Tests.Audio;

/// <summary>The sound effects committed under content/Audio, as the game will load them.</summary>
public class ShippedClipsTests
{
    private static readonly string[] Names =
    {
        "PlayerWin", "PlayerLose", "EnemyDie", "EnemyHit", "ExplosionSmall", "ExplosionMedium",
        "ExplosionBig", "ExplosionPerfect", "BlockHitSmall", "BlockHitBig", "BlockGenericHit",
        "ButtonClick", "Sniff", "Fart", "Victory", "Firework", "Count", "Star",
    };

    /// <summary>
    /// Must stay below Names: static fields are initialized in textual order, and Names would still
    /// be null if this came first.
    /// </summary>
    public static readonly TheoryData<string> GameSounds = new(Names);

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Windbag.slnx) is not above the test folder");
    }

    [Theory, MemberData(nameof(GameSounds))]
    public void Each_sound_loads_short_mono_loud_and_unclipped(string name)
    {
        var lines = new MemoryLogSink();
        var clip = new AudioClipLoader(new Logger(lines), ContentRoot()).Load("Audio/" + name);

        // The loader's log lines become the failure message, so a clip that does not load says
        // why.
        Assert.True(clip is not null, string.Join("; ", lines.Entries.Select(e => e.Message)));
        Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Duration, 0.03f, 2f);
        // The upper bound stays below full scale, so a clip that reaches the limit of the range
        // fails.
        Assert.InRange(clip.Peak(), 0.8f, 0.95f);
        // Sound at both ends means a click when the voice starts or stops.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 64 && Math.Abs((int)clip.Samples[^1]) < 64, "clip must start and end near silence");
    }

    [Fact]
    public void Every_wav_in_the_folder_is_a_sound_the_game_knows()
    {
        // Searches the top folder only, so the loops under Audio/Music are not compared with the
        // effect names.
        var files = Directory.GetFiles(Path.Combine(ContentRoot(), "Audio"), "*.wav").Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(Names.Order(), files.Order());
    }

    public static readonly TheoryData<string> MusicLoops = new("Menu", "Meadow", "Desert", "Night");

    [Theory, MemberData(nameof(MusicLoops))]
    public void Each_music_loop_is_a_seamless_mono_loop_that_sits_under_the_effects(string name)
    {
        var lines = new MemoryLogSink();
        var loop = new AudioClipLoader(new Logger(lines), ContentRoot()).Load("Audio/Music/" + name);

        Assert.True(loop is not null, string.Join("; ", lines.Entries.Select(e => e.Message)));
        Assert.Equal((1, 22050), (loop.Channels, loop.SampleRate));
        Assert.InRange(loop.Duration, 10f, 30f);
        Assert.InRange(loop.Peak(), 0.5f, 0.8f);
        // Coming round, the last sample runs into the first: that step must look like any other
        // step of the music, or the loop clicks each time it starts again.
        var s = loop.Samples;
        var steps = new int[s.Length - 1];
        // Subtracting two shorts gives an int, so even a jump from -32768 to 32767 is measured as
        // 65535 without overflow.
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        int seam = Math.Abs(s[0] - s[^1]);
        // The steps are sorted, so this index is the 99th percentile: ten seconds give 220499
        // steps and index 218294, leaving 2204 entries above it. A few sharp attacks in the music
        // therefore cannot excuse a bad seam.
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"the seam steps {seam}, 99 % of steps are within {steps[(int)(steps.Length * 0.99)]}");
    }
}
