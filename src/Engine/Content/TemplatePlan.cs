using System.Numerics;

namespace Tolvane.Engine.Content;

/// <summary>Makes the value of one field for one build (fresh lists and objects each time).</summary>
internal delegate object? ValueFactory(BuildScope scope);

/// <summary>One field a template sets, already checked against the member's type.</summary>
internal sealed class FieldPlan(SettableMember member, ValueFactory value, string where)
{
    public SettableMember Member { get; } = member;
    public ValueFactory Value { get; } = value;
    public string Where { get; } = where;

    public void Apply(object target, BuildScope scope)
    {
        object? value;
        try
        {
            value = Value(scope);
            Member.Set(target, value);
        }
        catch (Exception e)
        {
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            scope.Report(Where, $"could not be set: {cause.Message}");
        }
    }
}

/// <summary>A component of a template object: its type, flags and fields.</summary>
internal sealed class ComponentPlan(Type type, string where)
{
    public Type Type { get; } = type;
    public string Where { get; } = where;
    public string? Id { get; set; }
    public bool? Enabled { get; set; }
    public List<FieldPlan> Fields { get; } = new();
}

/// <summary>
/// One object of a template: either a plain object with components and children, or an instance of
/// another template (<see cref="NestedKey"/>) whose root takes this node's name, pose and flags when
/// given, with overrides reaching into its tree.
/// </summary>
internal sealed class NodePlan(string where)
{
    public string Where { get; } = where;
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public string? Id { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentPlan> Components { get; } = new();
    public List<NodePlan> Children { get; } = new();

    /// <summary>Normalized address of the nested template, when this node is an instance of one.</summary>
    public string? NestedKey { get; set; }
    public List<OverridePlan> Overrides { get; } = new();

    /// <summary>Sets the name, tag, flag and pose this node gives; absent values are left as they are.</summary>
    public void ApplyProperties(GameObject obj)
    {
        if (Name is not null) obj.Name = Name;
        if (Tag is not null) obj.Tag = Tag;
        if (Position is { } p) obj.Transform.LocalPosition = p;
        if (Rotation is { } r) obj.Transform.LocalRotation = r;
        if (Scale is { } s) obj.Transform.LocalScale = s;
        if (Active is { } a) obj.SetActive(a);
    }
}

/// <summary>
/// Changes made to one object inside a nested template: its properties, its component fields, and
/// components and children added to it (held by <see cref="Properties"/>).
/// </summary>
internal sealed class OverridePlan(string path, NodePlan properties, string where)
{
    /// <summary>Child names from the nested root, separated by '/'; empty for the root itself.</summary>
    public string Path { get; } = path;
    public NodePlan Properties { get; } = properties;
    public string Where { get; } = where;
    public List<(Type Type, List<FieldPlan> Fields, string Where)> FieldOverrides { get; } = new();
}
