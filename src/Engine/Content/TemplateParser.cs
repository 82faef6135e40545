/*
 * Turns a template's JSON text into a tree of NodePlan objects, from which TemplateBuilder later
 * makes the game objects. Parse throws for a file it must refuse, then ParseNode reads the root
 * and reaches the levels below through ParseChildren, while ParseComponent and ParseOverride make
 * the component and override plans. One CompileContext travels through the whole read and gathers
 * declared ids, nested template addresses and reported problems; the where text grows with depth
 * to name the place in the file. Smaller mistakes are reported and the read goes on. References
 * are checked last, when the ids of the whole file are known.
 */
using System.Text.Json;

namespace Tolvane.Engine.Content;

/// <summary>
/// Reads a template file into a plan of objects. The file is one object:
/// <code>
/// { "name": "Room1", "tag": "Untagged", "active": true, "id": "room",
///   "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": 1,
///   "components": [ { "type": "Room", "id": "rules", "enabled": true, "doors": [ { "ref": "door1" } ] } ],
///   "children": [
///     { "name": "Door 1", "id": "door1", "components": [ { "type": "Door" } ] },
///     { "template": "Prefabs/Crate", "name": "Crate A", "position": [1, 0, 4],
///       "overrides": { "": { "Breakable": { "health": 5 } }, "Lid/Label": { "active": false } } } ] }
/// </code>
/// Rotation is Euler degrees (z, then x, then y) or a quaternion [x, y, z, w]; scale one number or three.
/// "template" makes the object an instance of another template; "overrides" then change objects
/// inside it by path of child names ("" is its root): object properties by their keys, component
/// fields under the component's type name, and "components" and "children" to add there. Ids are local to the file. Keys starting with '$' are
/// notes and are ignored. Anything else unknown is reported and skipped; only a file that is not
/// JSON, whose top is not an object, or that holds a number no game value could hold (see
/// <see cref="TemplateNumbers"/>), is refused as a whole.
/// </summary>
internal static class TemplateParser
{
    /// <summary>
    /// With its default options JsonDocument.Parse throws on a comment or a trailing comma; these
    /// let both through.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled" };

    /// <summary>The plan of a file's text. Throws <see cref="JsonException"/> for a file that is not a template.</summary>
    public static NodePlan Parse(string text, string defaultName, CompileContext ctx)
    {
        // The document is disposed when Parse returns and its elements cannot be read after that,
        // so a plan must hold values, not elements of this document.
        using var document = JsonDocument.Parse(text, DocumentOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the file holds {JsonValues.Describe(root)}, not a template object");
        var rootName = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
        // Runs before ParseNode, so a file refused for a number has declared no ids and reported
        // nothing, and the property readers see only numbers that fit a float.
        TemplateNumbers.Check(root, rootName);
        var plan = ParseNode(root, rootName, ctx);
        // An instance without a name of its own keeps null, so the plan claims no name the file
        // did not give. A bad template address counts as an instance too, since its key is empty,
        // not null.
        plan.Name ??= plan.NestedKey is null ? defaultName : null;
        // This waits for the whole tree because a reference may come before its id: in the format
        // example the room's doors name door1, which a child declares further down.
        foreach (var (id, where) in ctx.ReferencedIds)
            if (!ctx.Ids.ContainsKey(id)) ctx.Report.Error(where, $"no object or component in this file has the id '{id}'; the field stays empty");
        return plan;
    }

    /// <summary>
    /// Reads one object and, through ParseChildren, the objects below it. The element must be a
    /// JSON object; both callers check that first.
    /// </summary>
    private static NodePlan ParseNode(JsonElement e, string where, CompileContext ctx)
    {
        var node = new NodePlan(where);
        // Held back until the loop ends, because "overrides" may stand before "template" in the
        // file and only NestedKey tells whether they apply.
        JsonElement? overrides = null;
        foreach (var p in e.EnumerateObject())
        {
            // TryProperty also returns true for a known key with a bad value, which it has already
            // reported, so that key does not get the unknown-key warning as well.
            if (p.Name.StartsWith('$') || TryProperty(node, p, where, ctx)) continue;
            switch (p.Name)
            {
                case "id":
                    if (p.Value.ValueKind != JsonValueKind.String) ctx.Report.Error(where, "\"id\" takes a text");
                    else node.Id = Declare(p.Value.GetString()!, where, ctx);
                    break;
                case "template":
                    if (p.Value.ValueKind != JsonValueKind.String) { ctx.Report.Error(where, "\"template\" takes an address"); break; }
                    // An empty key marks an instance with a bad address. TemplateBuilder leaves
                    // such an object out together with its children; a null key would make it
                    // build a plain object instead.
                    if (!ContentAddress.TryNormalize(p.Value.GetString(), out var key, out var error)) { ctx.Report.Error(where, $"bad template address: {error}; the object is left out"); node.NestedKey = ""; break; }
                    node.NestedKey = key;
                    ctx.Dependencies.Add((key, where));
                    break;
                case "components":
                    ParseComponents(node, p.Value, where, ctx);
                    break;
                case "children":
                    ParseChildren(node, p.Value, where, ctx);
                    break;
                case "overrides":
                    overrides = p.Value;
                    break;
                default:
                    ctx.Report.Warning(where, $"unknown key \"{p.Name}\" on an object; skipped");
                    break;
            }
        }
        if (overrides is { } o)
        {
            if (node.NestedKey is null) ctx.Report.Warning(where, "\"overrides\" only apply to an instance of a template (\"template\"); skipped");
            else if (o.ValueKind != JsonValueKind.Object) ctx.Report.Error(where, "\"overrides\" takes an object of paths");
            else foreach (var entry in o.EnumerateObject()) ParseOverride(node, entry, $"{where}.overrides[\"{entry.Name}\"]", ctx);
        }
        return node;
    }

    private static void ParseComponents(NodePlan node, JsonElement list, string where, CompileContext ctx)
    {
        if (!IsArray(list, where, "components", ctx)) return;
        int i = 0;
        // The index counts refused entries too, so components[2] in an error line is the position
        // in the file's array.
        foreach (var c in list.EnumerateArray())
            if (ParseComponent(c, $"{where}.components[{i++}]", ctx) is { } component) node.Components.Add(component);
    }

    private static void ParseChildren(NodePlan node, JsonElement list, string where, CompileContext ctx)
    {
        if (!IsArray(list, where, "children", ctx)) return;
        int i = 0;
        foreach (var child in list.EnumerateArray())
        {
            var childWhere = $"{where}/{ChildLabel(child, i++)}";
            if (child.ValueKind != JsonValueKind.Object) { ctx.Report.Error(childWhere, $"a child is an object, not {JsonValues.Describe(child)}; skipped"); continue; }
            node.Children.Add(ParseNode(child, childWhere, ctx));
        }
    }

    /// <summary>The six object properties that both objects and overrides carry.</summary>
    private static bool TryProperty(NodePlan node, JsonProperty p, string where, CompileContext ctx)
    {
        string? error = null;
        switch (p.Name)
        {
            case "name": if (p.Value.ValueKind == JsonValueKind.String) node.Name = p.Value.GetString(); else error = "\"name\" takes a text"; break;
            case "tag": if (p.Value.ValueKind == JsonValueKind.String) node.Tag = p.Value.GetString(); else error = "\"tag\" takes a text"; break;
            case "active": if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = p.Value.GetBoolean(); else error = "\"active\" takes true or false"; break;
            // A reader can leave a half-filled value behind when it fails, so the plan is touched
            // only when error is null.
            case "position": error = JsonValues.ReadVector3(p.Value, out var pos); if (error is null) node.Position = pos; break;
            case "rotation": error = JsonValues.ReadRotation(p.Value, out var rot); if (error is null) node.Rotation = rot; break;
            case "scale": error = JsonValues.ReadScale(p.Value, out var scale); if (error is null) node.Scale = scale; break;
            default: return false;
        }
        if (error is not null) ctx.Report.Error($"{where}.{p.Name}", error + "; left as it is");
        return true;
    }

    private static ComponentPlan? ParseComponent(JsonElement e, string where, CompileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) { ctx.Report.Error(where, $"a component is an object, not {JsonValues.Describe(e)}; skipped"); return null; }
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            ctx.Report.Error(where, "a component needs \"type\": its class name; skipped");
            return null;
        }
        var typeName = typeElement.GetString()!;
        where = $"{where}({typeName})";
        if (typeName == nameof(Transform))
        {
            ctx.Report.Error(where, "every object has its transform: set \"position\", \"rotation\" and \"scale\" on the object; skipped");
            return null;
        }
        var type = ctx.Library.Catalog.Find(typeName, out var error);
        if (type is null) { ctx.Report.Error(where, error + "; skipped"); return null; }
        // TemplateBuilder creates components with Activator.CreateInstance, which needs this
        // constructor. Checking here reports the problem when the file is read, before a build is
        // tried.
        if (type.GetConstructor(Type.EmptyTypes) is null) { ctx.Report.Error(where, $"{type.Name} has no public parameterless constructor; skipped"); return null; }

        var plan = new ComponentPlan(type, where);
        // The id is declared only after the type has been accepted, so a refused component leaves
        // no id behind and references to it are reported at the end of Parse.
        if (e.TryGetProperty("id", out var id))
        {
            if (id.ValueKind == JsonValueKind.String) plan.Id = Declare(id.GetString()!, where, ctx);
            else ctx.Report.Error(where, "\"id\" takes a text");
        }
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) plan.Enabled = enabled.GetBoolean();
            else ctx.Report.Error(where, "\"enabled\" takes true or false");
        }
        plan.Fields.AddRange(ValueCompiler.CompileFields(type, e, where, ctx, ComponentKeys));
        return plan;
    }

    /// <summary>
    /// Reads the changes for one object inside an instance. The nested template is not looked at
    /// here, so a path or component missing from it is found only by TemplateBuilder, which reports
    /// and skips it.
    /// </summary>
    private static void ParseOverride(NodePlan instance, JsonProperty entry, string where, CompileContext ctx)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object) { ctx.Report.Error(where, "an override is an object of properties and component types"); return; }
        // Spaces and slashes at the ends are dropped, so "/Lid/Label/" becomes "Lid/Label". The
        // keys "", "/" and "." come out as the empty path, the root of the instance.
        var path = entry.Name.Trim().Trim('/');
        if (path == ".") path = "";
        // The inner NodePlan only collects properties and additions, which lets TryProperty,
        // ParseComponents and ParseChildren serve overrides as well as objects.
        var plan = new OverridePlan(path, new NodePlan(where), where);
        foreach (var p in entry.Value.EnumerateObject())
        {
            if (p.Name.StartsWith('$') || TryProperty(plan.Properties, p, where, ctx)) continue;
            if (p.Name == "components") { ParseComponents(plan.Properties, p.Value, where, ctx); continue; }
            if (p.Name == "children") { ParseChildren(plan.Properties, p.Value, where, ctx); continue; }
            var componentWhere = $"{where}.{p.Name}";
            var type = ctx.Library.Catalog.Find(p.Name, out var error);
            if (type is null) { ctx.Report.Error(componentWhere, error + "; skipped"); continue; }
            if (p.Value.ValueKind != JsonValueKind.Object) { ctx.Report.Error(componentWhere, "takes an object of fields; skipped"); continue; }
            plan.FieldOverrides.Add((type, ValueCompiler.CompileFields(type, p.Value, componentWhere, ctx, null), componentWhere));
        }
        instance.Overrides.Add(plan);
    }

    /// <summary>
    /// Objects and components share one set of ids, including those added by overrides. The first
    /// holder keeps an id; a duplicate is reported with the place of the first and gets null, so
    /// its plan carries no id.
    /// </summary>
    private static string? Declare(string id, string where, CompileContext ctx)
    {
        if (id.Length == 0 || id.Contains('/')) { ctx.Report.Error(where, $"the id '{id}' must be a non-empty text without '/'"); return null; }
        if (ctx.Ids.TryGetValue(id, out var first)) { ctx.Report.Error(where, $"the id '{id}' is already used at {first}; this one is ignored"); return null; }
        ctx.Ids[id] = where;
        return id;
    }

    private static bool IsArray(JsonElement e, string where, string key, CompileContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Array) return true;
        ctx.Report.Error(where, $"\"{key}\" takes an array, not {JsonValues.Describe(e)}; skipped");
        return false;
    }

    /// <summary>
    /// Prefers the name, then the template address, then the index, as in "Door 1", "Prefabs/Crate"
    /// or "children[2]". TemplateNumbers labels children by the same rule, so keep the two in step
    /// or their error lines will name one child differently.
    /// </summary>
    private static string ChildLabel(JsonElement child, int index) =>
        child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()!
        : child.ValueKind == JsonValueKind.Object && child.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()!
        : $"children[{index}]";
}
