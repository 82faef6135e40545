namespace Tolvane.Engine.Tweening;

public enum TweenState { Playing, Paused, Completed, Killed }

/// <summary>Restart jumps back to the start at each new run; Yoyo plays every second run backwards.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// A handle on one tween or sequence. Tweens start playing as soon as they are made and take their
/// first step in the next tween phase of the frame loop (the one of the current frame when made during
/// Update or a step sequence). The handle is the tween itself and is never reused, so a handle of a
/// finished tween stays finished: Play, Restart or Complete on it do nothing.
///
/// Kill leaves the value where it is and runs no callback; Complete jumps to the end value and runs
/// the completion callback. A tween nested in a sequence is driven by the sequence and is controlled
/// through it.
/// </summary>
public abstract partial class Tween : ICancellable
{
    internal readonly TweenRunner Runner;
    internal Sequence? Parent;
    internal double SequenceStart;

    private TweenState _state = TweenState.Playing;
    private float _delay;
    private float _delayElapsed;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease = EaseFunctions.Default;
    private bool _easeSet;
    private Action? _onComplete, _onUpdate, _onStepComplete;
    private bool _ownerHeld;
    private TaskCompletionSource? _completion, _end;

    private protected Tween(TweenRunner runner) => Runner = runner;

    public TweenState State => _state;

    /// <summary>Playing or paused: not yet completed or killed.</summary>
    public bool IsActive => _state is TweenState.Playing or TweenState.Paused;
    public bool IsComplete => _state == TweenState.Completed;
    public bool IsPlaying => _state == TweenState.Playing;

    /// <summary>Seconds of one run, without the delay and the loops.</summary>
    public float Duration => (float)Length;
    public float Delay => _delay;

    /// <summary>Number of runs; −1 repeats forever.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played since the start (the delay excluded, every finished run included).</summary>
    public float Elapsed => (float)Position;

    /// <summary>True when the tween follows real time rather than game time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>What the tween animates (a transform, an image); <see cref="TweenRunner.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>The component or object whose destruction kills this tween.</summary>
    public object? Owner { get; private set; }

    public bool IsNested => Parent is not null;

    /// <summary>The ease in force: the tween's own, else the nearest enclosing sequence's, else OutQuad.</summary>
    public Ease Ease
    {
        get
        {
            for (var t = this; t is not null; t = t.Parent)
                if (t._easeSet) return t._ease;
            return EaseFunctions.Default;
        }
    }

    internal bool HasOwnEase => _easeSet;

    // ---- settings (the fluent forms are in TweenSettings) ----

    internal void SetEaseCore(Ease ease) { _ease = ease; _easeSet = true; }

    internal void SetDelayCore(float seconds)
    {
        if (WarnIfNested("delay")) return;
        _delay = Runner.CheckSeconds(seconds, "delay");
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (WarnIfNested("loops")) return;
        _loops = count < 0 ? -1 : Math.Max(count, 1);
        _loopType = type;
    }

    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;
    internal void SetTargetCore(object? target) => Target = target;
    internal void SetOwnerCore(object? owner)
    {
        if (ReferenceEquals(owner, Owner)) return;
        ReleaseOwner();
        Owner = owner;
        if (owner is null || !IsActive) return;
        if (owner is Component { IsDestroyed: true } or GameObject { IsDestroyed: true })
        {
            // Its owner's destruction, which would have ended it, has already happened.
            Runner.Log.Warning($"{Describe()} was given the destroyed {owner} as its owner; it is killed at once");
            if (Parent is null) MarkKilled();
            return;
        }
        Runner.HoldOwner(owner);
        _ownerHeld = true;
    }

    /// <summary>Lets the runner forget this tween's owner (and its parts' owners): the tween is gone for good.</summary>
    internal virtual void ReleaseOwners() => ReleaseOwner();

    private void ReleaseOwner()
    {
        if (!_ownerHeld) return;
        _ownerHeld = false;
        Runner.ReleaseOwner(Owner!);
    }
    internal void SetOnComplete(Action? action) => _onComplete = action;
    internal void SetOnUpdate(Action? action) => _onUpdate = action;
    internal void SetOnStepComplete(Action? action) => _onStepComplete = action;

    /// <summary>Loops are played once when nested, as a sequence cannot hold a run without end.</summary>
    internal void ClampLoopsForNesting()
    {
        if (_loops >= 0) return;
        Runner.Log.Error($"{Describe()} loops forever and cannot be nested in a sequence; it plays once there");
        _loops = 1;
    }

    // ---- control ----

    public void Pause()
    {
        if (WarnIfNested("Pause")) return;
        if (_state == TweenState.Playing) _state = TweenState.Paused;
    }

    public void Play()
    {
        if (WarnIfNested("Play")) return;
        if (_state == TweenState.Paused) _state = TweenState.Playing;
    }

    /// <summary>Back to the start values and playing again, with the delay when asked; only while active.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (WarnIfNested("Restart")) return;
        if (!IsActive)
        {
            Runner.Log.Warning($"{Describe()} is {_state.ToString().ToLowerInvariant()} and cannot be restarted; make a new tween");
            return;
        }
        if (Started) Seek(0);
        _completedLoops = 0;
        _local = 0;
        _delayElapsed = includeDelay ? 0 : _delay;
        _state = TweenState.Playing;
    }

    /// <summary>The same as <see cref="Kill"/> without completing: what a handle on any scheduled work offers.</summary>
    public void Cancel() => Kill();

    /// <summary>Stops the tween where it stands; no callback runs. With <paramref name="complete"/> it completes instead.</summary>
    public void Kill(bool complete = false)
    {
        if (WarnIfNested("Kill")) return;
        if (complete) { Complete(); return; }
        if (IsActive) MarkKilled();
    }

    /// <summary>
    /// Jumps to the end: every remaining run is played at once, so the callbacks of a sequence that
    /// were not reached yet run in order, then the completion callback. A tween that loops forever
    /// ends at the end of its current run.
    /// </summary>
    public void Complete()
    {
        if (WarnIfNested("Complete")) return;
        if (!IsActive) return;
        _delayElapsed = _delay;
        if (_loops < 0) FinishCurrentRun();
        else Advance(FullLength - Position);
        if (IsActive) Finish(); // a zero-length tween may already have finished inside Advance
    }

    /// <summary>
    /// Completes when the tween completes; cancelled when it is killed, by hand or by its owner's
    /// destruction, so a step sequence awaiting it ends there quietly and the steps after the await
    /// do not run (they were about a tween that never finished). Wait on this, not on a completion
    /// callback: a killed tween runs no callback, and a sequence waiting for one would wait for good.
    /// </summary>
    public Task AsTask()
    {
        if (_state == TweenState.Completed) return Task.CompletedTask;
        if (_state == TweenState.Killed) return Task.FromCanceled(new CancellationToken(true));
        return (_completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    /// <summary>Finishes when the tween ends, completed or killed; never throws.</summary>
    public Task WaitForCompletion()
    {
        if (!IsActive) return Task.CompletedTask;
        return (_end ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    internal virtual void MarkKilled()
    {
        _state = TweenState.Killed;
        _completion?.TrySetCanceled();
        _end?.TrySetResult();
    }

    private void Finish()
    {
        _state = TweenState.Completed;
        Runner.Invoke(_onComplete, this, "completion");
        _completion?.TrySetResult();
        _end?.TrySetResult();
    }

    private bool WarnIfNested(string what)
    {
        if (Parent is null) return false;
        Runner.Log.Warning($"{what} of {Describe()} ignored: it is nested in a sequence, which drives it");
        return true;
    }

    internal string Describe() => Target is null ? GetType().Name : $"{GetType().Name} on {Target}";

    /// <summary>True when this tween or one nested in it has the given owner (or target).</summary>
    internal virtual bool Involves(object key, bool asOwner) => ReferenceEquals(asOwner ? Owner : Target, key);

    public override string ToString() => $"{Describe()} ({_state}, {Elapsed:0.###}/{Duration:0.###} s)";
}
