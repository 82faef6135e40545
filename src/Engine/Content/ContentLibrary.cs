using System.Reflection;
using System.Text.Json;

namespace Tolvane.Engine.Content;

/// <summary>
/// The game's content folder: data assets (content/Data/*.json, read into plain records), object
/// templates (content/**/*.prefab.json, see <see cref="ContentAddress"/> for addresses), and the
/// asset kinds other modules load (registered with <see cref="RegisterAssetLoader{T}"/>).
/// Nothing here throws for bad content: a missing or malformed file is one line in the error log
/// naming the file and the reason, and the caller gets null.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>The template that holds the long-lived objects of the game (content/Scenes/Main.prefab.json).</summary>
    public const string MainScene = "Scenes/Main";

    private JsonSerializerOptions? _dataOptions;
    private int _dataOptionsVersion = -1;

    public ContentLibrary(Runtime runtime, string root)
    {
        Runtime = runtime;
        Root = root;
        Catalog = new ComponentCatalog(runtime.Log);
        Assets = new AssetRegistry(runtime.Log);
        Clips = new Animation.ClipLibrary(runtime.Log);
        EngineAssetKinds.Register(this);
    }

    public Runtime Runtime { get; }
    public string Root { get; }

    internal ComponentCatalog Catalog { get; }
    internal AssetRegistry Assets { get; }

    /// <summary>The data asset being read, for the lines its converters write.</summary>
    internal string CurrentDataAsset { get; private set; } = "";

    /// <summary>Reader settings for data assets; rebuilt when an asset kind is registered.</summary>
    internal JsonSerializerOptions DataOptions
    {
        get
        {
            if (_dataOptions is null || _dataOptionsVersion != Assets.Version)
            {
                _dataOptions = DataJson.Create(this);
                _dataOptionsVersion = Assets.Version;
            }
            return _dataOptions;
        }
    }

    /// <summary>Full path of a content-relative path.</summary>
    public string PathOf(string relativePath) => Path.Combine(Root, relativePath.Replace('\\', '/'));

    /// <summary>Lets templates name the component types of an assembly (the engine's own is always known)
    /// and controllers the clips of its clip sets (<see cref="Animation.IClipSet"/>).</summary>
    public void RegisterAssembly(Assembly assembly) => Clips.AddSetsFrom(assembly, Catalog.Register(assembly));

    /// <summary>The clips animator controllers of this runtime can name.</summary>
    public Animation.ClipLibrary Clips { get; }

    /// <summary>
    /// Lets templates and data assets name assets of type <typeparamref name="T"/> by content path
    /// (a plain string, or {"asset": "Audio/Click"}). The loader returns null for a path it cannot
    /// load, after logging why; each path is loaded once and shared.
    /// </summary>
    public void RegisterAssetLoader<T>(Func<string, T?> loader) where T : class => Assets.Register(loader);

    /// <summary>An asset of a registered kind by content path; null (logged) when it cannot be had.</summary>
    public T? LoadAsset<T>(string path) where T : class
    {
        var asset = Assets.Load(typeof(T), path, out var error);
        if (asset is null) Runtime.Log.Error($"content: {error}");
        return (T?)asset;
    }

    /// <summary>
    /// Loads a data asset by resource path ("Data/EconomyConfig" is content/Data/EconomyConfig.json).
    /// A missing or malformed file is logged with the file and the reason, and gives null.
    /// Keys the record has no member for are warned about and skipped.
    /// </summary>
    public T? LoadData<T>(string resourcePath) where T : class
    {
        if (string.IsNullOrWhiteSpace(resourcePath))
        {
            Runtime.Log.Error($"data asset of type {typeof(T).Name}: the resource path is empty");
            return null;
        }
        if (ContentAddress.PathProblem(resourcePath) is { } problem)
        {
            Runtime.Log.Error($"data asset of type {typeof(T).Name}: the resource path {problem}; it is not read");
            return null;
        }
        var path = PathOf(resourcePath + ".json");
        if (!File.Exists(path))
        {
            Runtime.Log.Error($"data asset {resourcePath} is missing: no file {path}");
            return null;
        }
        CurrentDataAsset = $"{resourcePath} ({path})";
        try
        {
            var options = DataOptions;
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var record = ReadKeepingGoodFields<T>(document.RootElement, options) ?? throw new JsonException("the file holds null");
            DataJson.WarnUnknownKeys(document.RootElement, typeof(T), options, Runtime.Log, CurrentDataAsset, "");
            if (record is DataAsset asset) asset.ResourcePath = resourcePath;
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Runtime.Log.Error($"data asset {resourcePath} ({path}) is malformed: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"data asset {resourcePath} ({path}) cannot be read: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            // A record's own constructor or setter failed: still the content's fault, never the game's end.
            Runtime.Log.Error($"data asset {resourcePath} ({path}) could not be made into a {typeof(T).Name}: {e.Message}", e);
            return null;
        }
        finally
        {
            CurrentDataAsset = "";
        }
    }

    /// <summary>The record; when some of its members cannot be read, the rest of it (those are logged and keep their defaults).</summary>
    private T? ReadKeepingGoodFields<T>(JsonElement root, JsonSerializerOptions options)
    {
        try
        {
            return root.Deserialize<T>(options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            return DataRepair.Read<T>(root, options, Runtime.Log, CurrentDataAsset, e);
        }
    }

    /// <summary>The data asset, or a fresh record with its code defaults when the file is missing or malformed (logged).</summary>
    public T LoadDataOrDefault<T>(string resourcePath) where T : class, new() => LoadData<T>(resourcePath) ?? new T();
}
