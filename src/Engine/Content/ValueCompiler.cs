/*
 * Works in two phases: Compile checks a JSON value while a template is read and picks a factory by
 * the member's type, and that factory runs later, once per build, with the build's scope. Arrays,
 * lists, dictionaries and plain objects call back into Compile for their parts, so nesting follows
 * the JSON. A value that fails is reported through the context and yields a null factory, which
 * callers leave out instead of stopping. Along the way the context gathers the templates and
 * object ids the values name.
 */
using System.Numerics;
using System.Text.Json;

namespace Tolvane.Engine.Content;

/// <summary>What compiling the values of one template file needs and collects.</summary>
internal sealed class CompileContext(ContentLibrary library, ContentReport report)
{
    public ContentLibrary Library { get; } = library;
    public ContentReport Report { get; } = report;

    /// <summary>Templates this file names (nested or in fields), loaded with it.</summary>
    public List<(string Key, string Where)> Dependencies { get; } = new();

    /// <summary>Object and component ids declared in the file, with where each was declared.</summary>
    public Dictionary<string, string> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>Object ids that references name, checked once the file is read.</summary>
    public List<(string Id, string Where)> ReferencedIds { get; } = new();
}

/// <summary>
/// Turns a JSON value into a factory for a member of a given type, checking the value once when the
/// template is read. Errors name the place in the file; the field is then left at its default.
/// </summary>
internal static partial class ValueCompiler
{
    /// <summary>
    /// A null result means the value was refused and already reported; a factory that returns null
    /// is a valid value that clears the field. The tests run from special to general, and several
    /// types would match more than one, so their order decides the outcome.
    /// </summary>
    public static ValueFactory? Compile(Type type, JsonElement e, string where, CompileContext ctx)
    {
        // An int? field given 5 compiles as int, and null is accepted here before the value-type
        // check below can refuse it.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? Constant(null) : Compile(underlying, e, where, ctx);

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Handled before the type tests, so null clears a string, list, asset or reference
            // field without reaching their readers.
            if (!type.IsValueType) return Constant(null);
            return Fail(ctx, where, $"{type.Name} cannot be null");
        }

        if (ctx.Library.Assets.IsAssetType(type)) return CompileAsset(type, e, where, ctx);
        if (type == typeof(IObjectTemplate) || type == typeof(PrefabTemplate)) return CompileTemplateReference(e, where, ctx);
        // Refused here because object has a parameterless constructor: a JSON object would
        // otherwise pass CanCreate and produce a bare object.
        if (type == typeof(object)) return Fail(ctx, where, "a field of type object cannot be set from content");

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? Constant(e.GetString()) : Fail(ctx, where, $"expected text, got {JsonValues.Describe(e)}");
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? Constant(e.GetBoolean()) : Fail(ctx, where, $"expected true or false, got {JsonValues.Describe(e)}");
        if (type.IsEnum)
            return Result(JsonValues.ReadEnum(e, type, out var enumValue), enumValue, where, ctx);
        if (IsNumber(type)) return CompileNumber(type, e, where, ctx);

        // Arguments are evaluated left to right, so the reader has filled the out variable before
        // it is passed on; when there is an error, Result ignores it.
        if (type == typeof(Vector2)) return Result(JsonValues.ReadVector2(e, out var v2), v2, where, ctx);
        if (type == typeof(Vector3)) return Result(JsonValues.ReadVector3(e, out var v3), v3, where, ctx);
        if (type == typeof(Vector4)) return Result(JsonValues.ReadVector4(e, out var v4), v4, where, ctx);
        if (type == typeof(Quaternion)) return Result(JsonValues.ReadRotation(e, out var q), q, where, ctx);
        if (type == typeof(Color)) return Result(JsonValues.ReadColor(e, out var c), c, where, ctx);

        // Collections must be tested before references: IsReferenceType accepts any interface, so
        // an IReadOnlyList<int> field would otherwise demand a {"ref": ...} object.
        if (type.IsArray && type.GetArrayRank() == 1) return CompileArray(type.GetElementType()!, e, where, ctx);
        if (ListElementType(type) is { } element) return CompileList(element, e, where, ctx);
        if (DictionaryValueType(type) is { } dictValue) return CompileDictionary(dictValue, e, where, ctx);

        if (IsReferenceType(type)) return CompileReference(type, e, where, ctx);
        if (e.ValueKind == JsonValueKind.Object && CanCreate(type)) return CompileObject(type, e, where, ctx);
        // Only classes are stopped here; a struct written as text, such as a DateTime, still goes
        // on to the serializer.
        if (e.ValueKind == JsonValueKind.String && !type.IsValueType)
            return Fail(ctx, where, $"a {type.Name} cannot be made from a text; if {type.Name} is an asset kind, no loader is registered for {type.Name} assets");
        return CompileWithSerializer(type, e, where, ctx);
    }

    /// <summary>
    /// Every build receives the same captured object, so pass only immutable values or ones meant
    /// to be shared, such as loaded assets. Anything a build may change needs a factory that
    /// creates it.
    /// </summary>
    public static ValueFactory Constant(object? value) => _ => value;

    /// <summary>
    /// Returns null so that a caller can report and give up in one return statement.
    /// </summary>
    private static ValueFactory? Fail(CompileContext ctx, string where, string message)
    {
        ctx.Report.Error(where, message + "; the field keeps its default");
        return null;
    }

    private static ValueFactory? Result(string? error, object value, string where, CompileContext ctx) =>
        error is null ? Constant(value) : Fail(ctx, where, error);

    /// <summary>
    /// Types added here must be ones Convert.ChangeType can produce from a long or double, or have
    /// their own branch in CompileNumber.
    /// </summary>
    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte)
        || t == typeof(ulong) || t == typeof(decimal);

    private static ValueFactory? CompileNumber(Type type, JsonElement e, string where, CompileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number) return Fail(ctx, where, $"expected a number, got {JsonValues.Describe(e)}");
        if (type == typeof(float)) return Constant((float)e.GetDouble());
        if (type == typeof(double)) return Constant(e.GetDouble());
        if (type == typeof(decimal)) return Constant(e.GetDecimal());
        double d = e.GetDouble();
        // Convert.ChangeType rounds, so without this check 2.5 would silently become 2 in an int
        // field. 3.0 and 1e3 pass as whole.
        if (d != Math.Floor(d)) return Fail(ctx, where, $"{e.GetRawText()} is not a whole number, which {type.Name} needs");
        try
        {
            // The long path keeps integers exact beyond the 53 bits a double holds. Text such as
            // 3.0, or a number outside long's range, takes the double path. Either conversion
            // throws on overflow, so 300 for a byte ends in the catch below.
            object value = e.TryGetInt64(out var whole) ? Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture)
                : Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture);
            return Constant(value);
        }
        catch (OverflowException)
        {
            return Fail(ctx, where, $"{e.GetRawText()} does not fit in {type.Name}");
        }
    }

    private static ValueFactory? CompileAsset(Type type, JsonElement e, string where, CompileContext ctx)
    {
        string? path = e.ValueKind == JsonValueKind.String ? e.GetString()
            : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
        if (path is null) return Fail(ctx, where, $"a {type.Name} field takes a content path (\"Audio/Click\") or {{\"asset\": path}}, got {JsonValues.Describe(e)}");
        // Loaded while the template is read, so a failure is reported against this field, and all
        // builds share the one asset.
        var asset = ctx.Library.Assets.Load(type, path, out var error);
        return asset is null ? Fail(ctx, where, error) : Constant(asset);
    }

    private static ValueFactory? CompileTemplateReference(JsonElement e, string where, CompileContext ctx)
    {
        string? address = e.ValueKind == JsonValueKind.String ? e.GetString()
            : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (address is null) return Fail(ctx, where, $"a template field takes an address (\"Prefabs/SmokePuff\") or {{\"template\": address}}, got {JsonValues.Describe(e)}");
        if (!ContentAddress.TryNormalize(address, out var key, out var error)) return Fail(ctx, where, $"bad template address '{address}': {error}");
        // The same normalized key is recorded as a dependency and used for the lookup at build
        // time, so the template has to be cached under it before a build runs.
        ctx.Dependencies.Add((key, where));
        var library = ctx.Library;
        // Resolved at build time from the cache, so a template may name itself (a spawner of its own kind).
        return scope => library.CachedTemplate(key);
    }

    private static ValueFactory? CompileArray(Type element, JsonElement e, string where, CompileContext ctx)
    {
        var items = CompileItems(element, e, where, ctx);
        // Null means the JSON was not an array, and the field keeps its default; an empty JSON
        // array still produces an empty array.
        if (items is null) return null;
        return scope =>
        {
            // Sized by the elements that compiled, so [1, "x", 3] for an int[] gives {1, 3}, with
            // later elements moving up.
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i](scope), i);
            return array;
        };
    }

    private static ValueFactory? CompileList(Type element, JsonElement e, string where, CompileContext ctx)
    {
        var items = CompileItems(element, e, where, ctx);
        if (items is null) return null;
        // A List<T> is built even when the field is declared as an interface; the non-generic
        // IList lets boxed items be added without knowing T.
        var listType = typeof(List<>).MakeGenericType(element);
        return scope =>
        {
            var list = (System.Collections.IList)Activator.CreateInstance(listType, items.Count)!;
            foreach (var item in items) list.Add(item(scope));
            return list;
        };
    }

    /// <summary>Element factories; an element that fails is reported and left out.</summary>
    private static List<ValueFactory>? CompileItems(Type element, JsonElement e, string where, CompileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) { Fail(ctx, where, $"expected an array, got {JsonValues.Describe(e)}"); return null; }
        var items = new List<ValueFactory>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index advances for refused elements too, so reported places match positions in
            // the JSON.
            var f = Compile(element, item, $"{where}[{i++}]", ctx);
            if (f is not null) items.Add(f);
        }
        return items;
    }

    private static ValueFactory? CompileDictionary(Type valueType, JsonElement e, string where, CompileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(ctx, where, $"expected an object, got {JsonValues.Describe(e)}");
        var entries = new List<(string Key, ValueFactory Value)>();
        foreach (var p in e.EnumerateObject())
            if (Compile(valueType, p.Value, $"{where}.{p.Name}", ctx) is { } f) entries.Add((p.Name, f));
        var dictType = typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType);
        return scope =>
        {
            var dict = (System.Collections.IDictionary)Activator.CreateInstance(dictType)!;
            // The indexer lets the last of two equal keys win, where Add would throw: {"a": 1,
            // "a": 2} gives 2.
            foreach (var (key, value) in entries) dict[key] = value(scope);
            return dict;
        };
    }

    /// <summary>
    /// Matches only List&lt;T&gt; and interfaces it implements, because CompileList always supplies
    /// a List&lt;T&gt;; a type added here must accept one.
    /// </summary>
    private static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        bool listLike = def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>);
        return listLike ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Only string keys qualify, since JSON property names are used as keys unconverted.
    /// </summary>
    private static Type? DictionaryValueType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        bool dictLike = def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>);
        return dictLike && t.GetGenericArguments()[0] == typeof(string) ? t.GetGenericArguments()[1] : null;
    }

    /// <summary>
    /// Structs pass without a declared constructor. Classes need a parameterless one, and a
    /// non-public one counts because CompileObject creates instances with nonPublic set.
    /// </summary>
    private static bool CanCreate(Type t) =>
        !t.IsAbstract && !t.IsInterface && (t.IsValueType || t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null);
}
