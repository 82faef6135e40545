namespace Tolvane.Engine.Content;

/// <summary>
/// Writes the problems found in one content file to the log, each line naming the file and the
/// place inside it ("children[2].components[0].speed"), so a designer can find it at once.
/// Problems found while building repeat on every build; they are written once per template.
/// </summary>
internal sealed class ContentReport(Logger log, string address, string file)
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public string Address { get; } = address;
    public string File { get; } = file;
    public int ErrorCount { get; private set; }

    public void Error(string where, string message)
    {
        ErrorCount++;
        log.Error($"template {Address} ({File}): {where}: {message}");
    }

    public void Warning(string where, string message) => log.Warning($"template {Address} ({File}): {where}: {message}");

    /// <summary>A build-time error, written the first time it happens.</summary>
    public void ErrorOnce(string where, string message)
    {
        lock (_written)
            if (!_written.Add(where + "\n" + message)) return;
        Error(where, message);
    }
}
