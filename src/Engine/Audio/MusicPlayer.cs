namespace Tolvane.Engine.Audio;

/// <summary>
/// One music track at a time, streamed by the backend: a new track fades in while the old one fades
/// out, and a duck lowers the music for a while (under a fanfare, say) and brings it back smoothly.
/// All of it runs on real time, so the music carries on through a paused or slowed game. A track
/// that cannot be opened is reported once and the game plays on without it.
/// </summary>
public sealed class MusicPlayer
{
    /// <summary>Seconds a change of track takes to fade across.</summary>
    public const float FadeSeconds = 0.8f;

    /// <summary>Seconds the music takes to go down into a duck and to come back up after it.</summary>
    public const float DuckDownSeconds = 0.15f, DuckUpSeconds = 0.6f;

    private sealed class Playing
    {
        public required string Path;
        public int Id;
        public float Fade;        // 0 … 1
        public bool Leaving;
    }

    private readonly AudioSystem _audio;
    private readonly List<Playing> _tracks = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private float _duckLevel = 1f;
    private float _duckLeft;
    private float _duck = 1f;

    internal MusicPlayer(AudioSystem audio) => _audio = audio;

    /// <summary>The track asked for last (still fading in, or playing); null when none.</summary>
    public string? CurrentTrack => Current?.Path;

    /// <summary>How loud the music is now before the music volume, 0 … 1 (fades and ducks).</summary>
    public float Gain => Current is { } c ? c.Fade * _duck : 0f;

    /// <summary>The backend's id of the current track (0 when it could not be opened).</summary>
    public int CurrentId => Current?.Id ?? 0;

    private Playing? Current => _tracks.Count > 0 && !_tracks[^1].Leaving ? _tracks[^1] : null;

    /// <summary>Plays a track by content path ("Audio/Music/Meadow"), from its beginning, looping.
    /// Asking for the track that already plays changes nothing.</summary>
    public void Play(string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath))
        {
            Stop();
            return;
        }
        if (Current?.Path == contentPath) return;
        foreach (var t in _tracks) t.Leaving = true;
        var file = _audio.Clips.FileOf(contentPath);
        int id = _audio.Backend.OpenMusic(file);
        if (id == 0 && _reported.Add(contentPath))
            _audio.Runtime.Log.Error($"music {contentPath} could not be opened ({file}): the game plays on without it");
        var track = new Playing { Path = contentPath, Id = id };
        _tracks.Add(track);
        if (id == 0) return;
        _audio.Backend.SetMusicVolume(id, 0f);
        _audio.Backend.PlayMusic(id);
    }

    /// <summary>Fades the music out.</summary>
    public void Stop()
    {
        foreach (var t in _tracks) t.Leaving = true;
    }

    /// <summary>Lowers the music to <paramref name="level"/> (0 … 1) for <paramref name="seconds"/>
    /// of real time; a second duck while one lasts keeps the lower level and the later end.</summary>
    public void Duck(float level, float seconds)
    {
        if (!(seconds > 0f)) return;
        level = AudioSystem.SafeVolume(level);
        _duckLevel = _duckLeft > 0f ? Math.Min(_duckLevel, level) : level;
        _duckLeft = Math.Max(_duckLeft, seconds);
    }

    internal void Update(float realSeconds)
    {
        float dt = float.IsFinite(realSeconds) ? Math.Max(0f, realSeconds) : 0f;
        if (_duckLeft > 0f)
        {
            _duckLeft -= dt;
            _duck = Math.Max(_duckLevel, _duck - dt * (1f - _duckLevel) / DuckDownSeconds);
        }
        else
        {
            _duck = Math.Min(1f, _duck + dt / DuckUpSeconds);
        }
        var backend = _audio.Backend;
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            var t = _tracks[i];
            t.Fade = t.Leaving ? t.Fade - dt / FadeSeconds : Math.Min(1f, t.Fade + dt / FadeSeconds);
            if (t.Leaving && t.Fade <= 0f)
            {
                if (t.Id != 0) backend.CloseMusic(t.Id);
                _tracks.RemoveAt(i);
                continue;
            }
            if (t.Id != 0) backend.SetMusicVolume(t.Id, AudioSystem.SafeVolume(t.Fade * _duck * _audio.MusicVolume));
        }
    }
}
