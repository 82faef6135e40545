using Raylib_cs;

namespace Tolvane.Engine.Audio;

/// <summary>
/// The voices of one clip on the device. Playing a raylib sound again restarts it, so each
/// overlapping copy needs its own alias of the loaded sound; aliases share the sample data.
/// Up to <see cref="MaxVoices"/> copies sound at once; past that the oldest one-shot is cut.
/// </summary>
internal sealed class RaylibVoicePool : IDisposable
{
    public const int MaxVoices = 8;

    internal sealed class Voice
    {
        public Sound Sound;
        public bool IsAlias;
        public int Id;            // 0 while free
        public bool Loop;
        public bool Paused;       // held by the global pause
        public bool PendingStart; // made during the pause, starts on resume
        public long Serial;       // start order, for cutting the oldest
    }

    private readonly List<Voice> _voices = new();

    private RaylibVoicePool(Sound baseSound) =>
        _voices.Add(new Voice { Sound = baseSound });

    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Uploads the clip; null when raylib cannot make a valid sound of it.</summary>
    public static unsafe RaylibVoicePool? Load(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,   // raylib's frame count
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);   // copies the samples
            if (!Raylib.IsSoundValid(sound))
            {
                Raylib.UnloadSound(sound);
                return null;
            }
            return new RaylibVoicePool(sound);
        }
    }

    /// <summary>A voice to start: a free one, a new alias, or the oldest one-shot cut short.</summary>
    public Voice Acquire()
    {
        foreach (var v in _voices)
            if (v.Id == 0) return v;
        if (_voices.Count < MaxVoices)
        {
            // Checked at load, but an alias of an invalid sound takes the process down: check again.
            var baseSound = _voices[0].Sound;
            if (Raylib.IsSoundValid(baseSound))
            {
                var alias = new Voice { Sound = Raylib.LoadSoundAlias(baseSound), IsAlias = true };
                _voices.Add(alias);
                return alias;
            }
        }
        Voice? oldest = null;
        foreach (var v in _voices)
            if (!v.Loop && (oldest is null || v.Serial < oldest.Serial)) oldest = v;
        oldest ??= _voices.MinBy(v => v.Serial)!;
        Raylib.StopSound(oldest.Sound);
        return oldest;
    }

    public static bool IsSounding(Voice v) => v.Id != 0 && (v.Paused || v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public static void Free(Voice v)
    {
        Raylib.StopSound(v.Sound);
        v.Id = 0;
        v.Loop = v.Paused = v.PendingStart = false;
    }

    public void Dispose()
    {
        foreach (var v in _voices)
        {
            Raylib.StopSound(v.Sound);
            if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
        }
        Raylib.UnloadSound(_voices[0].Sound);
        _voices.Clear();
    }
}
