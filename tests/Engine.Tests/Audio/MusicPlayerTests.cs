/*
 * Drives the music player through a headless host and reads the outcome from the silent backend:
 * track volumes, start counts and the pause flag. Each test builds its own host over two short
 * silent tracks. Fades and ducks move on only when the test steps the host, so the step lengths
 * are chosen around the player's own fade and duck constants.
 */
using Tolvane.Engine.Audio;

namespace Tolvane.Engine.Tests.Audio;

public class MusicPlayerTests
{
    private static AudioTestHost HostWithTracks() => new(
        ("Audio/Music/Meadow.wav", WavBytes.Pcm16(1000, new short[4000])),
        ("Audio/Music/Menu.wav", WavBytes.Pcm16(1000, new short[4000])));

    /// <summary>
    /// Single throws when no open track, or more than one, has this name, so the lookup also checks
    /// that the track is open exactly once.
    /// </summary>
    private static SilentAudioBackend.MusicTrack TrackOf(AudioTestHost t, string name) =>
        t.Backend.Music.Values.Single(m => Path.GetFileNameWithoutExtension(m.File) == name);

    [Fact]
    public void A_new_track_fades_in_over_the_old_one_which_is_closed_once_it_has_faded_out()
    {
        using var t = HostWithTracks();
        var music = t.Audio.Music;
        music.Play("Audio/Music/Menu");
        t.Host.StepSeconds(MusicPlayer.FadeSeconds + 0.1);
        Assert.Equal(1f, TrackOf(t, "Menu").Volume, 3);

        music.Play("Audio/Music/Meadow");
        t.Host.StepSeconds(MusicPlayer.FadeSeconds / 2);
        // Both tracks are looked up while they are open; the menu leaves the backend when its fade
        // ends, while meadow is read again below at full volume.
        var (menu, meadow) = (TrackOf(t, "Menu"), TrackOf(t, "Meadow"));
        Assert.True(menu.Playing && meadow.Playing);
        Assert.InRange(menu.Volume, 0.3f, 0.7f);
        Assert.InRange(meadow.Volume, 0.3f, 0.7f);

        t.Host.StepSeconds(MusicPlayer.FadeSeconds);
        Assert.Equal("Meadow", Path.GetFileNameWithoutExtension(t.Backend.Music.Values.Single().File));
        Assert.Equal("Audio/Music/Meadow", music.CurrentTrack);
        Assert.Equal(1f, meadow.Volume, 3);

        music.Play("Audio/Music/Meadow");   // already playing: not started again
        Assert.Equal(1, meadow.Starts);
    }

    [Fact]
    public void A_duck_lowers_the_music_under_the_volume_and_brings_it_back_after_its_time()
    {
        using var t = HostWithTracks();
        var music = t.Audio.Music;
        t.Audio.MusicVolume = 0.5f;
        music.Play("Audio/Music/Menu");
        t.Host.StepSeconds(1);
        var menu = TrackOf(t, "Menu");
        Assert.Equal(0.5f, menu.Volume, 3);

        t.Host.Time.TimeScale = 0f;   // the duck runs on real time, like the fanfare it sits under
        music.Duck(0.2f, 1f);
        t.Host.StepSeconds(MusicPlayer.DuckDownSeconds + 0.05);
        // The duck multiplies the music volume: 0.5 * 0.2 = 0.1.
        Assert.Equal(0.1f, menu.Volume, 3);
        t.Host.StepSeconds(0.6);
        Assert.Equal(0.1f, menu.Volume, 3);
        // Together the three steps add up to the way down, the full second of hold and the way up,
        // so the volume must be back by now.
        t.Host.StepSeconds(0.3 + MusicPlayer.DuckUpSeconds + 0.05);
        Assert.Equal(0.5f, menu.Volume, 3);
    }

    [Fact]
    public void A_missing_track_is_reported_once_and_nothing_else_changes()
    {
        using var t = HostWithTracks();
        var lines = new MemoryLogSink();
        t.Host.Runtime.Log.AddSink(lines);
        t.Audio.Music.Play("Audio/Music/Nowhere");
        // Going to the menu in between makes the second request for the missing track a real
        // change, so the single error shows that the report is not repeated.
        t.Audio.Music.Play("Audio/Music/Menu");
        t.Audio.Music.Play("Audio/Music/Nowhere");
        t.Host.StepSeconds(2);

        Assert.Single(lines.Errors, e => e.Message.Contains("Audio/Music/Nowhere"));
        Assert.Empty(t.Backend.Music);   // the menu faded out under the missing one
        // The requested name is kept as the current track even though nothing opened; id 0 stands
        // for no track.
        Assert.Equal(("Audio/Music/Nowhere", 0), (t.Audio.Music.CurrentTrack, t.Audio.Music.CurrentId));
    }

    [Fact]
    public void The_effects_volume_scales_every_voice_it_starts_and_the_global_pause_holds_the_music()
    {
        using var t = HostWithTracks();
        t.Audio.EffectsVolume = 0.5f;
        var source = t.Source();
        source.volume = 0.8f;
        source.PlayOneShot(AudioTestHost.Clip("Hit", 100));
        // Source volume times effects volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, t.Backend.History.Single().Volume, 4);

        t.Audio.Music.Play("Audio/Music/Menu");
        t.Audio.Paused = true;
        Assert.True(t.Backend.IsPaused);
        Assert.True(TrackOf(t, "Menu").Playing);   // held, not stopped: it resumes where it was
    }
}
