namespace Tolvane.Engine.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere (headless). The audio system decides what should sound
/// (null clips, one-shots during the global pause); a backend only plays voices.
///
/// A voice is one playing copy of a clip, named by a positive id; 0 means "no voice". Ids are never
/// reused, so asking about a finished voice is safe and answers "not playing".
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when voices reach a real output device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a new voice of <paramref name="clip"/> that overlaps whatever else sounds.
    /// While paused the voice is made but waits for the resume. Returns 0 when nothing could start.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>True from Play until the voice ends or is stopped; a paused voice still counts.</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Pauses or resumes every voice at once.</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame with the real seconds of the frame: restarts loops, frees ended voices,
    /// feeds the music streams.</summary>
    void Update(float unscaledDeltaSeconds);

    // Music: long tracks streamed from their file a little at a time instead of loaded whole.
    // A music is named by a positive id like a voice; 0 means "none". The global pause holds music too.

    /// <summary>Opens the track in <paramref name="file"/> for streaming; 0 when it cannot be read.</summary>
    int OpenMusic(string file);

    /// <summary>Starts the track from its beginning, looping until stopped.</summary>
    void PlayMusic(int music);

    void StopMusic(int music);
    void SetMusicVolume(int music, float volume);

    /// <summary>True from PlayMusic until StopMusic; a track held by the global pause still counts.</summary>
    bool IsMusicPlaying(int music);

    /// <summary>Stops the track and lets its file go.</summary>
    void CloseMusic(int music);
}
