using System.Text;

namespace Tolvane.Engine.Storage;

/// <summary>
/// Whole-file access inside one folder. Replacing a file writes a temporary file beside it, flushes
/// it to disk, renames it over the old one and flushes the folder, so a crash or a power cut leaves
/// either the old or the new file.
/// </summary>
public sealed class FileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private readonly Logger _log;
    private bool _folderFlushReported;

    public FileStore(string folder, Logger log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Folder + "/" + name.</summary>
    public string PathOf(string name) => Folder.TrimEnd('/', '\\') + "/" + name;

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Creates the file empty (and its folder) when missing.</summary>
    public void CreateEmpty(string name)
    {
        Directory.CreateDirectory(Folder);
        using (new FileStream(PathOf(name), FileMode.OpenOrCreate, FileAccess.Write)) { }
    }

    /// <summary>Length of the file in bytes.</summary>
    public long SizeOf(string name) => new FileInfo(PathOf(name)).Length;

    public string ReadAllText(string name) => File.ReadAllText(PathOf(name), Utf8NoBom);

    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Atomically replaces the file's whole text (UTF-8, no byte-order mark).</summary>
    public void ReplaceAllText(string name, string text) => ReplaceAllBytes(name, Utf8NoBom.GetBytes(text));

    /// <summary>Atomically replaces the file's whole content.</summary>
    public void ReplaceAllBytes(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        var target = PathOf(name);
        var temp = target + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolderAfterRename();
    }

    // The new content is in place once renamed; a folder that cannot be flushed only leaves the rename
    // less durable against a power cut, so it is reported rather than failing the write.
    private void FlushFolderAfterRename()
    {
        try { FolderSync.Flush(Folder); }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            if (!_folderFlushReported) _log.Warning($"the rename of a file in {Folder} could not be flushed to disk: {e.Message}");
            _folderFlushReported = true;
        }
    }

    /// <summary>Writes bytes to a file (screenshots and other outputs that need no atomic swap).</summary>
    public void WriteBytes(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(name))!);
        File.WriteAllBytes(PathOf(name), bytes);
    }

    public void AppendText(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        File.AppendAllText(PathOf(name), text, Utf8NoBom);
    }

    /// <summary>Copies a file aside, replacing an earlier copy.</summary>
    public void Copy(string fromName, string toName) => File.Copy(PathOf(fromName), PathOf(toName), overwrite: true);

    private void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"could not remove temporary file {path}: {e.Message}");
        }
    }
}
