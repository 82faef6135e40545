using Tolvane.Engine.Content;

namespace Tolvane.Engine.Tests.Content;

/// <summary>A headless host over a temporary content folder that a test fills with files.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "windbag-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Host = new HeadlessHost(new HeadlessOptions { ContentRoot = Root });
        Content.RegisterAssembly(typeof(ContentFolder).Assembly);
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public ContentLibrary Content => Host.Runtime.Content;
    public MemoryLogSink Log => Host.LogLines;

    /// <summary>Writes a file under the content folder; a template address like "Prefabs/Box" gets ".prefab.json".</summary>
    public void Template(string key, string json) => Write(key + ContentAddress.TemplateFileSuffix, json);

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Loads and builds a template, failing the test when it does not load.</summary>
    public GameObject Build(string address)
    {
        var template = Content.LoadTemplate(address);
        Assert.True(template is not null, "template did not load: " + string.Join(" | ", Log.Entries.Select(e => e.Message)));
        return template!.Build(Host.Runtime);
    }

    public string ErrorText => string.Join("\n", Log.Errors.Select(e => e.Message));
    /// <summary>Every error and warning line; empty when the content was clean.</summary>
    public string ProblemText => string.Join("\n", Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));

    public string WarningText => string.Join("\n", Log.Warnings.Select(e => e.Message));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"temporary content folder {Root} left behind: {e.Message}"); }
    }
}
