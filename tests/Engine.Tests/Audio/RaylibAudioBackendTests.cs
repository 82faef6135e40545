/*
 * Runs the raylib backend directly, without a host, so the tests call Update themselves. One
 * backend is shared through the fixture, which means voices, music and the pause state carry over:
 * a test has to stop what it starts and undo its pause. The assertions are written to hold with or
 * without a sound device, and IsAudible picks the expectation where the two differ.
 */
using Tolvane.Engine.Audio;

namespace Tolvane.Engine.Tests.Audio;

/// <summary>
/// The device is opened once for all of these: raylib dislikes opening and closing it repeatedly.
/// On a machine without a sound card the backend runs silent and these check that path. To check
/// the device path there too, hide the system sound libraries so miniaudio falls back to its own
/// real-time null device: make empty files libasound.so.2, libpulse.so.0 and libjack.so.0 in a
/// folder and run the tests with LD_LIBRARY_PATH set to it.
/// </summary>
public sealed class RaylibAudioFixture : IDisposable
{
    public MemoryLogSink Lines { get; } = new();
    public RaylibAudioBackend Backend { get; }

    /// <summary>
    /// The log sink is attached before the device opens, so a warning from opening is kept for the
    /// test that counts it.
    /// </summary>
    public RaylibAudioFixture() => Backend = new RaylibAudioBackend(new Logger(Lines), Path.GetTempPath());

    public void Dispose() => Backend.Dispose();
}

public class RaylibAudioBackendTests : IClassFixture<RaylibAudioFixture>
{
    private readonly RaylibAudioFixture _f;
    public RaylibAudioBackendTests(RaylibAudioFixture f) => _f = f;

    private static AudioClip Tone(string name, float seconds)
    {
        // 1.5 seconds give 33075 samples. The sine advances 0.1 radians a sample, about 351 Hz,
        // and its peak of 8000 is roughly a quarter of full scale.
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * Math.Sin(i * 0.1));
        return new AudioClip(name, 22050, 1, samples);
    }

    [Fact]
    public void Opening_reports_a_missing_device_in_exactly_one_warning_and_nothing_otherwise()
    {
        var warnings = _f.Lines.Warnings.Where(w => w.Message.Contains("without sound")).ToArray();
        Assert.Equal(_f.Backend.IsAudible ? 0 : 1, warnings.Length);
        Assert.Empty(_f.Lines.Errors);
    }

    [Fact]
    public void Overlapping_voices_of_one_clip_sound_together_through_pause_and_stop_one_by_one()
    {
        var b = _f.Backend;
        // Long enough that neither voice should run out by itself before the asserts, so a voice
        // that ends was ended by Stop.
        var clip = Tone("Overlap", 1.5f);
        int first = b.Play(clip, 0.2f, 1f, loop: false);
        int second = b.Play(clip, 0.2f, 1.2f, loop: false);

        Assert.NotEqual(0, first);
        Assert.NotEqual(first, second);
        Assert.True(b.IsPlaying(first) && b.IsPlaying(second));

        b.SetPaused(true);
        b.Update(1f);
        // A paused voice still counts as playing, even after an update of a whole second; pausing
        // must not release it.
        Assert.True(b.IsPlaying(first) && b.IsPlaying(second));
        b.SetPaused(false);

        b.Stop(first);
        Assert.False(b.IsPlaying(first));
        Assert.True(b.IsPlaying(second));
        b.Stop(second);
        Assert.False(b.IsPlaying(second));
    }

    [Fact]
    public void More_one_shots_than_the_pool_holds_cut_the_oldest_and_never_fail()
    {
        var b = _f.Backend;
        var clip = Tone("Crowd", 1.5f);
        // Two more than the pool holds, so exactly the two oldest have to give way.
        var voices = Enumerable.Range(0, RaylibVoicePool.MaxVoices + 2).Select(_ => b.Play(clip, 0.1f, 1f, false)).ToArray();

        Assert.All(voices, v => Assert.NotEqual(0, v));
        // A voice that takes over a slot gets a new id, so an old id cannot end up steering the
        // newer sound.
        Assert.Equal(voices.Length, voices.Distinct().Count());
        // The cut is checked only with a device; the id checks above and the last voice below
        // apply to the silent path as well.
        if (b.IsAudible)
        {
            Assert.False(b.IsPlaying(voices[0]));
            Assert.False(b.IsPlaying(voices[1]));
        }
        Assert.True(b.IsPlaying(voices[^1]));
        // With a device the first two voices are already gone, so Stop must also accept the id of
        // an ended voice.
        foreach (var v in voices) b.Stop(v);
    }

    [Fact]
    public void A_music_file_streams_through_pause_and_stop_and_a_missing_one_gives_no_track()
    {
        var b = _f.Backend;
        var file = Path.Combine(Path.GetTempPath(), "windbag-music-" + Guid.NewGuid().ToString("N") + ".wav");
        var samples = Enumerable.Range(0, 22050).Select(i => (short)(4000 * Math.Sin(i * 0.05))).ToArray();
        File.WriteAllBytes(file, WavBytes.Pcm16(22050, samples));
        try
        {
            // Id 0 means no track was opened, and a missing file must give that instead of an
            // exception.
            Assert.Equal(0, b.OpenMusic(file + ".missing"));
            int music = b.OpenMusic(file);
            Assert.NotEqual(0, music);
            b.SetMusicVolume(music, 0.1f);
            b.PlayMusic(music);
            b.Update(0.016f);
            Assert.True(b.IsMusicPlaying(music));
            b.SetPaused(true);
            b.Update(0.016f);
            Assert.True(b.IsMusicPlaying(music));
            b.SetPaused(false);
            b.StopMusic(music);
            Assert.False(b.IsMusicPlaying(music));
            b.CloseMusic(music);
            // Asking about a closed id must answer false and not throw.
            Assert.False(b.IsMusicPlaying(music));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
