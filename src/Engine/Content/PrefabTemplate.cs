namespace Tolvane.Engine.Content;

/// <summary>
/// An object template read from a ".prefab.json" file. It is read once and cached by the content
/// library; every <see cref="Build"/> makes a fresh, unborn tree with all fields set and all
/// references inside it resolved, ready for the scene to add (which runs the hooks).
/// </summary>
public sealed class PrefabTemplate : IObjectTemplate
{
    internal PrefabTemplate(ContentLibrary library, string address, string file, NodePlan root, ContentReport report, IReadOnlySet<string> ids)
    {
        Library = library;
        Address = address;
        File = file;
        Root = root;
        Report = report;
        DeclaredIds = ids;
    }

    /// <summary>The name of the root object (the file name when the file gives none).</summary>
    public string Name => Root.Name ?? Address[(Address.LastIndexOf('/') + 1)..];

    /// <summary>The normalized address: the content-relative path without extension ("Prefabs/Crate").</summary>
    public string Address { get; }

    /// <summary>The content-relative file it was read from.</summary>
    public string File { get; }

    internal ContentLibrary Library { get; }
    internal NodePlan Root { get; }
    internal ContentReport Report { get; }
    internal IReadOnlySet<string> DeclaredIds { get; }

    public GameObject Build(Runtime runtime) => new TemplateBuilder(Library).Build(this);

    public override string ToString() => $"template {Address}";
}
