using System.Text.Json;

namespace Tolvane.Engine.Content;

/// <summary>Data assets and templates read from the content folder. (First form; the content module extends it.)</summary>
public sealed class ContentLibrary
{
    private static readonly JsonSerializerOptions DataOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public ContentLibrary(Runtime runtime, string root) { Runtime = runtime; Root = root; }
    public Runtime Runtime { get; }
    public string Root { get; }

    /// <summary>Full path of a content-relative path.</summary>
    public string PathOf(string relativePath) => Path.Combine(Root, relativePath.Replace('\\', '/'));

    /// <summary>
    /// Loads a data asset by resource path ("Data/EconomyConfig" is content/Data/EconomyConfig.json).
    /// A missing or malformed file is logged with the file and the reason, and gives null.
    /// </summary>
    public T? LoadData<T>(string resourcePath) where T : class
    {
        var path = PathOf(resourcePath + ".json");
        if (!File.Exists(path))
        {
            Runtime.Log.Error($"data asset {resourcePath} is missing: no file {path}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), DataOptions)
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or InvalidOperationException)
        {
            Runtime.Log.Error($"data asset {resourcePath} ({path}) is malformed: {e.Message}");
            return null;
        }
    }
}
