using System.Reflection;

namespace Tolvane.Engine.Content;

/// <summary>
/// Component types that templates may name, found by simple class name ("BoxCollider") or full
/// name across the registered assemblies. The engine's own assembly is always registered; the
/// game registers its own at boot.
/// </summary>
internal sealed class ComponentCatalog
{
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Logger _log;

    public ComponentCatalog(Logger log)
    {
        _log = log;
        Register(typeof(Component).Assembly);
    }

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    /// <summary>Learns the component types of an assembly; gives its loadable types, or none when it was known already.</summary>
    public IReadOnlyList<Type> Register(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return [];
        _assemblies.Add(assembly);
        var types = LoadableTypes(assembly).ToList();
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            if (!_bySimpleName.TryGetValue(type.Name, out var list)) _bySimpleName[type.Name] = list = new List<Type>();
            list.Add(type);
            if (type.FullName is not null) _byFullName[type.FullName] = type;
        }
        return types;
    }

    private IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            _log.Warning($"content: some types of {assembly.GetName().Name} could not be loaded; templates cannot name them: {e.LoaderExceptions.FirstOrDefault()?.Message}");
            return e.Types.Where(t => t is not null)!;
        }
    }

    /// <summary>The component type of a name; null with the reason when there is none or it is ambiguous.</summary>
    public Type? Find(string name, out string error)
    {
        error = "";
        if (_byFullName.TryGetValue(name, out var full)) return full;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return null;
        }
        error = $"unknown component type '{name}' (not a component in {string.Join(", ", _assemblies.Select(a => a.GetName().Name))})";
        return null;
    }
}
