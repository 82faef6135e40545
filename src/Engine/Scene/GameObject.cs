namespace Tolvane.Engine;

/// <summary>
/// A named node of the scene with a transform and components. A new object belongs to no scene
/// ("unborn") and runs no hooks until it is added to one (<see cref="Scene.Add"/>, or parenting it
/// under an object that is in a scene), so a builder can set every field first.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool MarkedForDestroy { get; internal set; }

    /// <summary>True when the object survives scene changes.</summary>
    public bool Persistent { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and part of a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component (used by template builders).</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject is not null && component.GameObject != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'");
        component.GameObject = this;
        component.Hooks = ComponentHooks.For(component.GetType());
        _components.Add(component);
        if (ActiveInHierarchy) Scene!.ActivateComponent(component);
        return component;
    }

    internal void RemoveComponentNow(Component component) => _components.Remove(component);

    /// <summary>
    /// Takes the components <paramref name="remove"/> picks off this object and everything under it,
    /// before it is part of a scene, so none of their hooks ever runs: for building a template only
    /// to look at it (an editor's view of a level keeps what draws and drops what acts). Returns how
    /// many went. An object already in a scene has run its hooks; it throws.
    /// </summary>
    public int StripComponents(Func<Component, bool> remove)
    {
        if (Scene is not null)
            throw new InvalidOperationException($"'{Name}' is in a scene already; only an object not yet placed can lose components");
        int removed = _components.RemoveAll(c => remove(c));
        foreach (var child in Transform.Children) removed += child.GameObject.StripComponents(remove);
        return removed;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First match on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeSelf) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RefreshComponentState(Component component)
    {
        if (Scene is null || component.Destroyed) return;
        Scene.RefreshComponent(component);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree, running Awake, OnEnable and OnDisable.</summary>
    internal void RefreshHierarchyState()
    {
        bool parentActive = Transform.Parent is null ? Scene is not null : Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && Scene is not null && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (now)
            {
                // Snapshot: an Awake may add components; those are activated by AddComponent itself.
                var snapshot = _components.ToArray();
                foreach (var c in snapshot)
                    if (!c.Destroyed && c.GameObject == this) Scene!.ActivateComponent(c);
            }
            else
            {
                foreach (var c in _components.ToArray())
                    Scene?.DeactivateComponent(c);
            }
        }
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.RefreshHierarchyState();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.GameObject.SetSceneRecursive(scene);
    }

    public override string ToString() => $"GameObject '{Name}'";
}
