namespace Tolvane.Engine.Audio;

/// <summary>
/// The runtime's sound service: loads clips from content, starts voices for the sources, and owns
/// the global pause. While paused every voice holds still, new one-shots are dropped (a bang heard
/// a minute late makes no sense) and a source's own Play waits for the resume. Music streams
/// through <see cref="Music"/>; music and effects each have their own volume.
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private bool _paused;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    public AudioSystem(Runtime runtime, IAudioBackend backend)
    {
        Runtime = runtime;
        Backend = backend;
        Clips = new AudioClipLoader(runtime.Log, runtime.Options.ContentRoot);
        Music = new MusicPlayer(this);
        // Templates name clips by content path ("clip": "Audio/Click"); they load through here.
        runtime.Content.RegisterAssetLoader<AudioClip>(LoadClip);
    }

    public Runtime Runtime { get; }
    public IAudioBackend Backend { get; }
    public AudioClipLoader Clips { get; }
    public MusicPlayer Music { get; }

    /// <summary>Loudness of every sound effect, 0 … 1; voices started from now on take it.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = SafeVolume(value);
    }

    /// <summary>Loudness of the music, 0 … 1; applied from the next frame.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = SafeVolume(value);
    }

    /// <summary>Global pause: nothing sounds while it is set.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Backend.SetPaused(value);
        }
    }

    /// <summary>One-shots dropped because they were asked for during the global pause.</summary>
    public int SuppressedOneShots { get; private set; }

    /// <summary>
    /// A clip by content path ("Audio/Click"), loaded once and kept. A missing or broken file is
    /// reported once and gives null; playing null plays nothing.
    /// </summary>
    public AudioClip? LoadClip(string contentPath)
    {
        if (_clips.TryGetValue(contentPath, out var clip)) return clip;
        clip = Clips.Load(contentPath);
        _clips[contentPath] = clip;
        return clip;
    }

    /// <summary>The clip loader the content library registers for sound assets.</summary>
    public Func<string, AudioClip?> ClipLoader => LoadClip;

    /// <summary>Starts a voice; 0 when nothing sounds (no clip, or a one-shot during the pause).</summary>
    internal int Play(AudioClip? clip, float volume, float pitch, bool loop, bool oneShot)
    {
        if (clip is null) return 0;
        if (oneShot && _paused)
        {
            SuppressedOneShots++;
            return 0;
        }
        return Backend.Play(clip, SafeVolume(volume) * _effectsVolume, SafePitch(pitch, clip), loop);
    }

    internal static float SafeVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private float SafePitch(float pitch, AudioClip clip)
    {
        if (pitch > 0f && float.IsFinite(pitch)) return Math.Min(pitch, 4f);
        Runtime.Log.Warning($"pitch {pitch} for '{clip.Name}' is not a positive number: played at pitch 1");
        return 1f;
    }

    /// <summary>Called once per frame by the runtime with the real seconds of the frame.</summary>
    internal void Update(float unscaledDeltaSeconds)
    {
        Music.Update(unscaledDeltaSeconds);
        Backend.Update(unscaledDeltaSeconds);
    }
}
