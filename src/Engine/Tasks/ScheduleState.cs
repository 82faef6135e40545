namespace Tolvane.Engine;

/// <summary>Where a piece of scheduled work stands.</summary>
public enum ScheduleState
{
    /// <summary>Not begun: a timed call before its first call.</summary>
    Waiting,
    /// <summary>Under way: a step sequence between its steps, a repeating call between its calls.</summary>
    Running,
    /// <summary>Ran to its end.</summary>
    Completed,
    /// <summary>Stopped by <see cref="ICancellable.Cancel"/> or by its owner's destruction; nothing more of it runs.</summary>
    Cancelled,
    /// <summary>A step sequence that threw; the error log has the exception.</summary>
    Faulted,
}

/// <summary>
/// A handle on work that runs later: a step sequence, a timed call, a tween (and a tween's delayed call).
/// <see cref="Cancel"/> stops it for good; cancelling what has already ended does nothing.
/// </summary>
public interface ICancellable
{
    /// <summary>True until the work has ended, one way or another.</summary>
    bool IsActive { get; }

    void Cancel();
}
