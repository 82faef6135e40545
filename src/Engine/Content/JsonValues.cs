/*
 * Converts hand-written JSON values into vectors, rotations, colours and enum values. Numbers in
 * arrays or objects go through ReadFloats, which fills a small stack buffer that the vector,
 * rotation and colour readers turn into their own types; ReadEnum goes through CombineNames
 * instead. Failures come back as text, so a caller such as TemplateParser can add the place in the
 * file and read on. The out value is assigned even on failure and may be half filled, so use it
 * only when the returned error is null.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tolvane.Engine.Content;

/// <summary>
/// Reads the value kinds designers write by hand (vectors, rotations, colours, enums by name) from
/// JSON. Shared by templates and data assets so both accept the same spellings. Each reader returns
/// null on success and a sentence saying what was wrong otherwise.
/// </summary>
internal static class JsonValues
{
    /// <summary>
    /// Fills the first count slots of into. An array must hold exactly count numbers, while an
    /// object may leave members out. Both into and names need at least count entries.
    /// </summary>
    public static string? ReadFloats(JsonElement e, int count, Span<float> into, string[] names)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != count) return $"expected {count} numbers, got {e.GetArrayLength()}";
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) return $"expected a number at [{i}], got {Describe(item)}";
                into[i++] = (float)item.GetDouble();
            }
            return null;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Members left out of an object read as zero: with count 3, {"y": 2} gives 0, 2, 0.
            for (int i = 0; i < count; i++) into[i] = 0f;
            foreach (var p in e.EnumerateObject())
            {
                // Only the first count names are searched, so "z" is refused for a Vector2
                // although the table holds it. A member written twice keeps its last value.
                int i = Array.FindIndex(names, 0, count, n => string.Equals(n, p.Name, StringComparison.OrdinalIgnoreCase));
                if (i < 0) return $"unknown member '{p.Name}' (expected {string.Join(", ", names.Take(count))})";
                if (p.Value.ValueKind != JsonValueKind.Number) return $"expected a number for '{p.Name}', got {Describe(p.Value)}";
                into[i] = (float)p.Value.GetDouble();
            }
            return null;
        }
        return $"expected an array of {count} numbers, got {Describe(e)}";
    }

    private static readonly string[] Xyzw = ["x", "y", "z", "w"];
    private static readonly string[] Rgba = ["r", "g", "b", "a"];

    public static string? ReadVector2(JsonElement e, out Vector2 v)
    {
        Span<float> f = stackalloc float[2];
        var error = ReadFloats(e, 2, f, Xyzw);
        v = new Vector2(f[0], f[1]);
        return error;
    }

    public static string? ReadVector3(JsonElement e, out Vector3 v)
    {
        Span<float> f = stackalloc float[3];
        var error = ReadFloats(e, 3, f, Xyzw);
        v = new Vector3(f[0], f[1], f[2]);
        return error;
    }

    public static string? ReadVector4(JsonElement e, out Vector4 v)
    {
        Span<float> f = stackalloc float[4];
        var error = ReadFloats(e, 4, f, Xyzw);
        v = new Vector4(f[0], f[1], f[2], f[3]);
        return error;
    }

    /// <summary>Scale: one number for all three axes, or three numbers.</summary>
    public static string? ReadScale(JsonElement e, out Vector3 v)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            float s = (float)e.GetDouble();
            v = new Vector3(s);
            return null;
        }
        return ReadVector3(e, out v);
    }

    /// <summary>Three numbers are Euler degrees (applied z, x, y); four are x, y, z, w.</summary>
    public static string? ReadRotation(JsonElement e, out Quaternion q)
    {
        q = Quaternion.Identity;
        // Four numbers, or an object with a "w", mean a quaternion; the rest is tried as Euler
        // degrees. So [0, 90, 0] is a turn of 90 degrees, and {"w": 1} is the identity because x,
        // y and z read as zero.
        bool four = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() == 4
            : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("w", out _);
        if (four)
        {
            var error = ReadVector4(e, out var v);
            if (error is not null) return error;
            // Normalizing divides by the length, so four zeros would give NaN. The limit is on the
            // squared length and means a length of 1e-6. Longer input need not be normalized: [0,
            // 2, 0, 2] becomes about [0, 0.707, 0, 0.707].
            if (v.LengthSquared() < 1e-12f) return "a rotation of four zeros is no rotation";
            q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
            return null;
        }
        var eulerError = ReadVector3(e, out var euler);
        if (eulerError is not null) return eulerError + " (Euler degrees) or four (a quaternion)";
        q = Mathf.Euler(euler);
        return null;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", a colour name ("white"), or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static string? ReadColor(JsonElement e, out Color c)
    {
        c = Color.White;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!.Trim();
            if (s.StartsWith('#')) return Color.TryParseHex(s, out c) ? null : $"'{s}' is not a colour: use #RRGGBB or #RRGGBBAA";
            // Colour names are the public static properties of Color, in any case; the type check
            // below keeps out static properties of another type.
            var named = typeof(Color).GetProperty(s, BindingFlags.Public | BindingFlags.Static | BindingFlags.IgnoreCase);
            if (named?.PropertyType == typeof(Color)) { c = (Color)named.GetValue(null)!; return null; }
            return $"'{s}' is not a colour: use #RRGGBB, #RRGGBBAA or a name such as white";
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var error3 = ReadVector3(e, out var rgb);
            c = new Color(rgb.X, rgb.Y, rgb.Z, 1f);
            return error3;
        }
        // Without "a" only three members are read and alpha is set to 1, because ReadFloats would
        // fill a missing alpha with 0. {"r": 1} becomes (1, 0, 0, 1).
        if (e.ValueKind == JsonValueKind.Object && !e.TryGetProperty("a", out _))
        {
            Span<float> f = stackalloc float[3];
            var errorObj = ReadFloats(e, 3, f, Rgba);
            c = new Color(f[0], f[1], f[2], 1f);
            return errorObj;
        }
        // Wrong kinds and wrong array lengths also end up here, so their error asks for four
        // numbers.
        Span<float> rgba = stackalloc float[4];
        var error = ReadFloats(e, 4, rgba, Rgba);
        c = new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        return error;
    }

    /// <summary>An enum by name (any case), flags as "A, B", "A | B" or ["A", "B"], or by number.</summary>
    public static string? ReadEnum(JsonElement e, Type enumType, out object value)
    {
        value = Enum.ToObject(enumType, 0);
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // A whole number is taken without looking for a name that has it, so combined
                // flags can be written as one number.
                if (!e.TryGetInt64(out var n)) return $"{e.GetRawText()} is not a whole number";
                value = Enum.ToObject(enumType, n);
                return null;
            case JsonValueKind.String:
                return CombineNames(enumType, e.GetString()!.Split(',', '|'), out value);
            case JsonValueKind.Array:
                var names = new List<string>();
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) return $"expected names of {enumType.Name}, got {Describe(item)}";
                    names.Add(item.GetString()!);
                }
                return CombineNames(enumType, names, out value);
            default:
                return $"expected a name of {enumType.Name}, got {Describe(e)}";
        }
    }

    private static string? CombineNames(Type enumType, IEnumerable<string> names, out object value)
    {
        value = Enum.ToObject(enumType, 0);
        // Blank parts are dropped, so "A, , B" counts as two names and "A," as one.
        var parts = names.Select(n => n.Trim()).Where(n => n.Length > 0).ToList();
        if (parts.Count == 0) return $"no name of {enumType.Name} given";
        if (parts.Count > 1 && !enumType.IsDefined(typeof(FlagsAttribute), false))
            return $"{enumType.Name} is not a set of flags, so it takes one name";
        long bits = 0;
        foreach (var part in parts)
        {
            // Matching the declared names first keeps out numbers written as text, such as "3",
            // which Enum.Parse alone would accept.
            var match = Enum.GetNames(enumType).FirstOrDefault(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase));
            if (match is null) return $"'{part}' is not a {enumType.Name} (one of {string.Join(", ", Enum.GetNames(enumType))})";
            // Flags worth 1 and 4 combine to 5; a single name keeps its own value.
            bits |= Convert.ToInt64(Enum.Parse(enumType, match), System.Globalization.CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(enumType, bits);
        return null;
    }

    /// <summary>A short description of a JSON value for error lines.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// A text of 41 characters becomes its first 37 and three dots, 40 in all.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
