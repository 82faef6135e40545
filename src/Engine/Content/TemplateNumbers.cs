using System.Globalization;
using System.Text.Json;

namespace Tolvane.Engine.Content;

/// <summary>
/// Looks at every number of a template before anything of it is built. A number the game cannot
/// hold (beyond the range of a 32-bit float, which would become infinity) or a position or scale
/// no level could hold (farther than <see cref="MaxPlace"/> from zero) makes the whole template
/// malformed: such a value is a typing slip or a damaged file, and building a level around it
/// would hand the physics a world it cannot simulate.
/// </summary>
internal static class TemplateNumbers
{
    /// <summary>The largest magnitude a position or scale may have: levels span tens of metres.</summary>
    public const double MaxPlace = 1e6;

    /// <summary>Throws <see cref="MalformedTemplateException"/> naming the first bad number's place.</summary>
    public static void Check(JsonElement root, string rootName) => Walk(root, rootName, placeKey: false);

    private static void Walk(JsonElement e, string where, bool placeKey)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                CheckNumber(e, where, placeKey);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Walk(item, $"{where}[{i++}]", placeKey);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name.StartsWith('$')) continue;
                    bool place = placeKey || IsPlaceKey(p.Name);
                    int n = 0;
                    // Places read like the template's other error lines: children by name, components by type.
                    if (p.Name == "children" && p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var child in p.Value.EnumerateArray()) Walk(child, $"{where}/{Label(child, "name", $"children[{n++}]")}", place);
                    else if (p.Name == "components" && p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var c in p.Value.EnumerateArray()) Walk(c, $"{where}.components[{n++}]({Label(c, "type", "?")})", place);
                    else Walk(p.Value, $"{where}.{p.Name}", place);
                }
                break;
        }
    }

    private static void CheckNumber(JsonElement e, string where, bool placeKey)
    {
        // Beyond double's range the reader gives no value at all; beyond float's it gives infinity.
        bool read = e.TryGetDouble(out double d);
        if (!read || !double.IsFinite(d) || !float.IsFinite((float)d))
            throw new MalformedTemplateException($"{where}: {e.GetRawText()} is too large for any value the game holds");
        if (placeKey && Math.Abs(d) > MaxPlace)
            throw new MalformedTemplateException($"{where}: {e.GetRawText()} is farther than {MaxPlace.ToString("0e0", CultureInfo.InvariantCulture)} from zero, more than any level could hold");
    }

    // Positions and scales of objects, and fields named for them ("startPosition", "localScale").
    private static bool IsPlaceKey(string name) =>
        name.EndsWith("position", StringComparison.OrdinalIgnoreCase) || name.EndsWith("scale", StringComparison.OrdinalIgnoreCase);

    private static string Label(JsonElement e, string key, string otherwise) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!
        : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()!
        : otherwise;
}

/// <summary>A template refused as a whole; the message names the place in the file and the reason.</summary>
internal sealed class MalformedTemplateException(string message) : JsonException(message);
