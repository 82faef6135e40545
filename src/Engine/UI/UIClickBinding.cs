using System.Reflection;

namespace Tolvane.Engine.UI;

/// <summary>
/// One click action set in content: call <see cref="Method"/> of the component named
/// <see cref="Component"/> (simple or full class name; a base class name matches derived
/// components too; empty: the first component that has the method) on <see cref="Target"/>, with <see cref="Argument"/> when the method takes one
/// string. Example: { "target": { "ref": "ui" }, "component": "UIController", "method": "OnButtonClick",
/// "argument": "play" }.
/// </summary>
public sealed class UIClickBinding
{
    private MethodInfo? _method;
    private Component? _resolvedFor;
    private bool _reported;

    public GameObject? Target { get; set; }
    public string Component { get; set; } = "";
    public string Method { get; set; } = "";
    public string? Argument { get; set; }

    /// <summary>Calls the bound method. A binding that cannot be resolved, or a method that throws,
    /// is logged (an unresolvable one once) and the click goes on to the next action.</summary>
    internal void Invoke(Logger log, string buttonName)
    {
        var component = FindComponent();
        if (component is null)
        {
            Report(log, $"button '{buttonName}': click action {Describe()} has no {(Target is null ? "target object" : string.IsNullOrWhiteSpace(Component) ? $"component with a method {Method} on '{Target.Name}'" : $"component {Component} on '{Target.Name}'")}; it is skipped");
            return;
        }
        if (_resolvedFor != component)
        {
            _method = FindMethod(component.GetType());
            _resolvedFor = component;
        }
        if (_method is null)
        {
            Report(log, $"button '{buttonName}': click action {Describe()}: {component.GetType().Name} has no public method {Method}() or {Method}(string); it is skipped");
            return;
        }
        try
        {
            _method.Invoke(component, _method.GetParameters().Length == 1 ? new object?[] { Argument ?? "" } : null);
        }
        catch (TargetInvocationException e)
        {
            var inner = e.InnerException ?? e;
            log.Error($"button '{buttonName}': click action {Describe()} failed: {inner.Message}", inner);
        }
    }

    private Component? FindComponent()
    {
        if (Target is null || Target.IsDestroyed) return null;
        foreach (var c in Target.Components)
        {
            if (c.IsDestroyed) continue;
            if (string.IsNullOrWhiteSpace(Component))
            {
                if (FindMethod(c.GetType()) is not null) return c;
                continue;
            }
            for (var t = c.GetType(); t is not null && t != typeof(Engine.Component); t = t.BaseType)
                if (t.Name == Component || t.FullName == Component) return c;
        }
        return null;
    }

    private MethodInfo? FindMethod(Type type)
    {
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == Method).ToArray();
        var withString = candidates.FirstOrDefault(m => m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string));
        var without = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        return Argument is not null ? withString ?? without : without ?? withString;
    }

    private void Report(Logger log, string message)
    {
        if (_reported) return;
        _reported = true;
        log.Error(message);
    }

    private string Describe() => $"{Component}.{Method}({(Argument is null ? "" : $"\"{Argument}\"")})";
}
