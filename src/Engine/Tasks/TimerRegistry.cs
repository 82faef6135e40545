using System.Reflection;

namespace Tolvane.Engine;

/// <summary>Repeating (and one-off) timed calls of a component's method by name, in game time.</summary>
public sealed class TimerRegistry
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public double Period;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _buffer = new();

    internal TimerRegistry(Runtime runtime) => _runtime = runtime;

    public void Start(Component owner, string methodName, float delaySeconds, float periodSeconds)
    {
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            _runtime.Log.Error($"{owner} has no method '{methodName}' without arguments to call repeatedly");
            return;
        }
        _entries.Add(new Entry
        {
            Owner = owner, Name = methodName, Method = method,
            Due = _runtime.Time.GameTimeExact + Math.Max(0, delaySeconds),
            Period = Math.Max(0, periodSeconds),
        });
    }

    public void Cancel(Component owner, string methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == methodName) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsRunning(Component owner, string methodName) =>
        _entries.Exists(e => e.Owner == owner && e.Name == methodName && !e.Cancelled);

    internal void Run()
    {
        if (_entries.Count == 0) return;
        double now = _runtime.Time.GameTimeExact + 1e-9;
        _buffer.Clear();
        _buffer.AddRange(_entries);
        foreach (var e in _buffer)
        {
            // A call that was due several times in one long frame catches up, at most a few times.
            int calls = 0;
            while (!e.Cancelled && e.Due <= now && calls++ < 8)
            {
                if (e.Owner.IsDestroyed) { e.Cancelled = true; break; }
                if (e.Period <= 0) e.Cancelled = true; else e.Due += e.Period;
                try { e.Method.Invoke(e.Owner, null); }
                catch (TargetInvocationException ex)
                {
                    _runtime.Log.Error($"timed call {e.Name} of {e.Owner} failed: {ex.InnerException?.Message}", ex.InnerException ?? ex);
                }
            }
        }
        _buffer.Clear();
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal void OnComponentDestroyed(Component c) => CancelAll(c);
}
