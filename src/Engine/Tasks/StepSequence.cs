namespace Tolvane.Engine;

/// <summary>
/// A running step sequence, as <see cref="StepScheduler.Run(Func{Task}, string?)"/> hands it back.
/// <see cref="Cancel"/> ends it at its next wait on the scheduler: that wait throws
/// <see cref="OperationCanceledException"/> (which ends the sequence quietly) in the next resume
/// phase, so none of the steps after it run. A sequence that is awaiting something else (a system
/// task, a tween) when cancelled ends at the first scheduler wait after that.
/// </summary>
public sealed class StepSequence : ICancellable
{
    internal StepSequence(string name) => Name = name;

    public string Name { get; }

    public ScheduleState State { get; private set; } = ScheduleState.Running;

    public bool IsActive => State == ScheduleState.Running;

    /// <summary>What it threw, when <see cref="State"/> is <see cref="ScheduleState.Faulted"/>.</summary>
    public Exception? Error { get; private set; }

    /// <summary>The sequence's own task: awaiting it waits for the sequence to end, and ends the awaiting
    /// sequence quietly too when this one was cancelled.</summary>
    public Task Task { get; internal set; } = Task.CompletedTask;

    public void Cancel()
    {
        if (State == ScheduleState.Running) State = ScheduleState.Cancelled;
    }

    internal void Ended(Task task, Exception? error)
    {
        if (State != ScheduleState.Running) return;
        if (error is OperationCanceledException || task.IsCanceled) State = ScheduleState.Cancelled;
        else if (error is not null) { State = ScheduleState.Faulted; Error = error; }
        else State = ScheduleState.Completed;
    }

    public override string ToString() => $"step sequence {Name} ({State})";
}
