namespace Tolvane.Engine.Audio;

/// <summary>Plays sounds through a backend. (Placeholder until the audio module lands.)</summary>
public sealed class AudioSystem
{
    public AudioSystem(Runtime runtime, IAudioBackend backend) { Runtime = runtime; Backend = backend; }
    public Runtime Runtime { get; }
    public IAudioBackend Backend { get; }
    /// <summary>Global pause: nothing sounds while it is set.</summary>
    public bool Paused { get; set; }
}

public interface IAudioBackend { }

/// <summary>No device: every sound is silent.</summary>
public sealed class SilentAudioBackend : IAudioBackend { }
