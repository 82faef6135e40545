using System.Text.Json;

namespace Tolvane.Engine.Content;

public sealed partial class ContentLibrary
{
    private readonly Dictionary<string, PrefabTemplate> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads a template by address now (for code that needs it at boot). Null for a missing or
    /// malformed file, with the file and the reason in the error log. Templates are read once and
    /// cached, together with every template they name.
    /// </summary>
    public IObjectTemplate? LoadTemplate(string address) => Load(address, out _);

    /// <summary>
    /// Starts loading a template by address. The returned handle completes on the main thread in
    /// the resume phase of the next frame (or of this one, when called from that phase), with the
    /// template or with none; it never throws.
    /// </summary>
    public TemplateLoadHandle LoadTemplateAsync(string address)
    {
        var handle = new TemplateLoadHandle(address ?? "", Runtime.Log);
        Runtime.Tasks.Post(_ =>
        {
            var template = Load(address, out var error);
            handle.Complete(template, error);
        }, null);
        return handle;
    }

    /// <summary>
    /// Reads a template that is not part of the shipped content, such as a level a player made: the
    /// same format and the same checks as a content file, and the shipped templates it names come
    /// from the content folder. <paramref name="key"/> names it in log lines ("Custom/My level"). It
    /// is not cached, so it never stands in for a content file. Null (logged, the reason in
    /// <paramref name="error"/>) when the text is not JSON or its top is not an object.
    /// </summary>
    public IObjectTemplate? ParseTemplate(string json, string key, out string error)
    {
        var file = key + ContentAddress.TemplateFileSuffix;
        try
        {
            var report = new ContentReport(Runtime.Log, key, file);
            var context = new CompileContext(this, report);
            var root = TemplateParser.Parse(json ?? "", key[(key.LastIndexOf('/') + 1)..], context);
            var template = new PrefabTemplate(this, key, file, root, report, new HashSet<string>(context.Ids.Keys, StringComparer.Ordinal));
            LoadDependencies(context);
            error = "";
            return template;
        }
        catch (JsonException e)
        {
            error = $"it is not a template: {e.Message}";
            Runtime.Log.Error($"template {key} ({file}) is malformed: {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the scene with a scene template (by default content/Scenes/Main); null (logged) when it cannot be loaded.</summary>
    public GameObject? LoadScene(string address = MainScene)
    {
        var template = LoadTemplate(address);
        if (template is null)
        {
            Runtime.Log.Error($"scene {address} could not be loaded; the current scene stays");
            return null;
        }
        return Runtime.LoadScene(template);
    }

    /// <summary>
    /// The addresses of every template file under a content folder ("" for all of content), sorted;
    /// for checks of the shipped content and for tools.
    /// </summary>
    public IReadOnlyList<string> FindTemplates(string folder = "")
    {
        var dir = PathOf(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*" + ContentAddress.TemplateFileSuffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')[..^ContentAddress.TemplateFileSuffix.Length])
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Forgets every cached template, so the next load reads the files again (for tools and editors).</summary>
    public void ClearTemplateCache()
    {
        _templates.Clear();
        _failed.Clear();
    }

    /// <summary>A template another one names, from the cache; null when it could not be loaded.</summary>
    internal IObjectTemplate? CachedTemplate(string key)
    {
        if (_templates.TryGetValue(key, out var template)) return template;
        if (_failed.Contains(key) || _loading.Contains(key)) return null;
        return LoadByKey(key, out _);
    }

    /// <summary>True when the template at a key was asked for and could not be loaded.</summary>
    internal bool HasFailed(string key) => _failed.Contains(key);

    private PrefabTemplate? Load(string? address, out string error)
    {
        if (!ContentAddress.TryNormalize(address, out var key, out error))
        {
            error = $"bad template address '{address}': {error}";
            Runtime.Log.Error($"template {error}");
            return null;
        }
        if (_templates.TryGetValue(key, out var cached)) return cached;
        return LoadByKey(key, out error);
    }

    private PrefabTemplate? LoadByKey(string key, out string error)
    {
        var file = ContentAddress.FileOf(key);
        var path = PathOf(file);
        if (!_loading.Add(key)) { error = $"template {key} is still being read (it names itself)"; return null; }
        try
        {
            if (!File.Exists(path))
            {
                error = $"template {key} is missing: no file {path}";
                Runtime.Log.Error(error);
                _failed.Add(key);
                return null;
            }
            var report = new ContentReport(Runtime.Log, key, file);
            var context = new CompileContext(this, report);
            var root = TemplateParser.Parse(File.ReadAllText(path), key[(key.LastIndexOf('/') + 1)..], context);
            var template = new PrefabTemplate(this, key, file, root, report, new HashSet<string>(context.Ids.Keys, StringComparer.Ordinal));
            _templates[key] = template;
            _failed.Remove(key);
            LoadDependencies(context);
            error = "";
            return template;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = e is JsonException ? $"template {key} ({path}) is malformed: {e.Message}" : $"template {key} ({path}) cannot be read: {e.Message}";
            Runtime.Log.Error(error);
            _failed.Add(key);
            return null;
        }
        catch (Exception e)
        {
            // Reading content must never take the game down; the stack helps whoever fixes the reader.
            error = $"template {key} ({path}) could not be read: {e.Message}";
            Runtime.Log.Error(error, e);
            _failed.Add(key);
            return null;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    /// <summary>Reads the templates a file names, so building it never touches the disk.</summary>
    private void LoadDependencies(CompileContext context)
    {
        foreach (var (key, where) in context.Dependencies)
        {
            if (_templates.ContainsKey(key) || _loading.Contains(key)) continue;
            if (LoadByKey(key, out _) is null)
                context.Report.Error(where, $"names template '{key}', which could not be loaded (see above); that part is left out");
        }
    }
}
