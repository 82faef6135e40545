using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The live objects of a runtime: their roots, the frame lists of components with per-frame hooks,
/// and the structural changes (destruction) queued until the end of the frame.
/// </summary>
public sealed partial class Scene
{
    private readonly List<Transform> _roots = new();
    private readonly ComponentList _updaters = new();
    private readonly ComponentList _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();

    internal Scene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public IReadOnlyList<Transform> Roots => _roots;

    /// <summary>Number of components on the per-frame list (for benchmarks and diagnostics).</summary>
    public int UpdaterCount => _updaters.Count;

    /// <summary>Creates a new empty object in this scene, under <paramref name="parent"/> when given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Adds an unborn object (with its children) to the scene; its hooks run now.</summary>
    public void Add(GameObject obj, Transform? parent = null, bool keepWorldPose = false)
    {
        if (obj.Scene is not null) throw new InvalidOperationException($"'{obj.Name}' is already in a scene");
        if (parent is not null && parent.GameObject.Scene != this)
            throw new InvalidOperationException($"parent '{parent.Name}' is not in this scene");
        if (parent is null)
        {
            obj.SetSceneRecursive(this);
            obj.Transform.SetParent(null, false);
            if (!_roots.Contains(obj.Transform)) _roots.Add(obj.Transform);
            obj.RefreshHierarchyState();
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorldPose);
        }
    }

    /// <summary>Instantiates a template at a world position and rotation, under a parent when given.</summary>
    public GameObject Instantiate(IObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Build(Runtime);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            // The position and rotation given are world ones: put the unborn tree under the parent
            // keeping them. The template keeps its own scale, so a child made under a parent that is
            // scaled (a pop-up growing from 0) grows with it instead of taking the inverse scale.
            var ownScale = obj.Transform.LocalScale;
            Add(obj, parent, keepWorldPose: true);
            obj.Transform.LocalScale = ownScale;
        }
        else Add(obj);
        return obj;
    }

    public GameObject Instantiate(IObjectTemplate template, Transform? parent = null)
    {
        var obj = template.Build(Runtime);
        Add(obj, parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Keeps the object (a root) alive across <see cref="Runtime.LoadScene"/>.</summary>
    public void MarkPersistent(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.Persistent = true;
    }

    /// <summary>Destroys every root not marked persistent (a scene change).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray())
            if (!root.GameObject.Persistent) Destroy(root.GameObject);
    }

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root.GameObject;
            var t = root.FindDeep(name);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) list.AddRange(root.GameObject.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        void Walk(Transform t)
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.CompareTag(tag)) list.Add(t.GameObject);
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var root in _roots) Walk(root);
        return list.ToArray();
    }

    // ---- hierarchy bookkeeping ----

    internal void AttachRoot(Transform t) { if (!_roots.Contains(t)) _roots.Add(t); }
    internal void DetachRoot(Transform t) => _roots.Remove(t);
    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    internal void ActivateComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Runtime.Invoke(c, static x => x.Awake(), "Awake");
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        RefreshComponent(c);
    }

    internal void DeactivateComponent(Component c)
    {
        if (c.EnabledAndActive)
        {
            c.EnabledAndActive = false;
            Unlist(c);
            Runtime.Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Brings OnEnable/OnDisable in line with the component's enabled flag and activity.</summary>
    internal void RefreshComponent(Component c)
    {
        bool should = c.Enabled && c.GameObject.ActiveInHierarchy && !c.Destroyed && c.Awoken;
        if (should == c.EnabledAndActive) return;
        c.EnabledAndActive = should;
        if (should)
        {
            List(c);
            Runtime.Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            Unlist(c);
            Runtime.Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void List(Component c)
    {
        if (!c.Started) _pendingStart.Add(c);
        if (c.Hooks.HasUpdate) _updaters.Add(c);
        if (c.Hooks.HasLateUpdate) _lateUpdaters.Add(c);
    }

    private void Unlist(Component c)
    {
        if (c.Hooks.HasUpdate) _updaters.Remove(c);
        if (c.Hooks.HasLateUpdate) _lateUpdaters.Remove(c);
    }

    // ---- frame phases, called by the runtime ----

    internal void RunStarts()
    {
        // Starts may create objects whose Start belongs to the next frame.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || !c.EnabledAndActive) continue;
                c.Started = true;
                if (c.Hooks.HasStart) Runtime.Invoke(c, static x => x.Start(), "Start");
            }
            _startBuffer.Clear();
            break;
        }
    }

    internal void RunUpdate() => _updaters.ForEach(this, static (s, c) => { if (c.Started) s.Runtime.Invoke(c, static x => x.Update(), "Update"); });

    internal void RunLateUpdate() => _lateUpdaters.ForEach(this, static (s, c) => { if (c.Started) s.Runtime.Invoke(c, static x => x.LateUpdate(), "LateUpdate"); });
}
