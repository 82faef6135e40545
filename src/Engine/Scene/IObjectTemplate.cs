namespace Tolvane.Engine;

/// <summary>
/// Something that can build a fresh object tree: a prefab read from content, or code in a test.
/// <see cref="Build"/> returns an unborn tree (no scene, no hooks run yet); the scene adds it.
/// </summary>
public interface IObjectTemplate
{
    string Name { get; }
    GameObject Build(Runtime runtime);
}

/// <summary>A template made from a delegate; handy for tests and code-built content.</summary>
public sealed class DelegateTemplate(string name, Func<Runtime, GameObject> build) : IObjectTemplate
{
    public string Name { get; } = name;
    public GameObject Build(Runtime runtime) => build(runtime);
}
