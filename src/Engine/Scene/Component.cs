using Tolvane.Engine.Physics;

namespace Tolvane.Engine;

/// <summary>
/// Base of every scene component.
///
/// Hook order, fixed for every component (tests hold it):
///  1. <see cref="Awake"/> once, when its object is first active in the hierarchy
///     (objects of one instantiation: parents before children, components in the order added).
///  2. <see cref="OnEnable"/> right after Awake, and again each time the component becomes enabled
///     while its object is active in the hierarchy.
///  3. <see cref="Start"/> once, at the start of the update phase of the first frame in which the
///     component is enabled; always before its first <see cref="Update"/>.
///  4. Each frame, Start, <see cref="Update"/> and <see cref="LateUpdate"/> in the frame order written
///     at <see cref="Runtime.Step"/>, which is the one account of it.
///  5. <see cref="OnDisable"/> each time it stops being enabled and active, symmetric to OnEnable
///     (also right before destruction when it was enabled).
///  6. <see cref="OnDestroy"/> once, at the end of the frame in which it (or its object) was
///     destroyed, only when Awake ran.
/// Creating objects from a hook takes effect at once (their Awake and OnEnable run inside the
/// call); destroying takes effect at the end of the frame, so no iteration in progress breaks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledAndActive;   // OnEnable ran and OnDisable has not yet
    internal bool Destroyed;
    internal bool MarkedForDestroy;
    internal ComponentHooks Hooks = null!;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The scene the object lives in; null while the object is not part of one.</summary>
    public Scene? Scene => GameObject.Scene;

    /// <summary>The runtime of the scene. Throws when the object is not in a scene.</summary>
    public Runtime Runtime => GameObject.Scene?.Runtime
        ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene, so it has no runtime yet");

    public Time Time => Runtime.Time;
    public StepScheduler Tasks => Runtime.Tasks;
    public Logger Log => Runtime.Log;

    /// <summary>True once the component or its object was destroyed (or marked for destruction).</summary>
    public bool IsDestroyed => Destroyed || MarkedForDestroy || GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Calls the named method (no arguments) after <paramref name="delaySeconds"/> and then
    /// every <paramref name="periodSeconds"/> of game time, until cancelled (by name or by the handle)
    /// or the component is destroyed. See <see cref="TimerRegistry"/>.</summary>
    public TimedCall InvokeRepeating(string methodName, float delaySeconds, float periodSeconds) =>
        Runtime.Timers.Start(this, methodName, delaySeconds, periodSeconds);

    /// <summary>Calls the named method once after <paramref name="delaySeconds"/> of game time.</summary>
    public TimedCall Invoke(string methodName, float delaySeconds) =>
        Runtime.Timers.Start(this, methodName, delaySeconds, 0f);

    public void CancelInvoke(string methodName) => Scene?.Runtime.Timers.Cancel(this, methodName);
    public void CancelInvoke() => Scene?.Runtime.Timers.CancelAll(this);
    public bool IsInvoking(string methodName) => Scene?.Runtime.Timers.IsRunning(this, methodName) ?? false;

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
