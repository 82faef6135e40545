/*
 * Exercises file replacement and the choice of data folder against the real file system. Each test
 * instance gets its own directory under the system temp path and removes it in Dispose. The
 * replace tests pin down that a reader finds either the complete old text or the complete new
 * text, because the new text goes to a .tmp file that is then renamed over the target.
 */
using Tolvane.Engine.Storage;

namespace Tolvane.Engine.Tests.Core;

public class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "windbag-storage-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        // A test that never writes leaves no directory, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Replace_writes_the_whole_text_and_leaves_no_temporary_file()
    {
        var store = new FileStore(_dir, new Logger(_log));
        store.ReplaceAllText("SaveData", "{\"A\":\"1\"}");
        // The second text is shorter than the first, so leftovers of the old text would show at
        // the end of the file.
        store.ReplaceAllText("SaveData", "{}");
        Assert.Equal("{}", store.ReadAllText("SaveData"));
        Assert.Equal(new[] { "SaveData" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        // The two braces are 2 bytes; a UTF-8 byte-order mark would make it 5.
        Assert.Equal(2, File.ReadAllBytes(store.PathOf("SaveData")).Length); // no byte-order mark
    }

    [Fact]
    public void A_failed_replace_keeps_the_old_file_intact()
    {
        var store = new FileStore(_dir, new Logger(_log));
        store.ReplaceAllText("SaveData", "old");
        // A directory squatting on the temporary name makes the write fail before the rename.
        Directory.CreateDirectory(store.PathOf("SaveData") + ".tmp");
        // Captured instead of asserted by one type, since the exception for a directory in the way
        // can be either of the two accepted below.
        var error = Record.Exception(() => store.ReplaceAllText("SaveData", "new"));
        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");
        Assert.Equal("old", store.ReadAllText("SaveData"));
    }

    [Fact]
    public void The_data_folder_follows_the_override_variable_the_host_names()
    {
        const string Variable = "TOLVANE_TEST_DATA_DIR";
        Environment.SetEnvironmentVariable(Variable, _dir);
        try
        {
            Assert.Equal(_dir, DataFolder.Default("SomeGame", Variable));
            // The variable is still set here but not named in the call, so it must have no effect.
            Assert.NotEqual(_dir, DataFolder.Default("SomeGame"));
        }
        finally { Environment.SetEnvironmentVariable(Variable, null); }
        Assert.Equal("SomeGame", Path.GetFileName(DataFolder.Default("SomeGame", Variable)));
    }
}
