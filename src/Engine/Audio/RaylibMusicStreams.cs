using Raylib_cs;

namespace Tolvane.Engine.Audio;

/// <summary>
/// The device side of music: raylib music streams, each fed from its file every frame. Never
/// seeks (seeking a stream without a device buffer takes the process down); a track starts from
/// its beginning and raylib loops it at its end.
/// </summary>
internal sealed class RaylibMusicStreams : IDisposable
{
    private sealed class Track
    {
        public Music Stream;
        public bool Playing;
        public bool PendingStart;   // asked to play during the global pause
    }

    private readonly Dictionary<int, Track> _tracks = new();
    private bool _paused;

    /// <summary>False when the file is missing or not a stream raylib can read; the caller reports it.</summary>
    public bool Open(int id, string file)
    {
        if (!File.Exists(file)) return false;
        var stream = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(stream)) return false;
        stream.Looping = true;
        _tracks[id] = new Track { Stream = stream };
        return true;
    }

    public void Play(int id)
    {
        if (!_tracks.TryGetValue(id, out var t)) return;
        if (t.Playing) Raylib.StopMusicStream(t.Stream);
        t.Playing = true;
        if (_paused) t.PendingStart = true;
        else Raylib.PlayMusicStream(t.Stream);
    }

    public void Stop(int id)
    {
        if (!_tracks.TryGetValue(id, out var t)) return;
        Raylib.StopMusicStream(t.Stream);
        t.Playing = t.PendingStart = false;
    }

    public void SetVolume(int id, float volume)
    {
        if (_tracks.TryGetValue(id, out var t)) Raylib.SetMusicVolume(t.Stream, volume);
    }

    public bool IsPlaying(int id) => _tracks.TryGetValue(id, out var t) && t.Playing;

    public void Close(int id)
    {
        if (!_tracks.Remove(id, out var t)) return;
        Raylib.StopMusicStream(t.Stream);
        Raylib.UnloadMusicStream(t.Stream);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var t in _tracks.Values)
        {
            if (!t.Playing) continue;
            if (paused) Raylib.PauseMusicStream(t.Stream);
            else if (t.PendingStart) Raylib.PlayMusicStream(t.Stream);
            else Raylib.ResumeMusicStream(t.Stream);
            if (!paused) t.PendingStart = false;
        }
    }

    /// <summary>Refills the stream buffers of the tracks that sound.</summary>
    public void Update()
    {
        if (_paused) return;
        foreach (var t in _tracks.Values)
            if (t.Playing) Raylib.UpdateMusicStream(t.Stream);
    }

    public void Dispose()
    {
        foreach (var id in _tracks.Keys.ToArray()) Close(id);
    }
}
