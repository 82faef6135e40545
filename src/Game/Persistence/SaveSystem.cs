using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane;

/// <summary>
/// All of the player's persistent state in one file: a map of string keys to the JSON texts of the
/// stored values (see <see cref="SaveFileFormat"/>). Reads come from the map in memory; every write
/// stores the whole map again through a temporary file and a rename, so a crash mid-write leaves
/// the previous save whole.
///
/// Failures never take progress with them: a write that fails (disk full, folder not writable) is
/// logged, the new value stays in memory and the next write tries again; a file that cannot be read
/// is copied aside ("SaveData.unreadable") before anything replaces it. So is a file larger than
/// <see cref="MaxFileBytes"/>: no profile the game writes comes near it, and rewriting such a file on
/// every coin change would hold the frame.
/// </summary>
public class SaveSystem
{
    public delegate void DataLoadedDelegate();

    /// <summary>A full profile is a few kilobytes; a save file beyond this is not one the game wrote.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Raised once, when the map has been filled from the file.</summary>
    public static event DataLoadedDelegate? OnDataLoaded;

    private OrderedDictionary<string, string>? _dict;
    private readonly FileStore _files;
    private readonly Logger _log;

    // Set while the file on disk could not be read and no copy of it exists yet: the next write
    // must not replace it before it has been put aside.
    private bool _originalNotSecured;

    // Open DeferWrites scopes, and whether a write was asked for inside them.
    private int _deferDepth;
    private bool _writeDeferred;

    // Failed writes since the last one that reached the disk, and whether the current write is a retry.
    private int _failedWrites;
    private bool _quietRetry;

    public readonly string LEVEL_PROGRESS;
    public readonly string SETTINGS_SOUNDS;
    public readonly string SETTINGS_HAPTICS;
    public readonly string SCORE;
    public readonly string COINS;
    public readonly string ACTIVE_CHARACTER_ID;
    public readonly string CHARACTER_PREFIX;
    public readonly string HAS_SEEN_REVIEW_SCREEN_ON_LEVEL_INDEX;
    public readonly string LAST_DAILY_REWARD_TIME;
    public readonly string LEVEL_REWARD_PROGRESS;
    public readonly string REWARD_PREFIX;
    public readonly string LEVEL_STARS_PREFIX;
    public readonly string PENDING_WIN_COINS;
    public readonly string PENDING_WIN_SCORE;
    public readonly string PENDING_LEVEL_REWARD;

    /// <summary>Keeps the save file in <paramref name="files"/>' folder; touches no file yet.</summary>
    public SaveSystem(FileStore files, Logger log)
    {
        _files = files;
        _log = log;
        LEVEL_PROGRESS = "LEVEL_PROGRESS";
        SETTINGS_SOUNDS = "SETTINGS_SOUNDS";
        SETTINGS_HAPTICS = "SETTINGS_HAPTICS";
        SCORE = "SCORE";
        COINS = "COINS";
        ACTIVE_CHARACTER_ID = "ACTIVE_CHARACTER_ID";
        CHARACTER_PREFIX = "CHARACTER_";
        HAS_SEEN_REVIEW_SCREEN_ON_LEVEL_INDEX = "HAS_SEEN_REVIEW_SCREEN_ON_LEVEL_INDEX";
        LAST_DAILY_REWARD_TIME = "LAST_DAILY_REWARD_TIME";
        LEVEL_REWARD_PROGRESS = "LEVEL_REWARD_PROGRESS";
        REWARD_PREFIX = "REWARD_";
        LEVEL_STARS_PREFIX = "LEVEL_STARS_";
        PENDING_WIN_COINS = "PENDING_WIN_COINS";
        PENDING_WIN_SCORE = "PENDING_WIN_SCORE";
        PENDING_LEVEL_REWARD = "PENDING_LEVEL_REWARD";
    }

    /// <summary>Name of the save file in the data folder.</summary>
    protected virtual string dataFile => "SaveData";

    /// <summary>Full path of the save file.</summary>
    public string FilePath => _files.PathOf(dataFile);

    /// <summary>False after a write that did not reach the disk, until a later one does.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    /// <summary>
    /// Holds back the file writes of the changes made until the returned scope is disposed, then
    /// writes once: changes that belong together (a win's progress and what it earned) reach the
    /// disk together or not at all. Scopes nest; the outermost one writes.
    /// </summary>
    public IDisposable DeferWrites()
    {
        _deferDepth++;
        return new WriteScope(this);
    }

    /// <summary>
    /// Writes the map again when the last write failed; true when the file now matches it. Meant to
    /// be called every few seconds while saves fail, so a retry that fails again is only counted;
    /// the count is logged when a write gets through.
    /// </summary>
    public bool RetryFailedWrite()
    {
        if (LastWriteSucceeded) return true;
        if (_dict is null) return false;
        _quietRetry = true;
        try { WriteStep(); }
        finally { _quietRetry = false; }
        return LastWriteSucceeded;
    }

    private sealed class WriteScope(SaveSystem store) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (--store._deferDepth > 0 || !store._writeDeferred) return;
            store._writeDeferred = false;
            store.WriteStep();
        }
    }

    /// <summary>Reads the file into the map (creating it empty when missing) and raises <see cref="OnDataLoaded"/>.</summary>
    public void Load()
    {
        if (_dict is not null) return;
        _dict = LoadStep() ?? new OrderedDictionary<string, string>(StringComparer.Ordinal);
        OnDataLoaded?.Invoke();
    }

    public T GetValue<T>(string key) => GetValue(key, default(T)!);

    public T GetValue<T>(string key, T defaultValue)
    {
        CheckKey(key);
        if (!Map.TryGetValue(key, out var json)) return defaultValue;
        return SaveFileFormat.TryParseValue<T>(json, out var value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return Map.ContainsKey(key);
    }

    public void SetValue<T>(string key, T value)
    {
        CheckKey(key);
        Map[key] = SaveFileFormat.ValueToJson(value);
        WriteStep();
    }

    public void RemoveKey(string key)
    {
        CheckKey(key);
        if (Map.Remove(key)) WriteStep();
    }

    /// <summary>
    /// Removes every listed key the map holds and writes once. An empty key stops the call with an
    /// error: the keys before it are gone from the map, but the file is not written.
    /// </summary>
    public void RemoveKeys(string[] keys)
    {
        bool removed = false;
        foreach (var key in keys)
        {
            CheckKey(key);
            removed |= Map.Remove(key);
        }
        if (removed) WriteStep();
    }

    /// <summary>True when the value under <paramref name="key"/> is a list holding <paramref name="search"/>.</summary>
    public bool ValueContains<T>(string key, T search)
    {
        var list = GetValue<List<T>?>(key);
        return list is not null && list.Contains(search);
    }

    private OrderedDictionary<string, string> Map
    {
        get
        {
            if (_dict is null) Load();
            return _dict!;
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("Key cannot be null or empty!");
    }

    private OrderedDictionary<string, string>? LoadStep()
    {
        string text;
        try
        {
            if (!_files.Exists(dataFile)) _files.CreateEmpty(dataFile);
            long size = _files.SizeOf(dataFile);
            if (size > MaxFileBytes)
            {
                _log.Error($"save file {FilePath} is {size} bytes, more than a profile can be ({MaxFileBytes}); the game starts from a new profile");
                SecureUnreadableFile();
                return null;
            }
            text = _files.ReadAllText(dataFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"save file {FilePath} cannot be opened ({e.Message}); the game starts from a new profile", e);
            if (_files.Exists(dataFile)) SecureUnreadableFile();
            return null;
        }
        try
        {
            return SaveFileFormat.Read(text);
        }
        catch (JsonException e)
        {
            _log.Error($"save file {FilePath} is not a JSON object of strings ({e.Message}); the game starts from a new profile");
            SecureUnreadableFile();
            return null;
        }
    }

    /// <summary>Copies a file the game could not read aside, under a name no earlier copy has.</summary>
    private void SecureUnreadableFile()
    {
        var aside = dataFile + ".unreadable";
        for (int n = 2; _files.Exists(aside); n++) aside = $"{dataFile}.unreadable.{n}";
        try
        {
            _files.Copy(dataFile, aside);
            _originalNotSecured = false;
            _log.Error($"the unreadable save file was kept as {_files.PathOf(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once; the periodic retries try again without repeating it.
            if (!_originalNotSecured && !_quietRetry)
                _log.Error($"the unreadable save file {FilePath} could not be copied aside ({e.Message}); it will not be replaced", e);
            _originalNotSecured = true;
        }
    }

    private void WriteStep()
    {
        if (_deferDepth > 0)
        {
            _writeDeferred = true;
            return;
        }
        if (_originalNotSecured)
        {
            SecureUnreadableFile();
            if (_originalNotSecured)
            {
                LastWriteSucceeded = false;
                if (!_quietRetry) _log.Error($"not saving over {FilePath}: the unreadable file there has no copy yet; the change is kept in memory");
                return;
            }
        }
        try
        {
            _files.ReplaceAllText(dataFile, SaveFileFormat.Write(_dict!));
            if (_failedWrites > 0) _log.Info($"save file {FilePath} written again, after {_failedWrites} failed attempts; nothing held in memory is lost");
            _failedWrites = 0;
            LastWriteSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failedWrites++;
            // The first failure of a run of them carries the stack; later changes stay one line each,
            // and the periodic retries only count until one gets through.
            if (LastWriteSucceeded)
                _log.Error($"save file {FilePath} could not be written ({e.Message}); the change is kept in memory and saving is retried", e);
            else if (!_quietRetry)
                _log.Error($"save file {FilePath} still could not be written ({e.Message}); the change is kept in memory");
            LastWriteSucceeded = false;
        }
    }
}
