using System.Reflection;

namespace Tolvane.Engine.Animation;

/// <summary>
/// The clips controllers of one runtime can name: the engine's stock clips and whatever the game adds,
/// either one by one with <see cref="Add"/> or as a set (<see cref="IClipSet"/>) found when its
/// assembly is registered. Add clips before the first controller that names them is loaded: a
/// controller is built once per path, and a state whose clip is unknown then stands in the rest pose.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, ProceduralClip> _byName = new(ProceduralClips.All, StringComparer.Ordinal);
    private readonly HashSet<Type> _addedSets = new();
    private readonly Logger _log;

    public ClipLibrary(Logger log) => _log = log;

    public IReadOnlyDictionary<string, ProceduralClip> All => _byName;

    /// <summary>The clip of that name, or null.</summary>
    public ProceduralClip? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Adds a clip; one with the name of a clip already known replaces it, which is logged.</summary>
    public void Add(ProceduralClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.ContainsKey(clip.Name)) _log.Warning($"animation: clip '{clip.Name}' is added again; the later one is played");
        _byName[clip.Name] = clip;
    }

    public void Add(IClipSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (!_addedSets.Add(set.GetType())) return;
        foreach (var clip in set.Clips()) Add(clip);
    }

    /// <summary>Adds every clip set of the assembly (each set type once, however often it is registered).</summary>
    internal void AddSetsFrom(Assembly assembly, IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IClipSet).IsAssignableFrom(type) || _addedSets.Contains(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                _log.Error($"animation: clip set {type.FullName} in {assembly.GetName().Name} has no parameterless constructor; its clips are not known");
                continue;
            }
            try { Add((IClipSet)Activator.CreateInstance(type)!); }
            catch (TargetInvocationException e)
            {
                _log.Error($"animation: clip set {type.FullName} failed to build its clips: {e.InnerException?.Message}", e.InnerException ?? e);
            }
        }
    }
}
