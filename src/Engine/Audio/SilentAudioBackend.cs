namespace Tolvane.Engine.Audio;

/// <summary>
/// No device: nothing is heard, but every voice is kept and timed by its clip's length in real
/// time, so sources answer IsPlaying truthfully and tests can read what would have sounded.
/// The history keeps the latest <see cref="HistoryLimit"/> plays, so a long headless run stays small.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const int HistoryLimit = 1024;

    /// <summary>One started voice: <paramref name="Overlap"/> is how many voices of the same clip
    /// were sounding with it at its start, itself included.</summary>
    public sealed record PlayRecord(int Voice, string Clip, float Volume, float Pitch, bool Loop, double AtSeconds, int Overlap, bool StartedPaused);

    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public double Position;   // seconds of clip played
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Queue<PlayRecord> _history = new();
    private int _nextId = 1;
    private double _now;

    public bool IsAudible => false;
    public bool IsPaused { get; private set; }

    /// <summary>Total voices ever started (not capped like the history).</summary>
    public int PlayCount { get; private set; }

    public IReadOnlyList<PlayRecord> History => _history.ToArray();

    /// <summary>Voices of the named clip sounding now (paused ones included).</summary>
    public int VoicesOf(string clipName) => _voices.Values.Count(v => v.Clip.Name == clipName);

    public int ActiveVoices => _voices.Count;

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _nextId++;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        PlayCount++;
        _history.Enqueue(new PlayRecord(id, clip.Name, volume, pitch, loop, _now, VoicesOf(clip.Name), IsPaused));
        while (_history.Count > HistoryLimit) _history.Dequeue();
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetPaused(bool paused) => IsPaused = paused;

    public void Update(float unscaledDeltaSeconds)
    {
        _now += unscaledDeltaSeconds;
        if (IsPaused || _voices.Count == 0) return;
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            v.Position += unscaledDeltaSeconds * v.Pitch;
            if (v.Position < v.Clip.Duration) continue;
            if (v.Loop) v.Position %= Math.Max(v.Clip.Duration, 1e-6);
            else (ended ??= new()).Add(id);
        }
        if (ended is not null) foreach (var id in ended) _voices.Remove(id);
    }

    /// <summary>A track opened for streaming: nothing is read but its file's presence.</summary>
    public sealed class MusicTrack
    {
        public required string File { get; init; }
        public float Volume { get; internal set; } = 1f;
        public bool Playing { get; internal set; }
        public int Starts { get; internal set; }
    }

    private readonly Dictionary<int, MusicTrack> _music = new();

    /// <summary>Tracks open now, by id.</summary>
    public IReadOnlyDictionary<int, MusicTrack> Music => _music;

    public int OpenMusic(string file)
    {
        if (!System.IO.File.Exists(file)) return 0;
        int id = _nextId++;
        _music[id] = new MusicTrack { File = file };
        return id;
    }

    public void PlayMusic(int music)
    {
        if (!_music.TryGetValue(music, out var m)) return;
        m.Playing = true;
        m.Starts++;
    }

    public void StopMusic(int music)
    {
        if (_music.TryGetValue(music, out var m)) m.Playing = false;
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (_music.TryGetValue(music, out var m)) m.Volume = volume;
    }

    public bool IsMusicPlaying(int music) => _music.TryGetValue(music, out var m) && m.Playing;

    public void CloseMusic(int music) => _music.Remove(music);

    public void Dispose()
    {
        _voices.Clear();
        _music.Clear();
    }
}
