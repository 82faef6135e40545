namespace Tolvane.Engine.Content;

/// <summary>
/// Builds one fresh tree from a template plan. First every object and component of the whole tree
/// is made (nested templates included), then the fields are set in file order (a nested
/// template's own values first, then the overrides of the file that uses it), so a reference can
/// point anywhere in the tree. Nothing runs a hook: the tree is unborn until the scene adds it.
/// </summary>
internal sealed class TemplateBuilder(ContentLibrary library)
{
    private readonly List<(FieldPlan Field, object Target, BuildScope Scope)> _assignments = new();
    private readonly Stack<string> _building = new();

    public GameObject Build(PrefabTemplate template)
    {
        _building.Push(template.Address);
        var scope = new BuildScope(template);
        var root = BuildNode(template.Root, scope, parent: null)
            ?? new GameObject(template.Name); // a root that could not be built still gives the caller an object
        foreach (var (field, target, fieldScope) in _assignments) field.Apply(target, fieldScope);
        return root;
    }

    private GameObject? BuildNode(NodePlan node, BuildScope scope, Transform? parent)
    {
        GameObject obj;
        if (node.NestedKey is { } key)
        {
            var built = BuildInstance(node, key, scope, parent);
            if (built is null) return null;
            obj = built;
        }
        else
        {
            obj = new GameObject(node.Name ?? "GameObject");
            if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
            node.ApplyProperties(obj);
        }
        scope.Register(node.Id, obj);

        foreach (var plan in node.Components) AddComponent(obj, plan, scope);
        foreach (var child in node.Children) BuildNode(child, scope, obj.Transform);
        return obj;
    }

    private GameObject? BuildInstance(NodePlan node, string key, BuildScope scope, Transform? parent)
    {
        if (key.Length == 0) return null; // a bad address, reported when the file was read
        if (library.CachedTemplate(key) is not PrefabTemplate inner)
        {
            // A template that failed when this file was read has been reported with it already.
            if (!library.HasFailed(key)) scope.Report(node.Where, $"template '{key}' could not be loaded; this instance is left out");
            return null;
        }
        if (_building.Contains(key))
        {
            scope.Report(node.Where, $"template '{key}' contains itself ({string.Join(" > ", _building.Reverse())} > {key}); the inner instance is left out");
            return null;
        }
        _building.Push(key);
        var obj = BuildNode(inner.Root, new BuildScope(inner), parent);
        _building.Pop();
        if (obj is null) return null;
        node.ApplyProperties(obj);
        foreach (var o in node.Overrides) ApplyOverride(obj, o, scope);
        return obj;
    }

    private void ApplyOverride(GameObject instance, OverridePlan plan, BuildScope scope)
    {
        var target = instance.Transform;
        foreach (var name in plan.Path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = target.Find(name);
            if (next is null)
            {
                scope.Report(plan.Where, $"'{target.Name}' has no child '{name}'; this override is skipped");
                return;
            }
            target = next;
        }
        plan.Properties.ApplyProperties(target.GameObject);
        foreach (var (type, fields, where) in plan.FieldOverrides)
        {
            var component = target.GameObject.GetComponent(type);
            if (component is null)
            {
                scope.Report(where, $"'{target.Name}' has no {type.Name} component; these overrides are skipped");
                continue;
            }
            foreach (var field in fields) _assignments.Add((field, component, scope));
        }
        foreach (var added in plan.Properties.Components) AddComponent(target.GameObject, added, scope);
        foreach (var child in plan.Properties.Children) BuildNode(child, scope, target);
    }

    private void AddComponent(GameObject obj, ComponentPlan plan, BuildScope scope)
    {
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(plan.Type)!;
        }
        catch (Exception e)
        {
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            scope.Report(plan.Where, $"{plan.Type.Name} could not be created: {cause.Message}; skipped");
            return;
        }
        obj.AddComponent(component);
        if (plan.Enabled is { } enabled) component.Enabled = enabled;
        scope.Register(plan.Id, component);
        foreach (var field in plan.Fields) _assignments.Add((field, component, scope));
    }
}
