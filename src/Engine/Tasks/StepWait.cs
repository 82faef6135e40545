using System.Runtime.CompilerServices;

namespace Tolvane.Engine;

internal enum WaitKind { NextFrame, RealSeconds, GameSeconds, Until }

/// <summary>
/// One pending wait of a step sequence. Awaiting it parks the continuation with the scheduler,
/// which resumes it on the main thread inside the frame loop. When the owner (a component or an
/// object) is destroyed first, the await throws <see cref="OperationCanceledException"/>, which ends
/// the sequence quietly instead of letting it act on a dead object.
/// </summary>
public sealed class StepWait : ICriticalNotifyCompletion
{
    internal WaitKind Kind;
    internal double Due;
    internal int CreatedFrame;
    internal Func<bool>? Condition;
    internal object? Owner;
    internal StepSequence? Sequence;
    internal Action? Continuation;
    internal bool Done;
    internal bool Cancelled;

    public StepWait GetAwaiter() => this;

    public bool IsCompleted => Done;

    public void OnCompleted(Action continuation) => Continuation = continuation;
    public void UnsafeOnCompleted(Action continuation) => Continuation = continuation;

    public void GetResult()
    {
        if (Cancelled)
            throw new OperationCanceledException(Sequence?.State == ScheduleState.Cancelled
                ? $"{Sequence} ended where it waited"
                : $"step sequence ended: its owner {Owner} was destroyed");
    }

    internal bool OwnerGone => Owner switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed || g.MarkedForDestroy,
        _ => false,
    };
}
