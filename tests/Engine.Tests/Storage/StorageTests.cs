/*
 * Exercises file storage, folder flushing, the log file sink and the data folder choice against a
 * real temporary directory. Failures are provoked by putting a file where a folder is needed, or a
 * folder where a file is needed. xUnit builds a new instance for each test, so each gets its own
 * directory, which Dispose removes.
 */
using Tolvane.Engine.Storage;

namespace Tolvane.Engine.Tests.Storage;

public class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "windbag-storage-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and not every test has to create this one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Replace_writes_the_whole_text_and_leaves_no_temporary_file()
    {
        var store = new FileStore(_dir, new Logger(_log));
        store.ReplaceAllText("SaveData", "{\"A\":\"1\"}");
        // The second text is shorter than the first, so leftovers of the old content would show up
        // in the read and in the byte count below.
        store.ReplaceAllText("SaveData", "{}");
        Assert.Equal("{}", store.ReadAllText("SaveData"));
        Assert.Equal(new[] { "SaveData" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(2, File.ReadAllBytes(store.PathOf("SaveData")).Length); // no byte-order mark
        Assert.Empty(_log.Entries); // the folder was flushed after each rename
    }

    [Fact]
    public void Flushing_a_folder_that_is_not_there_is_an_error_naming_it()
    {
        Directory.CreateDirectory(_dir);
        FolderSync.Flush(_dir);
        // The error for a missing folder is asserted on Linux only; elsewhere the test ends after
        // flushing an existing folder.
        if (!OperatingSystem.IsLinux()) return;
        var missing = Path.Combine(_dir, "gone");
        var error = Assert.Throws<IOException>(() => FolderSync.Flush(missing));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public void The_log_file_comes_back_after_a_failure_with_the_lines_held_meanwhile()
    {
        // Tests run as root, so the log's folder is made unwritable by a regular file in its place.
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "logs");
        File.WriteAllText(blocker, "a file where the log folder should be");
        var path = Path.Combine(blocker, "game.log");
        var sink = new FileLogSink(path);
        var log = new Logger(sink);

        log.Info("one");
        log.Info("two");
        // Both lines are held in memory because the log's parent path is a regular file, so no
        // folder can be made there.
        Assert.True(sink.IsHoldingLines);

        File.Delete(blocker);
        // Writing the next line is what triggers the retry. The sink must create the folder
        // itself, then write the held lines before the new one.
        log.Info("three");

        Assert.False(sink.IsHoldingLines);
        var lines = File.ReadAllLines(path);
        // Cuts each line after its first "] " so that only the message is compared, not the prefix
        // before it.
        Assert.Equal(new[] { "one", "two", "three" }, lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
    }

    [Fact]
    public void A_long_log_outage_holds_only_the_newest_lines_and_says_how_many_were_lost()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "logs");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "game.log");
        var log = new Logger(new FileLogSink(path));
        for (int i = 0; i < FileLogSink.HeldLinesLimit + 5; i++) log.Info($"line {i}");

        File.Delete(blocker);
        log.Info("back");

        var lines = File.ReadAllLines(path);
        Assert.Equal("[6 log lines lost while the file could not be written]", lines[0]);
        Assert.EndsWith("line 6", lines[1]);
        Assert.EndsWith("back", lines[^1]);
        Assert.Equal(FileLogSink.HeldLinesLimit + 1, lines.Length);
    }

    [Fact]
    public void A_failed_replace_keeps_the_old_file_intact()
    {
        var store = new FileStore(_dir, new Logger(_log));
        store.ReplaceAllText("SaveData", "old");
        // A directory squatting on the temporary name makes the write fail before the rename.
        Directory.CreateDirectory(store.PathOf("SaveData") + ".tmp");
        var error = Record.Exception(() => store.ReplaceAllText("SaveData", "new"));
        // The exception type may differ between platforms, so either is accepted; a null error,
        // meaning nothing was thrown, fails too.
        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");
        Assert.Equal("old", store.ReadAllText("SaveData"));
    }

    [Fact]
    public void The_data_folder_follows_the_override_variable_the_host_names()
    {
        const string Variable = "TOLVANE_TEST_DATA_DIR";
        // Environment variables belong to the whole process, so the finally block must clear this
        // one or it would leak into other tests.
        Environment.SetEnvironmentVariable(Variable, _dir);
        try
        {
            Assert.Equal(_dir, DataFolder.Default("SomeGame", Variable));
            Assert.NotEqual(_dir, DataFolder.Default("SomeGame"));
        }
        finally { Environment.SetEnvironmentVariable(Variable, null); }
        Assert.Equal("SomeGame", Path.GetFileName(DataFolder.Default("SomeGame", Variable)));
    }
}
