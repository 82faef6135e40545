namespace Tolvane.Engine.Audio;

/// <summary>
/// A place sounds come from. One-shots overlap each other and the source's own clip, so two hits
/// in the same frame both sound. Disabling or destroying the source stops everything it started.
/// Fields are set in content by their names.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;

    private int _voice;
    private readonly List<(int Voice, float Scale)> _oneShots = new();

    public AudioClip? Clip { get => clip; set => clip = value; }

    /// <summary>0 … 1; also applied to what is already sounding.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            if (Scene is null) return;
            var backend = Runtime.Audio.Backend;
            float effects = Runtime.Audio.EffectsVolume;
            backend.SetVolume(_voice, AudioSystem.SafeVolume(volume) * effects);
            foreach (var (voice, scale) in _oneShots) backend.SetVolume(voice, AudioSystem.SafeVolume(volume * scale) * effects);
        }
    }

    /// <summary>Playback speed of the source's own clip (1 is normal); one-shots take it when they start.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (Scene is not null && pitch > 0f && float.IsFinite(pitch)) Runtime.Audio.Backend.SetPitch(_voice, pitch);
        }
    }

    public bool Loop { get => loop; set => loop = value; }

    /// <summary>True while the source's clip or any of its one-shots sounds (paused ones too).</summary>
    public bool IsPlaying
    {
        get
        {
            if (Scene is null) return false;
            PruneOneShots();
            return Runtime.Audio.Backend.IsPlaying(_voice) || _oneShots.Count > 0;
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start, replacing the source's previous clip voice.</summary>
    public void Play()
    {
        var audio = Runtime.Audio;
        audio.Backend.Stop(_voice);
        _voice = audio.Play(clip, volume, pitch, loop, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever the source is playing. Null plays nothing.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        var audio = Runtime.Audio;
        PruneOneShots();
        int voice = audio.Play(oneShotClip, volume * volumeScale, pitch, loop: false, oneShot: true);
        if (voice != 0) _oneShots.Add((voice, volumeScale));
    }

    /// <summary>Stops the source's clip and every one-shot it started.</summary>
    public void Stop()
    {
        if (Scene is null) return;
        var backend = Runtime.Audio.Backend;
        backend.Stop(_voice);
        _voice = 0;
        foreach (var (voice, _) in _oneShots) backend.Stop(voice);
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private void PruneOneShots()
    {
        var backend = Runtime.Audio.Backend;
        _oneShots.RemoveAll(s => !backend.IsPlaying(s.Voice));
    }
}
