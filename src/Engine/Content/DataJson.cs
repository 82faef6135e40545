/*
 * Builds the serializer options that turn data asset JSON into records, and checks a file
 * afterwards for keys that no member took. The content library calls the builder through its
 * DataOptions property, reads the record with the result, then hands the same options to the key
 * check, so both see the same members. A contract modifier adds marked non-public members, while
 * converters handle vectors, rotations, colours, assets and templates. A converter that throws
 * JsonException sends the asset to DataRepair, which retries it member by member; one that returns
 * null only leaves that value empty.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tolvane.Engine.Content;

/// <summary>
/// The reader settings for data assets: names in any case, public fields and members marked
/// <see cref="SerializeFieldAttribute"/>, comments and trailing commas, enums by name, the engine's
/// vectors, rotations and colours in the same spellings templates use, asset paths for registered
/// asset kinds, and template addresses for template fields.
/// </summary>
internal static class DataJson
{
    /// <summary>
    /// The serializer caches what it learns about a type in the options object, including which
    /// converter it picked. An asset kind registered later would not reach types already seen, so
    /// the library calls this again whenever the asset registry's version changes.
    /// </summary>
    public static JsonSerializerOptions Create(ContentLibrary library)
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddSerializedMembers } },
        };
        // Whole numbers are still accepted for enums besides names, which is this converter's
        // default.
        options.Converters.Add(new JsonStringEnumConverter());
        // Without these converters IncludeFields would make the serializer read a vector as an
        // object with X and Y keys, and the spellings JsonValues reads would fail.
        options.Converters.Add(new ValueConverter<Vector2>(JsonValues.ReadVector2, (w, v) => WriteFloats(w, v.X, v.Y)));
        options.Converters.Add(new ValueConverter<Vector3>(JsonValues.ReadVector3, (w, v) => WriteFloats(w, v.X, v.Y, v.Z)));
        options.Converters.Add(new ValueConverter<Vector4>(JsonValues.ReadVector4, (w, v) => WriteFloats(w, v.X, v.Y, v.Z, v.W)));
        options.Converters.Add(new ValueConverter<Quaternion>(JsonValues.ReadRotation, (w, q) => WriteFloats(w, q.X, q.Y, q.Z, q.W)));
        options.Converters.Add(new ValueConverter<Color>(JsonValues.ReadColor, (w, c) => WriteFloats(w, c.R, c.G, c.B, c.A)));
        options.Converters.Add(new AssetConverterFactory(library));
        options.Converters.Add(new TemplateConverter(library));
        return options;
    }

    private static void WriteFloats(Utf8JsonWriter writer, params float[] values)
    {
        // Vector2(1, 2.5) becomes [1,2.5]. The writer throws ArgumentException for NaN or
        // infinity.
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    /// <summary>Adds non-public fields and properties marked [SerializeField], named without a leading underscore.</summary>
    private static void AddSerializedMembers(JsonTypeInfo info)
    {
        // Only object contracts take added properties; lists, dictionaries and types with their
        // own converter leave here.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is asked for its own members. Starting at the most derived type lets its member
        // win when a base has one of the same name.
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetFields(flags).Cast<MemberInfo>().Concat(t.GetProperties(flags)))
            {
                if (!member.IsDefined(typeof(SerializeFieldAttribute), true)) continue;
                var name = member.Name.TrimStart('_');
                // A read-only property of the same name ("SoftCurrency" over "_softCurrency") only shows
                // the field; the field is what content sets.
                var existing = info.Properties.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
                if (existing is not null)
                {
                    // A member that can already be set stays. Two properties whose names differ
                    // only in case would collide, because names are matched without regard to
                    // case.
                    if (existing.Set is not null) continue;
                    info.Properties.Remove(existing);
                }
                // Readonly fields, properties lacking a getter or setter, and indexers match
                // neither case and are not added.
                switch (member)
                {
                    case FieldInfo { IsInitOnly: false } f:
                        var pf = info.CreateJsonPropertyInfo(f.FieldType, name);
                        pf.Get = f.GetValue;
                        pf.Set = f.SetValue;
                        info.Properties.Add(pf);
                        break;
                    case PropertyInfo { CanRead: true, CanWrite: true } p when p.GetIndexParameters().Length == 0:
                        var pp = info.CreateJsonPropertyInfo(p.PropertyType, name);
                        pp.Get = p.GetValue;
                        pp.Set = p.SetValue;
                        info.Properties.Add(pp);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Gives null on success, otherwise the reason the value could not be read.
    /// </summary>
    internal delegate string? Reader<T>(JsonElement e, out T value);

    private sealed class ValueConverter<T>(Reader<T> read, Action<Utf8JsonWriter, T> write) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // ParseValue consumes the whole value, nested parts included, and leaves the reader on
            // its last token, as the serializer demands of a converter.
            using var doc = JsonDocument.ParseValue(ref reader);
            var error = read(doc.RootElement, out var value);
            if (error is not null) throw new JsonException($"{typeof(T).Name}: {error}");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => write(writer, value);
    }

    /// <summary>A registered asset kind read from a content path or {"asset": path}.</summary>
    private sealed class AssetConverterFactory(ContentLibrary library) : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => library.Assets.IsAssetType(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(AssetConverter<>).MakeGenericType(typeToConvert), library)!;
    }

    private sealed class AssetConverter<T>(ContentLibrary library) : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            var e = doc.RootElement;
            if (e.ValueKind == JsonValueKind.Null) return null;
            // Both "Audio/Click" and {"asset": "Audio/Click"} give the path. The key must be lower
            // case here, since TryGetProperty compares exactly; a number or {"asset": 5} ends in
            // the exception below.
            string? path = e.ValueKind == JsonValueKind.String ? e.GetString()
                : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            if (path is null) throw new JsonException($"a {typeof(T).Name} is a content path or {{\"asset\": path}}, not {JsonValues.Describe(e)}");
            var asset = library.Assets.Load(typeof(T), path, out var error);
            // A missing asset leaves the one entry empty; the rest of the record is still good.
            if (asset is null) library.Runtime.Log.Error($"data asset {library.CurrentDataAsset}: {error}; left empty");
            return (T?)asset;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteNullValue();
    }

    /// <summary>
    /// Applies only to members declared as exactly IObjectTemplate, because the base CanConvert
    /// compares types for equality.
    /// </summary>
    private sealed class TemplateConverter(ContentLibrary library) : JsonConverter<IObjectTemplate>
    {
        public override IObjectTemplate? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("a template is written as its address");
            // A template that cannot be loaded is logged by the library and comes back as null, so
            // the record around it still reads.
            return library.LoadTemplate(reader.GetString()!);
        }

        public override void Write(Utf8JsonWriter writer, IObjectTemplate value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value is PrefabTemplate p ? p.Address : value.Name);
    }

    /// <summary>Warns about keys a record has no member for (a misspelt key would otherwise be lost without a word).</summary>
    public static void WarnUnknownKeys(JsonElement e, Type type, JsonSerializerOptions options, Logger log, string asset, string where)
    {
        JsonTypeInfo info;
        try { info = options.GetTypeInfo(type); }
        catch (NotSupportedException) { return; } // a kind with its own converter has no members to check
        // A type with its own converter, such as Vector3, has kind None and passes through both
        // branches unchecked. Dictionaries do too, so their keys are not reported.
        if (info.Kind == JsonTypeInfoKind.Object && e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name.StartsWith('$')) continue;   // a designer's note, as in templates
                var at = where.Length == 0 ? p.Name : $"{where}.{p.Name}";
                var member = info.Properties.FirstOrDefault(m => string.Equals(m.Name, p.Name, StringComparison.OrdinalIgnoreCase));
                // An unknown key gets one warning and nothing beneath it is visited. A known one
                // is followed with its declared type.
                if (member is null) log.Warning($"data asset {asset}: {at}: {type.Name} has no member of that name; skipped");
                else WarnUnknownKeys(p.Value, member.PropertyType, options, log, asset, at);
            }
        }
        else if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element && e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            // The index extends the path, so a misspelt key in the third entry of Items is
            // reported as Items[2].Csot.
            foreach (var item in e.EnumerateArray()) WarnUnknownKeys(item, element, options, log, asset, $"{where}[{i++}]");
        }
    }
}
