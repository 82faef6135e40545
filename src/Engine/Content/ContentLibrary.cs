namespace Tolvane.Engine.Content;

/// <summary>Data assets and templates read from the content folder. (Placeholder until the content module lands.)</summary>
public sealed class ContentLibrary
{
    public ContentLibrary(Runtime runtime, string root) { Runtime = runtime; Root = root; }
    public Runtime Runtime { get; }
    public string Root { get; }
}
