namespace Tolvane.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log as the sinks receive it.</summary>
public readonly record struct LogEntry(DateTime UtcTime, LogLevel Level, string Message, Exception? Exception)
{
    public override string ToString()
    {
        var text = $"{UtcTime:yyyy-MM-dd HH:mm:ss.fff} [{Level}] {Message}";
        return Exception is null ? text : text + Environment.NewLine + Exception;
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's information, warning and error log. Each runtime owns one, so parallel tests
/// never see each other's lines; sinks decide where the lines go (console, file, memory).
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public Logger(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Warning(string message, Exception? exception = null) => Write(LogLevel.Warning, message, exception);
    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(DateTime.UtcNow, level, message, exception);
        // Continuations from pool threads may log too; sinks are written one at a time.
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(entry); }
                catch (Exception e) { Console.Error.WriteLine($"log sink {sink.GetType().Name} failed: {e.Message}"); }
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(entry.ToString());
    }
}

/// <summary>
/// Appends lines to a file; the file is opened per line so a crash loses nothing written. A line that
/// cannot be written (disk full, folder gone) is held back and every later line tries again, so the
/// log comes back on its own once the disk does; the held lines go first, oldest first. Only the
/// newest <see cref="HeldLinesLimit"/> are held, so a long outage cannot fill the memory instead.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    public const int HeldLinesLimit = 1000;

    private readonly string _path;
    private readonly Queue<string> _held = new();
    private int _dropped;

    public FileLogSink(string path)
    {
        _path = path;
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log folder for {_path} cannot be made yet ({e.Message}); lines are held and retried");
        }
    }

    /// <summary>True while lines are waiting for the file to become writable again.</summary>
    public bool IsHoldingLines => _held.Count > 0;

    public void Write(in LogEntry entry)
    {
        string line = entry + Environment.NewLine;
        if (_held.Count == 0)
        {
            if (TryAppend(line, out var firstError)) return;
            Hold(line);
            Console.Error.WriteLine($"log file {_path} cannot be written ({firstError}); lines are held and retried with each new one");
            return;
        }
        Hold(line);
        if (!TryAppend(HeldText(), out _)) return;
        Console.Error.WriteLine($"log file {_path} can be written again; {_held.Count} held lines written{(_dropped > 0 ? $", {_dropped} older ones lost" : "")}");
        _held.Clear();
        _dropped = 0;
    }

    private void Hold(string line)
    {
        _held.Enqueue(line);
        while (_held.Count > HeldLinesLimit)
        {
            _held.Dequeue();
            _dropped++;
        }
    }

    private string HeldText()
    {
        var text = string.Concat(_held);
        return _dropped > 0 ? $"[{_dropped} log lines lost while the file could not be written]{Environment.NewLine}{text}" : text;
    }

    private bool TryAppend(string text, out string error)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            File.AppendAllText(_path, text);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>Keeps every line in memory; tests read it to check what was reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() { lock (_entries) _entries.Clear(); }
}
