using System.Reflection;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Which contact and trigger hooks a component type overrides, found once per type, so a contact
/// nobody listens to costs no allocation (a settling pile of blocks makes thousands).
/// </summary>
internal static class HookListeners
{
    [Flags]
    public enum Hooks { None = 0, CollisionEnter = 1, TriggerEnter = 2, TriggerExit = 4 }

    private static readonly Dictionary<Type, Hooks> Cache = new();
    private static readonly object Gate = new();

    public static Hooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = Hooks.None;
            if (Overrides(type, nameof(Component.OnCollisionEnter))) hooks |= Hooks.CollisionEnter;
            if (Overrides(type, nameof(Component.OnTriggerEnter))) hooks |= Hooks.TriggerEnter;
            if (Overrides(type, nameof(Component.OnTriggerExit))) hooks |= Hooks.TriggerExit;
            Cache[type] = hooks;
            return hooks;
        }
    }

    /// <summary>True when a component on the collider's object or on its body's object has the hook.</summary>
    public static bool AnyOn(Collider c, Hooks hook)
    {
        if (AnyOn(c.GameObject, hook)) return true;
        var bodyObject = c.attachedRigidbody?.GameObject;
        return bodyObject is not null && bodyObject != c.GameObject && AnyOn(bodyObject, hook);
    }

    private static bool AnyOn(GameObject obj, Hooks hook)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if ((For(components[i].GetType()) & hook) != 0) return true;
        return false;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
