/*
 * Turns JSON content into objects through one shared set of serializer options. Load finds and
 * reads the file, and the serializer calls back into the two private converters whenever it meets
 * a colour or a vector. Both converters take their numbers from ReadFloats and report bad input by
 * throwing JsonException. Load catches that and logs it, so code that uses Options directly has to
 * handle the exception itself.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Reads the drawing module's content files (effect presets, materials): colours as
/// [r, g, b, a] or "#RRGGBB[AA]", vectors as [x, y, z], enums by name, fields by camelCase name.
/// A missing or malformed file gives null and one error line naming the file and the reason.
/// </summary>
public static class RenderJson
{
    /// <summary>
    /// IncludeFields is needed because types such as ParticleSettings keep their data in public
    /// fields, which the serializer otherwise skips without an error. The options become read-only
    /// once first used, so converters must be added here.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new ColorConverter(), new Vector3Converter(), new JsonStringEnumConverter() },
    };

    /// <summary>Reads content file <paramref name="resourcePath"/> + ".json" under <paramref name="contentRoot"/>.</summary>
    public static T? Load<T>(string contentRoot, string resourcePath, Logger log) where T : class
    {
        // The extension is always appended, so "Effects/smoke" finds Effects/smoke.json, while
        // "Effects/smoke.json" would look for smoke.json.json.
        var path = Path.Combine(contentRoot, resourcePath.Replace('\\', '/') + ".json");
        if (!File.Exists(path))
        {
            log.Error($"{typeof(T).Name} {resourcePath} is missing: no file {path}");
            return null;
        }
        try
        {
            // A file holding just the word null deserializes without an error, so the throw sends
            // it down the malformed path and gets it logged.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or InvalidOperationException or FormatException)
        {
            log.Error($"{typeof(T).Name} {resourcePath} ({path}) is malformed: {e.Message}");
            return null;
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString() ?? "";
                return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }
            // Alpha is optional: [1, 0.5, 0] becomes an opaque colour with alpha 1.
            var v = ReadFloats(ref reader, 3, 4, "a colour");
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }

        /// <summary>
        /// Writes four numbers even for a colour that was read from hex text, in the order Read
        /// expects.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.R); writer.WriteNumberValue(value.G); writer.WriteNumberValue(value.B); writer.WriteNumberValue(value.A);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 3, 3, "a vector [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private static float[] ReadFloats(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {what} as an array of numbers");
        var list = new List<float>(4);
        // Stops with the reader on the closing bracket, where the serializer requires a converter
        // to leave it. A nested array, string or null inside is refused at once.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected numbers in {what}");
            list.Add(reader.GetSingle());
        }
        // For a colour given as [1, 2] the message reads "a colour needs 3-4 numbers, not 2";
        // equal limits print as a single number.
        if (list.Count < min || list.Count > max) throw new JsonException($"{what} needs {min}{(max > min ? "-" + max : "")} numbers, not {list.Count}");
        return list.ToArray();
    }
}
