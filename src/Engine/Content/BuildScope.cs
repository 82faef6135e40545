namespace Tolvane.Engine.Content;

/// <summary>
/// The objects and components of one template file within one build, by their ids. Each nested
/// template instance has its own scope, so ids never clash across files.
/// </summary>
internal sealed class BuildScope(PrefabTemplate template)
{
    private readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);

    public PrefabTemplate Template { get; } = template;

    public void Register(string? id, object target)
    {
        if (id is not null) _ids[id] = target;
    }

    /// <summary>The object or component at "id" or "id/Child/Grandchild"; null (reported) when there is none.</summary>
    public object? Resolve(string path, string where)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (!_ids.TryGetValue(segments[0], out var target))
        {
            // Ids the file never declares were reported when it was read; a declared one can be
            // missing here only when its object was left out (for example a missing nested template).
            if (Template.DeclaredIds.Contains(segments[0]))
                Report(where, $"the object with id '{segments[0]}' was not built; the field stays empty");
            return null;
        }
        if (segments.Length == 1) return target;
        var transform = (target as GameObject ?? ((Component)target).GameObject).Transform;
        for (int i = 1; i < segments.Length; i++)
        {
            var next = transform.Find(segments[i]);
            if (next is null)
            {
                Report(where, $"'{transform.Name}' has no child '{segments[i]}' (reference \"{path}\"); the field stays empty");
                return null;
            }
            transform = next;
        }
        return transform.GameObject;
    }

    public void Report(string where, string message) => Template.Report.ErrorOnce(where, message);
}
