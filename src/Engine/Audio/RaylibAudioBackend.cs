/*
 * Plays clips as voices drawn from a pool of device sounds per clip, and passes music to a stream
 * object. The constructor settles the mode for good: without a device `_silent` is set and takes
 * the calls, otherwise `_music` is set, so exactly one of the two is non-null. Play enters a voice
 * in `_byId` under a fresh id, the other voice calls look it up there, and Stop or Update takes it
 * out and frees it. Update has to run each frame, since it restarts loops, frees ended voices and
 * feeds the music. The device itself is shared by all instances through a locked user count.
 */
using Raylib_cs;

namespace Tolvane.Engine.Audio;

/// <summary>
/// Sound through raylib's audio device. The device is opened once per process (opening and closing
/// it repeatedly is unreliable) and closed when the last backend is disposed. Without a device the
/// backend writes one warning and behaves like <see cref="SilentAudioBackend"/>; it never throws.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private static readonly object DeviceGate = new();
    private static int _deviceUsers;
    private static bool _deviceReady;

    private readonly Logger _log;
    private readonly SilentAudioBackend? _silent;
    /// <summary>
    /// A null value records a clip whose pool could not be made, so it is neither tried nor logged
    /// again.
    /// </summary>
    private readonly Dictionary<AudioClip, RaylibVoicePool?> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, RaylibVoicePool.Voice> _byId = new();
    private readonly RaylibMusicStreams? _music;
    /// <summary>
    /// Voices and music draw from this one counter; it starts at 1 because 0 means "no voice".
    /// </summary>
    private int _nextId = 1;
    private long _serial;
    private bool _paused;
    private bool _disposed;

    public RaylibAudioBackend(Logger log, string contentRoot)
    {
        _log = log;
        Clips = new AudioClipLoader(log, contentRoot);
        if (!OpenDevice(log)) _silent = new SilentAudioBackend();
        else _music = new RaylibMusicStreams();
    }

    /// <summary>Loads clips from the content folder this backend was given.</summary>
    public AudioClipLoader Clips { get; }

    public bool IsAudible => _silent is null && !_disposed;

    private static bool OpenDevice(Logger log)
    {
        lock (DeviceGate)
        {
            // Every call counts as a user, even when opening fails, because each Dispose takes one
            // off. With two backends the first opens the device (count 1) and the second only gets
            // the stored answer (count 2).
            if (_deviceUsers++ > 0) return _deviceReady;
            try
            {
                Raylib.InitAudioDevice();
                _deviceReady = Raylib.IsAudioDeviceReady();
                if (!_deviceReady) log.Warning("no audio device could be opened: the game runs without sound");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _deviceReady = false;
                log.Warning($"the audio library could not be loaded ({e.Message}): the game runs without sound");
            }
            return _deviceReady;
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed) return 0;
        if (_silent is not null) return _silent.Play(clip, volume, pitch, loop);
        var pool = PoolOf(clip);
        if (pool is null) return 0;
        var voice = pool.Acquire();
        // A voice from the pool may still be listed under its former id. Left there, a Stop for
        // the old id would cut off the new sound.
        if (voice.Id != 0) _byId.Remove(voice.Id);
        voice.Id = _nextId++;
        voice.Loop = loop;
        voice.Serial = _serial++;
        // A voice made during the pause has not been started on the device, so PendingStart tells
        // the resume to play it from the start.
        voice.Paused = voice.PendingStart = _paused;
        _byId[voice.Id] = voice;
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, pitch);
        if (!_paused) Raylib.PlaySound(voice.Sound);
        return voice.Id;
    }

    private RaylibVoicePool? PoolOf(AudioClip clip)
    {
        if (_pools.TryGetValue(clip, out var pool)) return pool;
        pool = RaylibVoicePool.Load(clip);
        if (pool is null) _log.Error($"sound clip '{clip.Name}' could not be made into a device sound: it stays silent");
        _pools[clip] = pool;
        return pool;
    }

    public void Stop(int voice)
    {
        if (_silent is not null) { _silent.Stop(voice); return; }
        // Zero, finished and unknown ids are not in the map and do nothing; after Dispose the map
        // is empty, so no separate check is needed.
        if (!_byId.Remove(voice, out var v)) return;
        RaylibVoicePool.Free(v);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) return _silent.IsPlaying(voice);
        return _byId.TryGetValue(voice, out var v) && RaylibVoicePool.IsSounding(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(voice, volume); return; }
        if (_byId.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_silent is not null) { _silent.SetPitch(voice, pitch); return; }
        if (_byId.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetPaused(bool paused)
    {
        if (_silent is not null) { _silent.SetPaused(paused); return; }
        if (_paused == paused || _disposed) return;
        _paused = paused;
        _music?.SetPaused(paused);
        foreach (var v in _byId.Values)
        {
            if (paused)
            {
                // A voice that has already run out stays unmarked: the resume passes it by, and
                // the next running Update restarts or frees it.
                if (!RaylibVoicePool.IsSounding(v)) continue;
                Raylib.PauseSound(v.Sound);
                v.Paused = true;
            }
            else if (v.Paused)
            {
                if (v.PendingStart) Raylib.PlaySound(v.Sound);
                else Raylib.ResumeSound(v.Sound);
                v.Paused = v.PendingStart = false;
            }
        }
    }

    public void Update(float unscaledDeltaSeconds)
    {
        if (_silent is not null) { _silent.Update(unscaledDeltaSeconds); return; }
        // Held and pending voices do not count as playing for raylib, so going on during a pause
        // would restart the loops and free the rest.
        if (_paused || _disposed) return;
        _music?.Update();
        // Ended ids are gathered first and removed after the walk, so the map does not change
        // while it is enumerated; the list is made only when needed.
        List<int>? ended = null;
        foreach (var (id, v) in _byId)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            // raylib sounds do not loop by themselves: a loop is started again when it ran out.
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else (ended ??= new()).Add(id);
        }
        if (ended is null) return;
        foreach (var id in ended)
            if (_byId.Remove(id, out var v)) RaylibVoicePool.Free(v);
    }

    public int OpenMusic(string file)
    {
        if (_disposed) return 0;
        if (_silent is not null) return _silent.OpenMusic(file);
        // The id is used up even if opening fails, so a later track or voice never gets the same
        // number.
        int id = _nextId++;
        return _music!.Open(id, file) ? id : 0;
    }

    public void PlayMusic(int music)
    {
        if (_silent is not null) _silent.PlayMusic(music);
        else if (!_disposed) _music!.Play(music);
    }

    public void StopMusic(int music)
    {
        if (_silent is not null) _silent.StopMusic(music);
        else if (!_disposed) _music!.Stop(music);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (_silent is not null) _silent.SetMusicVolume(music, volume);
        else if (!_disposed) _music!.SetVolume(music, volume);
    }

    public bool IsMusicPlaying(int music) =>
        _silent is not null ? _silent.IsMusicPlaying(music) : !_disposed && _music!.IsPlaying(music);

    public void CloseMusic(int music)
    {
        if (_silent is not null) _silent.CloseMusic(music);
        else if (!_disposed) _music!.Close(music);
    }

    public void Dispose()
    {
        // A second call must stop here, or it would take another backend's share off the device
        // count.
        if (_disposed) return;
        _disposed = true;
        _silent?.Dispose();
        _music?.Dispose();
        // Sounds and streams belong to the device, so they are released before it may be closed
        // below.
        foreach (var pool in _pools.Values) pool?.Dispose();
        _pools.Clear();
        _byId.Clear();
        lock (DeviceGate)
        {
            // The count drops even without a working device; at zero, the next backend made tries
            // to open one afresh.
            if (--_deviceUsers == 0 && _deviceReady)
            {
                Raylib.CloseAudioDevice();
                _deviceReady = false;
            }
        }
    }
}
