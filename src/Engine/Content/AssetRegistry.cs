namespace Tolvane.Engine.Content;

/// <summary>
/// Loaders of asset kinds that other modules own (sprites, audio clips, materials, animation
/// controllers), keyed by the asset's type. An asset is loaded once per path and shared by every
/// field that names it; a path that gave nothing is asked again next time (the file may appear).
/// </summary>
internal sealed class AssetRegistry
{
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _loaded = new();
    private readonly Logger _log;

    public AssetRegistry(Logger log) => _log = log;

    /// <summary>Bumped on each registration, so cached JSON options that know the asset kinds are rebuilt.</summary>
    public int Version { get; private set; }

    public void Register<T>(Func<string, T?> loader) where T : class
    {
        _loaders[typeof(T)] = path => loader(path);
        _loaded.Keys.Where(k => k.Item1 == typeof(T)).ToList().ForEach(k => _loaded.Remove(k));
        Version++;
    }

    public bool IsAssetType(Type type) => _loaders.ContainsKey(type);

    /// <summary>The asset at a content path, or null with the reason in <paramref name="error"/>.</summary>
    public object? Load(Type type, string path, out string error)
    {
        error = "";
        if (!_loaders.TryGetValue(type, out var loader)) { error = $"no loader is registered for {type.Name} assets"; return null; }
        if (string.IsNullOrWhiteSpace(path)) { error = $"the {type.Name} asset path is empty"; return null; }
        if (ContentAddress.PathProblem(path) is { } problem) { error = $"the {type.Name} asset path {problem}"; return null; }
        var key = (type, path.Trim());
        if (_loaded.TryGetValue(key, out var cached)) return cached;
        object? asset;
        try { asset = loader(key.Item2); }
        catch (Exception e)
        {
            _log.Error($"content: the {type.Name} loader failed on '{key.Item2}': {e.Message}", e);
            error = $"the {type.Name} loader failed on '{key.Item2}': {e.Message}";
            return null;
        }
        if (asset is null) { error = $"{type.Name} asset '{key.Item2}' was not found"; return null; }
        if (!type.IsInstanceOfType(asset)) { error = $"the loader of {type.Name} gave a {asset.GetType().Name} for '{key.Item2}'"; return null; }
        _loaded[key] = asset;
        return asset;
    }
}
