using System.Collections.Concurrent;

namespace Tolvane.Engine;

/// <summary>
/// Runs step sequences: C# async methods that await the waits made here. Waits are resumed once per
/// frame, on the main thread, in the order they were made. Sequences started with <see cref="Run(Task, string?)"/>
/// are tracked until they end, and a fault is written to the error log with its stack.
/// </summary>
public sealed class StepScheduler
{
    private readonly Runtime _runtime;
    private List<StepWait> _waits = new();
    private List<StepWait> _resuming = new();
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _posted = new();
    private readonly Dictionary<Task, string> _running = new();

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
        var w = new StepWait { Kind = kind, Due = due, Condition = condition, Owner = owner, CreatedFrame = _runtime.Time.FrameCount };
        _waits.Add(w);
        return w;
    }

    /// <summary>Starts a sequence without awaiting it; it is tracked and its faults are logged.</summary>
    public void Run(Func<Task> sequence, string? name = null)
    {
        Task task;
        // Started from outside a frame (a test, a tool), the sequence must still come back to the
        // frame loop after awaiting a system task: run its first steps under the main-thread context.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try { task = sequence(); }
        catch (Exception e)
        {
            _runtime.Log.Error($"step sequence {name ?? sequence.Method.Name} failed: {e.Message}", e);
            return;
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        Run(task, name ?? sequence.Method.Name);
    }

    /// <summary>Tracks an already started task; a fault reaches the error log with its stack.</summary>
    public void Run(Task task, string? name = null)
    {
        if (task.IsCompleted) { Report(task, name); return; }
        _running[task] = name ?? "(unnamed)";
        task.ContinueWith(t =>
        {
            _running.Remove(t);
            Report(t, name);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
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
            if (w.OwnerGone) { w.Cancelled = true; Complete(w); continue; }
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
