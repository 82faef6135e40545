namespace Tolvane.Engine;

/// <summary>Destruction: objects and components are marked when asked and taken apart at the end of
/// the frame, so no hook of the frame meets a half-destroyed object.</summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject obj, double dueGameTime)> _timedDestroys = new();

    /// <summary>Marks an object (and its children) for destruction at the end of this frame, or
    /// after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.MarkedForDestroy) return;
        if (delaySeconds > 0f)
        {
            _timedDestroys.Add((obj, Runtime.Time.GameTimeExact + delaySeconds));
            return;
        }
        obj.MarkedForDestroy = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component.MarkedForDestroy) return;
        component.MarkedForDestroy = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>End of frame: timed destructions that fell due, then everything marked.</summary>
    internal void ApplyDestructions()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Runtime.Time.GameTimeExact + 1e-9;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].dueGameTime <= now)
                {
                    var obj = _timedDestroys[i].obj;
                    _timedDestroys.RemoveAt(i);
                    Destroy(obj);
                }
            }
        }

        // Destroy hooks may destroy more; loop until the queues are empty.
        int guard = 0;
        while ((_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyObjectNow(o);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        DeactivateComponent(c);
        c.Destroyed = true;
        Runtime.OnComponentDestroyed(c);
        if (c.Awoken) Runtime.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.GameObject.RemoveComponentNow(c);
    }

    private void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Disable the whole subtree first (children after parents), then destroy bottom-up.
        var all = new List<GameObject>();
        Collect(obj.Transform, all);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray()) DeactivateComponent(c);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var o = all[i];
            foreach (var c in o.Components.ToArray())
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                Runtime.OnComponentDestroyed(c);
                if (c.Awoken) Runtime.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            o.IsDestroyed = true;
            o.MarkedForDestroy = true;
        }
        var parent = obj.Transform.Parent;
        if (parent is not null) parent.RemoveChildNow(obj.Transform);
        else _roots.Remove(obj.Transform);
        foreach (var o in all) o.Scene = null;
        foreach (var o in all) Runtime.OnObjectDestroyed(o);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var c in t.Children) Collect(c, into);
    }
}
