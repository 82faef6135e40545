/*
 * Turns each analytics call into a kind plus a callback that writes its fields; Append wraps these
 * in a common envelope, builds the line in memory and then adds it to the file. Initialize writes
 * a session line once per instance, yet events sent before it are still recorded. Only I/O and
 * access errors are absorbed, and the event concerned is dropped, not queued.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane;

/// <summary>
/// The desktop analytics service: every event becomes one JSON line appended to a journal in the
/// data folder ("analytics.jsonl"), with its UTC time. A journal that cannot be written is
/// reported once per run of failures; the game carries on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsClient
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly FileStore _files;
    private readonly Logger _log;
    private readonly IUtcClock _clock;
    private readonly string _fileName;
    private bool _initialized, _warnedUninitialized, _failing;

    public JsonLinesAnalytics(FileStore files, Logger log, IUtcClock clock, string fileName = DefaultFileName)
    {
        _files = files;
        _log = log;
        _clock = clock;
        _fileName = fileName;
    }

    public string FilePath => _files.PathOf(_fileName);

    public void Initialize()
    {
        if (_initialized) return;
        // Set before the append, so Append does not warn about the session line, and a failed
        // write of it is not retried by a second call.
        _initialized = true;
        Append("session", w => w.WriteString("version", "1"));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Append("progression", w =>
        {
            // The journal text follows the enum member's name (Complete gives "complete"), so
            // renaming a member changes the recorded data.
            w.WriteString("status", status.ToString().ToLowerInvariant());
            w.WriteString("progression", progression);
        });

    public void DesignEvent(string eventName) => Append("design", w => w.WriteString("name", eventName));

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Append("resource", w =>
        {
            w.WriteString("flow", flow.ToString().ToLowerInvariant());
            w.WriteString("currency", currency);
            // The amount must be finite: WriteNumber throws on NaN or infinity, outside the try in
            // Append.
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });

    private void Append(string kind, Action<Utf8JsonWriter> fields)
    {
        if (!_initialized && !_warnedUninitialized)
        {
            _warnedUninitialized = true;
            _log.Warning($"analytics event '{kind}' sent before the analytics service was initialised; recording it anyway");
        }
        var line = new MemoryStream();
        // Disposing the writer flushes it, so the stream is read only after this block.
        using (var w = new Utf8JsonWriter(line))
        {
            w.WriteStartObject();
            w.WriteString("time", new DateTime(_clock.UtcTicks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", kind);
            // The callback runs inside the open object and must add whole properties, with names
            // other than "time" and "event".
            fields(w);
            w.WriteEndObject();
        }
        try
        {
            _files.AppendText(_fileName, Encoding.UTF8.GetString(line.ToArray()) + "\n");
            // Success re-arms the error message: fail, fail, succeed, fail logs two errors.
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log.Error($"analytics journal {FilePath} cannot be written ({e.Message}); events are lost until it can", e);
            _failing = true;
        }
    }
}
