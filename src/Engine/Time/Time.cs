namespace Tolvane.Engine;

/// <summary>
/// Frame time of one runtime. The host advances it once per frame with the unscaled frame time
/// it measured (the window host) or chose (the headless host); game time is that times the scale.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Game seconds of the current frame (0 while the scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>0 freezes game time; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for; −1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Wait for the display's refresh before showing each frame (vertical sync), which paces
    /// the window at the monitor's rate; with <see cref="TargetFrameRate"/> 0 nothing else holds it back.</summary>
    public bool SyncToDisplay { get; set; }

    /// <summary>Game seconds since the runtime started.</summary>
    public float GameTime => (float)GameTimeExact;
    public double GameTimeExact { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public float RealTime => (float)RealTimeExact;
    public double RealTimeExact { get; private set; }

    internal void Advance(double unscaledSeconds)
    {
        if (unscaledSeconds < 0 || double.IsNaN(unscaledSeconds)) unscaledSeconds = 0;
        UnscaledDeltaTime = (float)unscaledSeconds;
        DeltaTime = (float)(unscaledSeconds * _timeScale);
        RealTimeExact += unscaledSeconds;
        GameTimeExact += unscaledSeconds * _timeScale;
        FrameCount++;
    }
}
