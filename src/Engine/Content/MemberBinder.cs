using System.Collections.Concurrent;
using System.Reflection;

namespace Tolvane.Engine.Content;

/// <summary>A member content can set: its name, its type and how to set it.</summary>
internal sealed class SettableMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Action<object, object?> Set { get; init; }
    public required Func<object, object?> Get { get; init; }
}

/// <summary>
/// Finds the member a content key sets, by its camelCase name: public instance fields (not read-only),
/// public settable properties, and non-public ones marked <see cref="SerializeFieldAttribute"/> (or JsonInclude).
/// An exact name wins; otherwise the match ignores case and a leading underscore, so "speed" sets
/// <c>Speed</c> and "softCurrency" sets <c>_softCurrency</c>. Members of <see cref="Component"/>
/// itself are not content's to set. Results are cached per type for the whole process.
/// </summary>
internal static class MemberBinder
{
    private static readonly ConcurrentDictionary<Type, SettableMember[]> Cache = new();

    public static SettableMember? Find(Type type, string key)
    {
        var members = Cache.GetOrAdd(type, Collect);
        foreach (var m in members)
            if (m.Name == key) return m;
        var wanted = Bare(key);
        foreach (var m in members)
            if (string.Equals(Bare(m.Name), wanted, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    public static IReadOnlyList<SettableMember> All(Type type) => Cache.GetOrAdd(type, Collect);

    private static string Bare(string name) => name.TrimStart('_');

    /// <summary>Non-public members content may set: [SerializeField], or [JsonInclude] as data assets use.</summary>
    private static bool IsMarked(MemberInfo m) =>
        m.IsDefined(typeof(SerializeFieldAttribute), true) || m.IsDefined(typeof(System.Text.Json.Serialization.JsonIncludeAttribute), true);

    private static SettableMember[] Collect(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<SettableMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with 'new' is the one content sets.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !IsMarked(f)) continue;
                if (!seen.Add(f.Name)) continue;
                found.Add(new SettableMember { Name = f.Name, Type = f.FieldType, Set = f.SetValue, Get = f.GetValue });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null || p.GetMethod is null) continue;
                if (!p.SetMethod.IsPublic && !IsMarked(p)) continue;
                if (!seen.Add(p.Name)) continue;
                found.Add(new SettableMember { Name = p.Name, Type = p.PropertyType, Set = p.SetValue, Get = p.GetValue });
            }
        }
        return found.ToArray();
    }
}
