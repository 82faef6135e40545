using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Game.Tests.Persistence;

/// <summary>
/// Writes that cannot reach the disk. Tests run as root, where file modes do not stop a write, so
/// the data folder is made unwritable by placing it under a regular file.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_into_an_unwritable_folder_is_logged_kept_in_memory_and_retried_by_the_next_write()
    {
        var blocker = Path.Combine(_folder.Root, "blocker");
        File.WriteAllText(blocker, "a regular file, not a folder");
        var files = new FileStore(Path.Combine(blocker, "data"), _folder.Logger);

        var store = new SaveSystem(files, _folder.Logger);
        store.Load();                       // cannot even create the empty file
        store.SetValue(store.COINS, 40);    // must not throw

        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(40, store.GetValue(store.COINS, 0));
        Assert.Contains(_folder.Log.Errors, e => e.Message.Contains("could not be written") && e.Message.Contains(store.FilePath));

        // The folder becomes writable again: the next write stores everything held in memory.
        File.Delete(blocker);
        store.SetValue(store.SCORE, 7);

        Assert.True(store.LastWriteSucceeded);
        Assert.Equal("{\"COINS\":\"40\",\"SCORE\":\"7\"}", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void Retries_that_fail_again_are_counted_quietly_and_the_one_that_gets_through_says_how_many_failed()
    {
        var blocker = Path.Combine(_folder.Root, "blocker");
        File.WriteAllText(blocker, "a regular file, not a folder");
        var store = new SaveSystem(new FileStore(Path.Combine(blocker, "data"), _folder.Logger), _folder.Logger);
        store.Load();
        store.SetValue(store.COINS, 40);
        for (int i = 0; i < 5; i++) Assert.False(store.RetryFailedWrite());

        Assert.Single(_folder.Log.Errors, e => e.Message.Contains("could not be written"));

        File.Delete(blocker);
        Assert.True(store.RetryFailedWrite());
        Assert.True(store.RetryFailedWrite());   // nothing left to write
        Assert.Contains(_folder.Log.Entries, e => e.Message.Contains("written again, after 6 failed attempts"));
        Assert.Equal("{\"COINS\":\"40\"}", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_save_whole()
    {
        var store = _folder.NewStore();
        store.SetValue(store.COINS, 40);
        // The temporary file's place is taken by a folder, so the next write fails half-way.
        Directory.CreateDirectory(_folder.SavePath + ".tmp");

        store.SetValue(store.COINS, 90);

        Assert.False(store.LastWriteSucceeded);
        Assert.Equal("{\"COINS\":\"40\"}", _folder.ReadSave());
        Assert.Equal(90, store.GetValue(store.COINS, 0));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_copied_aside_is_never_replaced()
    {
        _folder.WriteSave("{broken");
        // A folder holds the copy's name, so putting the file aside fails.
        Directory.CreateDirectory(_folder.SavePath + ".unreadable");
        var store = _folder.NewStore();

        store.SetValue(store.COINS, 5);

        Assert.Equal("{broken", _folder.ReadSave());
        Assert.Equal(5, store.GetValue(store.COINS, 0));
        Assert.False(store.LastWriteSucceeded);
        Assert.Contains(_folder.Log.Errors, e => e.Message.Contains("not saving over"));
    }
}
