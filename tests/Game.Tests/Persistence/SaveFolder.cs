using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Game.Tests.Persistence;

/// <summary>A fresh data folder with a memory log; removed when the test ends.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "windbag-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log = new MemoryLogSink();
        Logger = new Logger(Log);
        Files = new FileStore(Root, Logger);
    }

    public string Root { get; }
    public MemoryLogSink Log { get; }
    public Logger Logger { get; }
    public FileStore Files { get; }
    public string SavePath => Path.Combine(Root, "SaveData");

    public SaveSystem NewStore()
    {
        var store = new SaveSystem(Files, Logger);
        store.Load();
        return store;
    }

    public void WriteSave(string text) => File.WriteAllText(SavePath, text);
    public string ReadSave() => File.ReadAllText(SavePath);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"test folder {Root} left behind: {e.Message}"); }
    }
}

/// <summary>Tests that raise or listen to the game's process-wide events run alone, so no other test's events leak in.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticEventsCollection
{
    public const string Name = "Static game events";
}
