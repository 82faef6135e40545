/*
 * Pins down how an AudioSource turns calls into backend voices. Play owns one voice for the
 * source's clip and restarts it, while each PlayOneShot adds a voice of its own; Stop,
 * deactivation and the global pause act on both kinds. The tests make clips of known length in
 * milliseconds, step the host to let time pass, and read the voice counts and start history that
 * the backend records.
 */
using Tolvane.Engine.Audio;

namespace Tolvane.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Two_one_shots_in_the_same_frame_both_sound_and_overlap_the_sources_own_clip()
    {
        using var t = new AudioTestHost();
        var hit = AudioTestHost.Clip("EnemyHit", 200);
        var source = t.Source();
        source.clip = AudioTestHost.Clip("Theme", 5000);
        source.volume = 0.5f;
        source.Play();

        source.PlayOneShot(hit);
        source.PlayOneShot(hit, volumeScale: 0.5f);

        Assert.Equal(2, t.Backend.VoicesOf("EnemyHit"));
        Assert.Equal(1, t.Backend.VoicesOf("Theme"));
        var hits = t.Backend.History.Where(r => r.Clip == "EnemyHit").ToArray();
        // Overlap counts the voices of the same clip including the new one, so the Theme voice
        // does not raise it. A one-shot's volume is the source's volume times its scale: 0.5 × 1 =
        // 0.5, then 0.5 × 0.5 = 0.25.
        Assert.Equal(new[] { 1, 2 }, hits.Select(r => r.Overlap));
        Assert.Equal(new[] { 0.5f, 0.25f }, hits.Select(r => r.Volume));
    }

    [Fact]
    public void A_one_shot_sounds_for_its_length_in_real_time_even_when_game_time_is_frozen()
    {
        using var t = new AudioTestHost();
        var source = t.Source();
        // With game time at a standstill, the voice can only run out if its age is measured in
        // real time. The two checks lie on either side of the clip's 100 ms and avoid the frame
        // that lands right on it.
        t.Host.Time.TimeScale = 0f;
        source.PlayOneShot(AudioTestHost.Clip("Click", 100));

        t.Host.Step(5);   // 83 ms
        Assert.True(source.IsPlaying);
        t.Host.Step(2);   // 117 ms
        Assert.False(source.IsPlaying);
        Assert.Equal(0, t.Backend.ActiveVoices);
    }

    [Fact]
    public void A_looping_clip_plays_on_until_stopped_and_stop_also_cuts_the_one_shots()
    {
        using var t = new AudioTestHost();
        var source = t.Source();
        source.clip = AudioTestHost.Clip("Hum", 50);
        source.loop = true;
        source.Play();
        source.PlayOneShot(AudioTestHost.Clip("Boom", 1000));

        // Half a second is ten rounds of the 50 ms hum but only half of Boom, so both still sound
        // when Stop is called, and zero voices afterwards means that both were cut.
        t.Host.StepSeconds(0.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, t.Backend.VoicesOf("Hum"));

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, t.Backend.ActiveVoices);
    }

    [Fact]
    public void Play_again_restarts_the_sources_clip_instead_of_stacking_it()
    {
        using var t = new AudioTestHost();
        var source = t.Source();
        source.clip = AudioTestHost.Clip("Win", 1000);
        source.Play();
        source.Play();
        Assert.Equal(1, t.Backend.VoicesOf("Win"));
        // Two starts but one voice: the second Play reaches the backend and replaces the first
        // voice, rather than being ignored because the clip is already playing.
        Assert.Equal(2, t.Backend.PlayCount);
    }

    [Fact]
    public void The_global_pause_holds_what_sounds_drops_new_one_shots_and_delays_a_play_until_resume()
    {
        using var t = new AudioTestHost();
        var blast = AudioTestHost.Clip("Blast", 100);
        var channel = t.Source("Channel");
        var music = t.Source("Music");
        music.clip = AudioTestHost.Clip("Tune", 100);
        channel.PlayOneShot(blast);

        // The pause treats the two kinds of call differently: a new one-shot is dropped and
        // counted in SuppressedOneShots, while Play still hands its voice to the backend, marked
        // as started paused.
        t.Audio.Paused = true;
        channel.PlayOneShot(blast);
        music.Play();
        // Two seconds is twenty times the length of either clip, so the checks below fail if a
        // held voice goes on ageing.
        t.Host.StepSeconds(2);

        Assert.True(t.Backend.IsPaused);
        Assert.Equal(1, t.Audio.SuppressedOneShots);
        Assert.Equal(1, t.Backend.VoicesOf("Blast"));   // the first one, held where it was
        Assert.True(channel.IsPlaying);
        Assert.True(Assert.Single(t.Backend.History, r => r.Clip == "Tune").StartedPaused);

        t.Audio.Paused = false;
        Assert.False(t.Backend.IsPaused);
        channel.PlayOneShot(blast);
        // The two voices are the one held through the pause and the one just started; the dropped
        // one-shot is not made up for.
        Assert.Equal(2, t.Backend.VoicesOf("Blast"));
        // Both clips last 100 ms, so 0.2 s after the resume everything, including the delayed
        // Tune, must have run out.
        t.Host.StepSeconds(0.2);
        Assert.False(channel.IsPlaying);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Disabling_the_object_stops_its_sounds_and_a_play_on_awake_source_starts_when_enabled()
    {
        using var t = new AudioTestHost();
        var obj = t.Host.Scene.CreateObject("Jukebox");
        // The object is switched off before the source is added, so clip and playOnAwake can be
        // set first and the start happens on activation.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioTestHost.Clip("Jingle", 1000);
        source.playOnAwake = true;
        Assert.Equal(0, t.Backend.PlayCount);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(AudioTestHost.Clip("Pop", 1000));

        obj.SetActive(false);
        Assert.Equal(0, t.Backend.ActiveVoices);
    }

    [Fact]
    public void Volume_changes_reach_what_already_sounds_and_bad_values_become_safe_ones()
    {
        using var t = new AudioTestHost();
        var source = t.Source();
        source.clip = AudioTestHost.Clip("Drone", 1000);
        source.Play();
        source.PlayOneShot(AudioTestHost.Clip("Pop", 1000), 0.5f);
        // History is in starting order, so index 0 is the source's own clip and index 1 the
        // one-shot.
        var (drone, pop) = (t.Backend.History[0].Voice, t.Backend.History[1].Voice);

        // The Volume property must reach voices that already sound, and the one-shot keeps its
        // scale: 0.4 × 0.5 = 0.2.
        source.Volume = 0.4f;
        Assert.Equal(0.4f, t.Backend.VolumeOf(drone));
        Assert.Equal(0.2f, t.Backend.VolumeOf(pop));

        source.Volume = float.NaN;
        Assert.Equal(0f, t.Backend.VolumeOf(drone));

        // These values are checked on a newly started voice: volume 3 is limited to 1, and pitch
        // -1 is replaced by 1 with a warning that quotes the rejected value.
        source.volume = 3f;
        source.pitch = -1f;
        source.Play();
        var last = t.Backend.History[^1];
        Assert.Equal((1f, 1f), (last.Volume, last.Pitch));
        Assert.Contains(t.Host.LogLines.Warnings, w => w.Message.Contains("pitch -1"));
    }
}
