using System.Text.Json;

namespace Tolvane.Engine.Content;

internal static partial class ValueCompiler
{
    /// <summary>Objects and components of the same template: GameObject, Transform, components, interfaces they implement.</summary>
    private static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// {"ref": "id"} or {"ref": "id/Child/Grandchild"}: an object of the same template by its id (and
    /// a path of child names below it). A component field takes the first component of its type on
    /// that object, or of the type named by "component".
    /// </summary>
    private static ValueFactory? CompileReference(Type type, JsonElement e, string where, CompileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var refElement) || refElement.ValueKind != JsonValueKind.String)
            return Fail(ctx, where, $"a {type.Name} field takes a reference {{\"ref\": \"id\"}}, got {JsonValues.Describe(e)}");
        var path = refElement.GetString()!.Trim().Trim('/');
        if (path.Length == 0) return Fail(ctx, where, "the reference names no id");

        Type wanted = type;
        if (e.TryGetProperty("component", out var compElement))
        {
            if (compElement.ValueKind != JsonValueKind.String) return Fail(ctx, where, "\"component\" takes a component type name");
            var named = ctx.Library.Catalog.Find(compElement.GetString()!, out var error);
            if (named is null) return Fail(ctx, where, error);
            if (type != typeof(GameObject) && type != typeof(Transform) && !type.IsAssignableFrom(named))
                return Fail(ctx, where, $"{named.Name} cannot go in a field of type {type.Name}");
            if (type == typeof(Component) || type.IsInterface || typeof(Component).IsAssignableFrom(type)) wanted = named;
        }
        ctx.ReferencedIds.Add((path.Split('/')[0], where));

        return scope =>
        {
            var target = scope.Resolve(path, where);
            if (target is null) return null;
            var obj = target as GameObject ?? ((Component)target).GameObject;
            if (type == typeof(GameObject)) return obj;
            if (type == typeof(Transform)) return obj.Transform;
            if (target is Component own && wanted.IsInstanceOfType(own)) return own;
            var found = obj.GetComponent(wanted);
            if (found is null) scope.Report(where, $"object '{obj.Name}' (\"{path}\") has no {wanted.Name} component; the field stays empty");
            return found;
        };
    }

    /// <summary>A plain class or struct written as an object, its members set by the same rules as a component's.</summary>
    private static ValueFactory? CompileObject(Type type, JsonElement e, string where, CompileContext ctx)
    {
        var fields = CompileFields(type, e, where, ctx, reserved: null);
        return scope =>
        {
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var field in fields) field.Apply(instance, scope);
            return instance;
        };
    }

    /// <summary>
    /// The fields of an object written in JSON. An unknown key is a warning and is skipped; keys that
    /// start with '$' are notes for designers; <paramref name="reserved"/> keys belong to the caller.
    /// </summary>
    public static List<FieldPlan> CompileFields(Type type, JsonElement e, string where, CompileContext ctx, ISet<string>? reserved)
    {
        var fields = new List<FieldPlan>();
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.StartsWith('$') || (reserved?.Contains(p.Name) ?? false)) continue;
            var fieldWhere = $"{where}.{p.Name}";
            var member = MemberBinder.Find(type, p.Name);
            if (member is null)
            {
                ctx.Report.Warning(fieldWhere, $"{type.Name} has no field '{p.Name}' that content can set; skipped");
                continue;
            }
            var factory = Compile(member.Type, p.Value, fieldWhere, ctx);
            if (factory is not null) fields.Add(new FieldPlan(member, factory, fieldWhere));
        }
        return fields;
    }

    /// <summary>Other kinds (records with constructors, dictionaries by number, dates) go through the data-asset reader.</summary>
    private static ValueFactory? CompileWithSerializer(Type type, JsonElement e, string where, CompileContext ctx)
    {
        var options = ctx.Library.DataOptions;
        var copy = e.Clone();
        try
        {
            JsonSerializer.Deserialize(copy, type, options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Fail(ctx, where, $"cannot read a {type.Name} from {JsonValues.Describe(e)}: {ex.Message}");
        }
        return _ => JsonSerializer.Deserialize(copy, type, options);
    }
}
