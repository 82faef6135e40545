using System.Collections.Concurrent;

namespace Tolvane.Engine;

/// <summary>
/// Runs step sequences: C# async methods that await the waits made here. Waits are resumed once per
/// frame, on the main thread, in the order they were made. Sequences started with Run are tracked
/// until they end, and a fault is written to the error log with its stack. Which way of waiting to
/// use when is written in this folder's README.
/// </summary>
public sealed class StepScheduler
{
    private readonly Runtime _runtime;
    private List<StepWait> _waits = new();
    private List<StepWait> _resuming = new();
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _posted = new();
    private readonly Dictionary<Task, string> _running = new();

    // The sequence whose code is running, carried along its awaits, so the waits it makes know
    // which sequence to end when that one is cancelled.
    private static readonly AsyncLocal<StepSequence?> Current = new();

    internal StepScheduler(Runtime runtime)
    {
        _runtime = runtime;
        Context = new MainThreadContext(this);
    }

    internal SynchronizationContext Context { get; }

    /// <summary>Waits not yet resumed.</summary>
    public int PendingWaits => _waits.Count;

    /// <summary>Sequences started with Run that have not ended.</summary>
    public int RunningSequences => _running.Count;

    /// <summary>The running sequences by name with how many of each, most first ("level load ×1"):
    /// what a leak check prints when the count does not come back down.</summary>
    public string DescribeRunning() => string.Join(", ", _running.Values
        .GroupBy(n => n).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
        .Select(g => $"{g.Key} ×{g.Count()}"));

    /// <summary>Real-time wait; runs on while the time scale is 0.</summary>
    public StepWait Milliseconds(double milliseconds, object? owner = null) =>
        Add(WaitKind.RealSeconds, _runtime.Time.RealTimeExact + milliseconds / 1000.0, null, owner);

    /// <summary>Game-time wait; stands still while the time scale is 0.</summary>
    public StepWait Seconds(double gameSeconds, object? owner = null) =>
        Add(WaitKind.GameSeconds, _runtime.Time.GameTimeExact + gameSeconds, null, owner);

    /// <summary>Resumes in the next frame's resume phase.</summary>
    public StepWait NextFrame(object? owner = null) => Add(WaitKind.NextFrame, 0, null, owner);

    /// <summary>Resumes in the first frame (from the next one) in which the condition holds.</summary>
    public StepWait Until(Func<bool> condition, object? owner = null) => Add(WaitKind.Until, 0, condition, owner);

    private StepWait Add(WaitKind kind, double due, Func<bool>? condition, object? owner)
    {
        var w = new StepWait { Kind = kind, Due = due, Condition = condition, Owner = owner, CreatedFrame = _runtime.Time.FrameCount, Sequence = Current.Value };
        _waits.Add(w);
        return w;
    }

    /// <summary>Starts a sequence without awaiting it; it is tracked, its faults are logged, and the
    /// handle it gives back can cancel it.</summary>
    public StepSequence Run(Func<Task> sequence, string? name = null)
    {
        var handle = new StepSequence(name ?? sequence.Method.Name);
        Task task;
        // Started from outside a frame (a test, a tool), the sequence must still come back to the
        // frame loop after awaiting a system task: run its first steps under the main-thread context.
        var previous = SynchronizationContext.Current;
        var outer = Current.Value;
        SynchronizationContext.SetSynchronizationContext(Context);
        Current.Value = handle;
        try { task = sequence(); }
        catch (Exception e)
        {
            _runtime.Log.Error($"step sequence {handle.Name} failed: {e.Message}", e);
            handle.Ended(Task.CompletedTask, e);
            return handle;
        }
        finally
        {
            Current.Value = outer;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        handle.Task = task;
        Track(task, handle.Name, handle);
        return handle;
    }

    /// <summary>Tracks an already started task; a fault reaches the error log with its stack. Its
    /// waits were made before it was handed here, so it cannot be cancelled: start a sequence that
    /// may have to stop with <see cref="Run(Func{Task}, string?)"/>.</summary>
    public void Run(Task task, string? name = null) => Track(task, name ?? "(unnamed)", null);

    private void Track(Task task, string name, StepSequence? handle)
    {
        if (task.IsCompleted) { Finish(task, name, handle); return; }
        _running[task] = name;
        task.ContinueWith(t =>
        {
            _running.Remove(t);
            Finish(t, name, handle);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Finish(Task task, string name, StepSequence? handle)
    {
        Report(task, name);
        var e = task.Exception is { } faults ? faults.InnerExceptions.Count == 1 ? faults.InnerException : faults : null;
        handle?.Ended(task, e);
    }

    private void Report(Task task, string? name)
    {
        if (!task.IsFaulted) return;
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (e is OperationCanceledException) return;
        _runtime.Log.Error($"step sequence {name ?? "(unnamed)"} failed: {e.Message}", e);
    }

    /// <summary>Resume phase of a frame: posted continuations, then every wait that fell due.</summary>
    internal void Resume()
    {
        while (_posted.TryDequeue(out var posted))
        {
            var item = posted; // captured here, not in the loop condition, so an empty queue allocates nothing
            Guard(() => item.callback(item.state));
        }

        if (_waits.Count == 0) return;
        var time = _runtime.Time;
        int frame = time.FrameCount;
        double real = time.RealTimeExact + 1e-9, game = time.GameTimeExact + 1e-9;

        // Waits made by resumed continuations go to the fresh list and are looked at next frame.
        (_resuming, _waits) = (_waits, _resuming);
        _waits.Clear();
        foreach (var w in _resuming)
        {
            if (w.OwnerGone || w.Sequence?.State == ScheduleState.Cancelled) { w.Cancelled = true; Complete(w); continue; }
            bool due = w.Kind switch
            {
                WaitKind.NextFrame => frame > w.CreatedFrame,
                WaitKind.RealSeconds => real >= w.Due && frame > w.CreatedFrame,
                WaitKind.GameSeconds => game >= w.Due && frame > w.CreatedFrame,
                WaitKind.Until => frame > w.CreatedFrame && Evaluate(w),
                _ => true,
            };
            if (due) Complete(w);
            else _waits.Add(w);
        }
        _resuming.Clear();
    }

    private bool Evaluate(StepWait w)
    {
        try { return w.Condition!(); }
        catch (Exception e)
        {
            _runtime.Log.Error($"wait condition failed: {e.Message}", e);
            w.Cancelled = true;
            return true;
        }
    }

    private void Complete(StepWait w)
    {
        w.Done = true;
        var k = w.Continuation;
        w.Continuation = null;
        if (k is not null) Guard(k);
    }

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { _runtime.Log.Error($"step sequence failed: {e.Message}", e); }
    }

    internal void Post(SendOrPostCallback callback, object? state) => _posted.Enqueue((callback, state));

    /// <summary>Brings continuations of awaited system tasks back onto the main thread's frame loop.</summary>
    private sealed class MainThreadContext(StepScheduler owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(d, state);
        public override void Send(SendOrPostCallback d, object? state) => d(state);
        public override SynchronizationContext CreateCopy() => this;
    }
}
