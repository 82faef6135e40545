namespace Tolvane.Engine.Audio;

/// <summary>
/// Loads clips by content path: "Audio/Click" is content/Audio/Click.wav (the extension may also be
/// given). A missing or unreadable file is logged with the file and the reason and gives null, so
/// the game plays on without that sound.
/// </summary>
public sealed class AudioClipLoader
{
    private readonly Logger _log;

    public AudioClipLoader(Logger log, string contentRoot)
    {
        _log = log;
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    /// <summary>The form the content library registers as the loader of clips.</summary>
    public Func<string, AudioClip?> AsAssetLoader() => Load;

    public string FileOf(string contentPath)
    {
        var relative = contentPath.Replace('\\', '/');
        if (!relative.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) relative += ".wav";
        return Path.Combine(ContentRoot, relative);
    }

    public AudioClip? Load(string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath))
        {
            _log.Error("sound clip not loaded: the content path is empty");
            return null;
        }
        if (Content.ContentAddress.PathProblem(contentPath) is { } problem)
        {
            _log.Error($"sound clip not loaded: the content path {problem}");
            return null;
        }
        var file = FileOf(contentPath);
        if (!File.Exists(file))
        {
            _log.Error($"sound clip {contentPath} is missing: no file {file}");
            return null;
        }
        try
        {
            var name = Path.GetFileNameWithoutExtension(file);
            return WavDecoder.Decode(File.ReadAllBytes(file), name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"sound clip {contentPath} ({file}) cannot be read: {e.Message}");
            return null;
        }
    }
}
