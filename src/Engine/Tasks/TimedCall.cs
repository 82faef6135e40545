using System.Reflection;

namespace Tolvane.Engine;

/// <summary>
/// A call of a component's method by name after a delay of game time, once or again every period,
/// as <see cref="TimerRegistry.Start"/> (and <see cref="Component.InvokeRepeating"/>) hand it back.
/// It stops when cancelled (by this handle, or by name on the component) or when its owner is destroyed.
/// </summary>
public sealed class TimedCall : ICancellable
{
    internal TimedCall(Component owner, string methodName, MethodInfo method, double due, double period)
    {
        Owner = owner;
        MethodName = methodName;
        Method = method;
        Due = due;
        PeriodSeconds = period;
    }

    public Component Owner { get; }
    public string MethodName { get; }

    /// <summary>Game seconds between calls; 0 for a call made once.</summary>
    public double PeriodSeconds { get; }

    /// <summary>Waiting before the first call; Running between the calls of a repeating one;
    /// Completed once a single call has been made; Cancelled when stopped.</summary>
    public ScheduleState State { get; internal set; } = ScheduleState.Waiting;

    public bool IsActive => State is ScheduleState.Waiting or ScheduleState.Running;

    public void Cancel()
    {
        if (IsActive) State = ScheduleState.Cancelled;
    }

    internal MethodInfo Method { get; }
    internal double Due;

    public override string ToString() => $"timed call {MethodName} of {Owner} ({State})";
}
