/*
 * Converts colours between JSON and Color, singly and as arrays. Read picks the form from the
 * current token: a string goes to the hex parser, an array or object to its own helper, which
 * leaves the reader on the closing token. The array converter passes each element to one shared
 * colour converter, so a list may mix the forms.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reads a colour of a data asset written the ways designers write them: "#RRGGBB" or "#RRGGBBAA",
/// an array [r, g, b] or [r, g, b, a] of floats from 0 to 1, or an object with r, g, b and a.
/// Writes "#RRGGBBAA".
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                var text = reader.GetString() ?? "";
                if (Color.TryParseHex(text, out var parsed)) return parsed;
                throw new JsonException($"'{text}' is not a colour: write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            case JsonTokenType.StartArray:
                return ReadArray(ref reader);
            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            default:
                throw new JsonException($"a colour cannot be read from a {reader.TokenType}");
        }
    }

    private static Color ReadArray(ref Utf8JsonReader reader)
    {
        // Alpha starts at 1, so [1, 0.5, 0] gives an opaque colour; numbers are stored without
        // being clamped to 0 to 1.
        Span<float> parts = stackalloc float[4] { 0, 0, 0, 1 };
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before the store, since a fifth number would run past the four-slot span.
            if (count == 4) throw new JsonException("a colour array has at most four numbers");
            parts[count++] = reader.GetSingle();
        }
        if (count < 3) throw new JsonException("a colour array needs at least three numbers");
        return new Color(parts[0], parts[1], parts[2], parts[3]);
    }

    private static Color ReadObject(ref Utf8JsonReader reader)
    {
        // Members left out keep these values, so an object with only r at 1 is opaque red; a
        // repeated member takes its last value.
        var c = new Color(0, 0, 0, 1);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // Lowercasing lets "R" match "r"; the read that follows moves from the name to its
            // value.
            var name = reader.GetString()?.ToLowerInvariant();
            reader.Read();
            float v = reader.GetSingle();
            switch (name)
            {
                case "r": c.R = v; break;
                case "g": c.G = v; break;
                case "b": c.B = v; break;
                case "a": c.A = v; break;
                default: throw new JsonException($"a colour has no member '{name}'");
            }
        }
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Clamping first keeps each channel within two hex digits. For example 0.5 becomes 127.5,
        // rounds to 128 and is written as 80, so fractions come back only to the nearest of 256
        // steps.
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        writer.WriteStringValue($"#{Byte(value.R):X2}{Byte(value.G):X2}{Byte(value.B):X2}{Byte(value.A):X2}");
    }
}

/// <summary>A list of colours of a data asset, each read by <see cref="ColorJsonConverter"/>.</summary>
public sealed class ColorArrayJsonConverter : JsonConverter<Color[]>
{
    private static readonly ColorJsonConverter Element = new();

    public override Color[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a list of colours must be a JSON array");
        var list = new List<Color>();
        // Element.Read consumes a nested array up to its own closing bracket, so the EndArray
        // tested here is the outer one.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(Element.Read(ref reader, typeof(Color), options));
        return list.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, Color[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value) Element.Write(writer, c, options);
        writer.WriteEndArray();
    }
}
