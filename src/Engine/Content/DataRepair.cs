using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Tolvane.Engine.Content;

/// <summary>
/// Reads a data asset that does not read whole: each member whose value cannot be read as its type
/// (a "Cost" written as a word, a colour with two numbers) is reported with its path and left out,
/// so it keeps the record's default, and a list entry that is no record at all is left out of its
/// list. The rest of the asset stays as written: one mistyped price must not empty a whole shop.
/// Only an asset that failed the ordinary read comes here, so good content is read exactly once.
/// </summary>
internal static class DataRepair
{
    /// <summary>The record read from <paramref name="root"/> without its unreadable parts; rethrows when even that fails.</summary>
    public static T? Read<T>(JsonElement root, JsonSerializerOptions options, Logger log, string asset, Exception firstError)
    {
        var node = JsonNode.Parse(root.GetRawText(), new JsonNodeOptions { PropertyNameCaseInsensitive = true });
        if (node is null) return default;
        Prune(node, typeof(T), options, log, asset, "");
        try
        {
            return node.Deserialize<T>(options);
        }
        catch (Exception e) when (IsReadError(e))
        {
            // Not a fault of one member: the asset as a whole has the wrong shape.
            throw new JsonException(firstError.Message, firstError);
        }
    }

    private static bool IsReadError(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException;

    private static void Prune(JsonNode node, Type type, JsonSerializerOptions options, Logger log, string asset, string where)
    {
        JsonTypeInfo info;
        try { info = options.GetTypeInfo(type); }
        catch (NotSupportedException) { return; }
        if (info.Kind == JsonTypeInfoKind.Object && node is JsonObject obj)
        {
            foreach (var (name, value) in obj.ToList())
            {
                var member = info.Properties.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));
                if (member is null) continue;
                var at = where.Length == 0 ? name : $"{where}.{name}";
                if (value is not null && IsContainer(value, member.PropertyType, options)) Prune(value, member.PropertyType, options, log, asset, at);
                if (Fails(value, member.PropertyType, options, out var error))
                {
                    log.Error($"data asset {asset}: {at}: {Shown(value)} cannot be read ({error}); that field keeps its default");
                    obj.Remove(name);
                }
            }
        }
        else if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element && node is JsonArray array)
        {
            for (int i = array.Count - 1; i >= 0; i--)
            {
                var item = array[i];
                var at = $"{where}[{i}]";
                if (item is not null && IsContainer(item, element, options)) Prune(item, element, options, log, asset, at);
                if (Fails(item, element, options, out var error))
                {
                    log.Error($"data asset {asset}: {at}: {Shown(item)} cannot be read ({error}); that entry is left out");
                    array.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>A JSON object read as a record, or a JSON array read as a list: its parts are pruned one by one.</summary>
    private static bool IsContainer(JsonNode value, Type type, JsonSerializerOptions options)
    {
        JsonTypeInfo info;
        try { info = options.GetTypeInfo(type); }
        catch (NotSupportedException) { return false; }
        return (info.Kind == JsonTypeInfoKind.Object && value is JsonObject)
            || (info.Kind == JsonTypeInfoKind.Enumerable && value is JsonArray);
    }

    private static string Shown(JsonNode? value)
    {
        var text = value?.ToJsonString() ?? "null";
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    // A JSON null is a value too: fine for a name or a list, not for a number or a flag.
    private static bool Fails(JsonNode? value, Type type, JsonSerializerOptions options, out string error)
    {
        try
        {
            if (value is null) JsonSerializer.Deserialize("null", type, options);
            else value.Deserialize(type, options);
            error = "";
            return false;
        }
        catch (Exception e) when (IsReadError(e))
        {
            error = e.Message;
            return true;
        }
    }
}
