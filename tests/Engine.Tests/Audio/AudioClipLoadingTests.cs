/*
 * Covers the way from a content path to a playable clip: path forms, missing and malformed files,
 * sharing, and a clip named in a template. Each test gives AudioTestHost the files as bytes, loads
 * through the host's audio system, and then reads the error log and the backend's record of what
 * was played.
 */
namespace Tolvane.Engine.Tests.Audio;

public class AudioClipLoadingTests
{
    /// <summary>
    /// The rows show that the extension is optional and that a backslash works as a separator.
    /// </summary>
    [Theory]
    [InlineData("Audio/Fart")]
    [InlineData("Audio/Fart.wav")]
    [InlineData("Audio\\Fart")]
    public void A_content_path_finds_the_wav_under_the_content_folder(string path)
    {
        using var t = new AudioTestHost(("Audio/Fart.wav", WavBytes.Pcm16(22050, 1, 2, 3)));
        var clip = t.Audio.Clips.Load(path);
        Assert.NotNull(clip);
        Assert.Equal("Fart", clip.Name);
        Assert.Equal(3, clip.FrameCount);
        Assert.Empty(t.Host.LogLines.Errors);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_with_its_file_and_gives_null_that_plays_nothing()
    {
        using var t = new AudioTestHost();
        var source = t.Source();

        // The same missing path is requested three times, through both LoadClip and ClipLoader,
        // yet the log may hold only one error, so the failure has to be remembered per path.
        // Playing the null result, or a source without a clip, must neither throw nor reach the
        // backend.
        Assert.Null(t.Audio.LoadClip("Audio/Nope"));
        Assert.Null(t.Audio.ClipLoader("Audio/Nope"));
        source.PlayOneShot(t.Audio.LoadClip("Audio/Nope"));
        source.clip = null;
        source.Play();
        t.Host.Step();

        var error = Assert.Single(t.Host.LogLines.Errors);
        Assert.Contains("Audio/Nope", error.Message);
        Assert.Contains(Path.Combine(t.ContentRoot, "Audio/Nope.wav"), error.Message);
        Assert.Equal(0, t.Backend.PlayCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_malformed_clip_is_logged_with_the_reason_and_other_clips_still_load()
    {
        // The bytes start with a valid RIFF/WAVE signature, so the reader gets past that check and
        // fails only when it finds no format chunk. The broken clip is loaded first to show that
        // its failure does not hinder the next load.
        using var t = new AudioTestHost(
            ("Audio/Broken.wav", "RIFF\0\0\0\0WAVEjunk"u8.ToArray()),
            ("Audio/Good.wav", WavBytes.Pcm16(22050, 9)));

        Assert.Null(t.Audio.LoadClip("Audio/Broken"));
        Assert.NotNull(t.Audio.LoadClip("Audio/Good"));

        var error = Assert.Single(t.Host.LogLines.Errors);
        Assert.Contains("Broken.wav", error.Message);
        Assert.Contains("no format chunk", error.Message);
    }

    [Fact]
    public void A_loaded_clip_is_shared_by_everyone_who_asks_for_it()
    {
        using var t = new AudioTestHost(("Audio/Sniff.wav", WavBytes.Pcm16(22050, 4)));
        // Same compares references: a second load must return the very object of the first, not an
        // equal copy.
        Assert.Same(t.Audio.LoadClip("Audio/Sniff"), t.Audio.LoadClip("Audio/Sniff"));
    }

    [Fact]
    public void A_template_sets_a_sources_clip_by_content_path_and_it_plays_on_awake()
    {
        using var t = new AudioTestHost(
            ("Audio/Fart.wav", WavBytes.Pcm16(22050, new short[2205])),
            ("Prefabs/Whoopee.prefab.json", """
                { "name": "Whoopee", "components": [ { "type": "AudioSource", "clip": "Audio/Fart", "volume": 0.5, "playOnAwake": true } ] }
                """u8.ToArray()));

        var template = t.Host.Runtime.Content.LoadTemplate("Prefabs/Whoopee");
        Assert.NotNull(template);
        // No frame is stepped after this, so the sound has to start during Instantiate itself,
        // with clip and volume already set from the template.
        var source = t.Host.Scene.Instantiate(template).GetComponent<Tolvane.Engine.Audio.AudioSource>()!;

        // The template's path must lead to the same shared clip object that a direct LoadClip
        // returns.
        Assert.Same(t.Audio.LoadClip("Audio/Fart"), source.clip);
        var played = Assert.Single(t.Backend.History);
        Assert.Equal(("Fart", 0.5f), (played.Clip, played.Volume));
        Assert.True(source.IsPlaying);
        Assert.Empty(t.Host.LogLines.Errors);
    }
}
