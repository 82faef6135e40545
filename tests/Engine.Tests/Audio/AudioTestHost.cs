/*
 * Writes the given WAV files into a uniquely named temp folder, then starts a headless host whose
 * content root is that folder, so audio tests load real files from disk. Tests reach the audio
 * system and its silent backend through the host. Disposal shuts the host down first and deletes
 * the folder after it.
 */
using Tolvane.Engine.Audio;

namespace Tolvane.Engine.Tests.Audio;

/// <summary>A headless host with a content folder of its own holding the given WAV files.</summary>
internal sealed class AudioTestHost : IDisposable
{
    private readonly string _content;

    public AudioTestHost(params (string Path, byte[] Bytes)[] files)
    {
        _content = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "windbag-audio-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, bytes) in files)
        {
            var full = System.IO.Path.Combine(_content, path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        // Needed when no files were passed, as the loop then creates nothing; otherwise the folder
        // exists and this does nothing.
        Directory.CreateDirectory(_content);
        Host = new HeadlessHost(new HeadlessOptions { ContentRoot = _content });
    }

    public HeadlessHost Host { get; }
    public AudioSystem Audio => Host.Runtime.Audio;
    public SilentAudioBackend Backend => (SilentAudioBackend)Audio.Backend;
    public string ContentRoot => _content;

    /// <summary>A clip of the given length at 1000 Hz (one sample per millisecond).</summary>
    public static AudioClip Clip(string name, int milliseconds) => new(name, 1000, 1, new short[milliseconds]);

    public AudioSource Source(string name = "Speaker") =>
        Host.Scene.CreateObject(name).AddComponent<AudioSource>();

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
