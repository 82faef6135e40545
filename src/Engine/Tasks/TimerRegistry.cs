using System.Reflection;

namespace Tolvane.Engine;

/// <summary>
/// Timed calls of a component's method by name, in game time: once after a delay, or again every
/// period (a countdown's tick). They are started, looked up and cancelled by the method's name, so a
/// component can stop "its" repeating call without keeping the handle; the handle does the same.
/// Calls due run in the frame's resume phase, right after the step sequences.
/// </summary>
public sealed class TimerRegistry
{
    private readonly Runtime _runtime;
    private readonly List<TimedCall> _calls = new();
    private readonly List<TimedCall> _buffer = new();

    internal TimerRegistry(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Calls <paramref name="methodName"/> (no arguments, any visibility) after
    /// <paramref name="delaySeconds"/> and then every <paramref name="periodSeconds"/> of game time;
    /// a period of 0 calls it once. A method that does not exist is logged and the handle given back
    /// is already cancelled.
    /// </summary>
    public TimedCall Start(Component owner, string methodName, float delaySeconds, float periodSeconds)
    {
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        var call = new TimedCall(owner, methodName, method!, _runtime.Time.GameTimeExact + Math.Max(0, delaySeconds), Math.Max(0, periodSeconds));
        if (method is null)
        {
            _runtime.Log.Error($"{owner} has no method '{methodName}' without arguments to call repeatedly");
            call.State = ScheduleState.Cancelled;
            return call;
        }
        _calls.Add(call);
        return call;
    }

    /// <summary>Cancels every timed call of that method on that component.</summary>
    public void Cancel(Component owner, string methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.MethodName == methodName) c.Cancel();
        _calls.RemoveAll(c => !c.IsActive);
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancel();
        _calls.RemoveAll(c => !c.IsActive);
    }

    public bool IsRunning(Component owner, string methodName) =>
        _calls.Exists(c => c.Owner == owner && c.MethodName == methodName && c.IsActive);

    internal void Run()
    {
        if (_calls.Count == 0) return;
        double now = _runtime.Time.GameTimeExact + 1e-9;
        _buffer.Clear();
        _buffer.AddRange(_calls);
        foreach (var c in _buffer)
        {
            // A call that was due several times in one long frame catches up, at most a few times.
            int calls = 0;
            while (c.IsActive && c.Due <= now && calls++ < 8)
            {
                if (c.Owner.IsDestroyed) { c.Cancel(); break; }
                if (c.PeriodSeconds <= 0) c.State = ScheduleState.Completed;
                else { c.State = ScheduleState.Running; c.Due += c.PeriodSeconds; }
                try { c.Method.Invoke(c.Owner, null); }
                catch (TargetInvocationException ex)
                {
                    _runtime.Log.Error($"timed call {c.MethodName} of {c.Owner} failed: {ex.InnerException?.Message}", ex.InnerException ?? ex);
                }
            }
        }
        _buffer.Clear();
        _calls.RemoveAll(c => !c.IsActive);
    }

    internal void OnComponentDestroyed(Component c) => CancelAll(c);
}
