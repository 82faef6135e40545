using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Editor;

/// <summary>One level in the player's folder, as the list shows it.</summary>
public sealed record CustomLevelEntry(string Name, string? Problem, bool Verified, int? Par)
{
    /// <summary>The list's line for a level that cannot be played.</summary>
    public string ProblemLine => $"{Name} can't be opened: {Problem}";
}

/// <summary>
/// The levels a player made, kept in "Custom/" in the data folder as level templates in the same form
/// as the shipped ones. Names are plain words (no path can leave the folder, no shipped level's name
/// is taken). A level counts as verified when the bot's record beside it ("NAME.verified.json")
/// was made for exactly the text the file holds now, so an edit in the editor or by hand clears it.
/// </summary>
public sealed partial class CustomLevelStore
{
    public const string Folder = "Custom";
    public const string LevelSuffix = ".prefab.json";
    public const string VerifiedSuffix = ".verified.json";
    public const int MaxNameLength = 40;

    private readonly FileStore _files;
    private readonly Logger _log;

    public CustomLevelStore(FileStore files, Logger log)
    {
        _files = files;
        _log = log;
    }

    public string FolderPath => _files.PathOf(Folder);

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9 _-]*$")]
    private static partial Regex PlainName();

    [GeneratedRegex("^level ?[0-9]+$", RegexOptions.IgnoreCase)]
    private static partial Regex ShippedName();

    /// <summary>Why a name cannot be used for a level, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "a level needs a name";
        if (name.Length > MaxNameLength) return $"a name has at most {MaxNameLength} characters";
        if (!PlainName().IsMatch(name)) return "a name is made of letters, digits, spaces, '-' and '_', and starts with a letter or digit";
        if (ShippedName().IsMatch(name)) return $"'{name}' is the name of one of the game's own levels";
        return null;
    }

    /// <summary>Saves a level under its name; the reason when it is refused (a bad name, a level the
    /// game cannot run, or the disk).</summary>
    public string? Save(LevelDocument document)
    {
        if (NameProblem(document.Name) is { } bad) return bad;
        if (CustomLevelCheck.Problem(document) is { } problem) return problem;
        try
        {
            Directory.CreateDirectory(FolderPath);
            _files.ReplaceAllText(LevelFile(document.Name), document.ToJson());
            _log.Info($"custom level '{document.Name}' saved");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"custom level '{document.Name}' could not be saved: {e.Message}");
            return $"it could not be written ({e.Message})";
        }
    }

    /// <summary>The level's text, or null with the reason (logged) when it cannot be read.</summary>
    public string? ReadText(string name, out string? problem)
    {
        problem = NameProblem(name);
        if (problem is not null) return null;
        var file = LevelFile(name);
        try
        {
            if (!_files.Exists(file)) { problem = "there is no such level"; return null; }
            if (_files.SizeOf(file) > CustomLevelCheck.MaxFileBytes) { problem = $"it is larger than {CustomLevelCheck.MaxFileBytes / 1024} KB"; return null; }
            return _files.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({e.Message})";
            _log.Error($"custom level '{name}': {problem}");
            return null;
        }
    }

    /// <summary>Opens a level for editing or play; null with the reason when it cannot be.</summary>
    public LevelDocument? Open(string name, out string? problem)
    {
        var text = ReadText(name, out problem);
        if (text is null) return null;
        problem = CustomLevelCheck.Problem(text, out var document);
        if (problem is not null) _log.Warning($"custom level '{name}' can't be opened: {problem}");
        return problem is null ? document : null;
    }

    /// <summary>Every level in the folder, by name, with why it cannot be played or whether the bot
    /// has verified it; <paramref name="readerProblem"/> adds what the game's template reader finds.</summary>
    public IReadOnlyList<CustomLevelEntry> List(Func<string, string, string?>? readerProblem = null)
    {
        var entries = new List<CustomLevelEntry>();
        if (!Directory.Exists(FolderPath)) return entries;
        foreach (var path in Directory.EnumerateFiles(FolderPath, "*" + LevelSuffix).Order(StringComparer.OrdinalIgnoreCase))
        {
            var name = Path.GetFileName(path)[..^LevelSuffix.Length];
            var text = ReadText(name, out var problem);
            if (text is not null)
            {
                problem = CustomLevelCheck.Problem(text, out _);
                problem ??= readerProblem?.Invoke(text, Folder + "/" + name);
            }
            if (problem is not null) _log.Warning($"custom level '{name}' can't be opened: {problem}");
            var record = problem is null ? ReadVerification(name) : null;
            bool verified = record is not null && text is not null && record.Value.Hash == Hash(text);
            entries.Add(new CustomLevelEntry(name, problem, verified, verified ? record!.Value.Par : null));
        }
        return entries;
    }

    /// <summary>Keeps the bot's proof that the level as saved now can be won in <paramref name="par"/> blasts.</summary>
    public void MarkVerified(string name, int par)
    {
        var text = ReadText(name, out var problem) ?? throw new InvalidOperationException($"custom level '{name}' cannot be read: {problem}");
        var json = JsonSerializer.Serialize(new VerificationRecord(Hash(text), par));
        _files.ReplaceAllText(Folder + "/" + name + VerifiedSuffix, json);
    }

    public void Delete(string name)
    {
        if (NameProblem(name) is not null) return;
        foreach (var file in new[] { LevelFile(name), Folder + "/" + name + VerifiedSuffix })
        {
            try { if (_files.Exists(file)) File.Delete(_files.PathOf(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Error($"custom level file {file} could not be removed: {e.Message}"); }
        }
    }

    private readonly record struct VerificationRecord(string Hash, int Par);

    private VerificationRecord? ReadVerification(string name)
    {
        var file = Folder + "/" + name + VerifiedSuffix;
        try
        {
            if (!_files.Exists(file)) return null;
            return JsonSerializer.Deserialize<VerificationRecord>(_files.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warning($"custom level '{name}': its verification record is unreadable ({e.Message}); it counts as not verified");
            return null;
        }
    }

    private static string LevelFile(string name) => Folder + "/" + name + LevelSuffix;

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
