using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// The text of the save file: one JSON object on one line whose members are all JSON strings, each
/// holding the JSON text of one stored value. A progress of 3 and the default character read
/// <c>{"LEVEL_PROGRESS":"3","ACTIVE_CHARACTER_ID":"\"default\""}</c>.
/// Strings are escaped the plain way (\" and \\, short escapes for control characters, nothing
/// else), so the file stays readable and diffable by hand.
/// </summary>
internal static class SaveFileFormat
{
    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReferenceHandler = System.Text.Json.Serialization.ReferenceHandler.IgnoreCycles,
        IncludeFields = true,
    };

    /// <summary>The JSON text of a stored value: true/false, decimal digits, or a quoted string.</summary>
    public static string ValueToJson<T>(T value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        string s => Quote(s),
        _ => JsonSerializer.Serialize(value, ValueOptions),
    };

    /// <summary>Parses a stored JSON text as a T; false when it is not valid JSON for that type.</summary>
    public static bool TryParseValue<T>(string json, out T value)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, ValueOptions)!;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            value = default!;
            return false;
        }
    }

    public static string Write(IEnumerable<KeyValuePair<string, string>> map)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (key, json) in map)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendQuoted(sb, key);
            sb.Append(':');
            AppendQuoted(sb, json);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Reads the whole file text. Empty or blank text is an empty map (null). Anything that is not a
    /// JSON object throws <see cref="JsonException"/>. Numbers and true/false given as member values
    /// (a hand-edited file) are kept as their JSON text; nested objects, arrays and null are not
    /// values the store ever wrote, so they make the file unreadable.
    /// </summary>
    public static OrderedDictionary<string, string>? Read(string text)
    {
        text = text.TrimStart('\uFEFF');
        if (string.IsNullOrWhiteSpace(text)) return null;
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the save file holds a JSON {doc.RootElement.ValueKind}, not an object of strings");
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            map[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => member.Value.GetRawText(),
                _ => throw new JsonException($"member {member.Name} holds a JSON {member.Value.ValueKind}, not a string"),
            };
        }
        return map;
    }

    public static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2);
        AppendQuoted(sb, s);
        return sb.ToString();
    }

    private static void AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                // Line separators end a line for some readers of the file; keep the file one line.
                case '\u0085' or '\u2028' or '\u2029':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
