namespace Tolvane.Engine.Tweening;

/// <summary>
/// The timeline of a tween: runs of <see cref="Length"/> seconds, played forward (or backward on the
/// odd runs of a yoyo), with the time of a long frame carried over run boundaries so nothing drifts.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Frame times are floats; an end this close counts as reached, so a 1 s tween at 1/60 s
    /// ends on its 60th step whichever way the float sum rounds.</summary>
    internal const double TimeEpsilon = 1e-5;

    /// <summary>A frame longer than this many runs skips the rest of them instead of replaying each.</summary>
    private const int MaxRunsPerStep = 16;

    private bool _started;
    private int _completedLoops;
    private double _local;

    internal bool Started => _started;

    /// <summary>Seconds of one run.</summary>
    internal abstract double Length { get; }

    /// <summary>Seconds of every run together; infinite for a tween that loops forever.</summary>
    internal double FullLength => _loops < 0 ? double.PositiveInfinity : Length * _loops;

    internal double Position => _completedLoops * Length + _local;

    /// <summary>Reads the start values, once, when the tween (or its place in a sequence) is first reached.</summary>
    private protected abstract void Startup();

    /// <summary>Plays the run forward from <paramref name="from"/> to <paramref name="to"/> seconds, with the callbacks passed.</summary>
    private protected abstract void PlayRun(double from, double to);

    /// <summary>Shows the run at <paramref name="at"/> seconds without callbacks (rewinding, a yoyo going back).
    /// <paramref name="pastEnd"/> tells a zero-length run whether to show its end or its start.</summary>
    private protected abstract void ShowRun(double at, bool pastEnd);

    /// <summary>One frame of a tween that is not nested.</summary>
    internal void StepRoot(double deltaSeconds)
    {
        if (_state != TweenState.Playing) return;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += (float)deltaSeconds;
            if (_delayElapsed < _delay - TimeEpsilon) return;
            deltaSeconds = Math.Max(0, _delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        Advance(deltaSeconds);
    }

    /// <summary>Plays <paramref name="seconds"/> forward, through run ends, up to the end of the last run.</summary>
    internal void Advance(double seconds)
    {
        if (!IsActive) return;
        if (!EnsureStarted()) return;
        double length = Length;
        if (length <= TimeEpsilon)
        {
            // A zero-length tween shows its end on its first step and is done, whatever its loops.
            PlayRun(0, length);
            if (!IsActive) return;
            _local = length;
            _completedLoops = Math.Max(_loops, 1);
            Runner.Invoke(_onUpdate, this, "update");
            Finish();
            return;
        }
        int runs = 0;
        while (true)
        {
            double room = length - _local;
            if (seconds < room - TimeEpsilon)
            {
                RenderInRun(_local, _local + seconds, length);
                if (!IsActive) return; // a callback inside the run ended it
                _local += seconds;
                Runner.Invoke(_onUpdate, this, "update");
                return;
            }
            RenderInRun(_local, length, length);
            seconds = Math.Max(0, seconds - room);
            if (!IsActive) return; // a callback inside the run killed it
            _completedLoops++;
            _local = 0;
            Runner.Invoke(_onStepComplete, this, "loop");
            if (_loops >= 0 && _completedLoops >= _loops)
            {
                Runner.Invoke(_onUpdate, this, "update");
                if (IsActive) Finish();
                return;
            }
            if (++runs >= MaxRunsPerStep && seconds >= length)
            {
                long skip = (long)(seconds / length);
                if (_loops >= 0) skip = Math.Min(skip, _loops - _completedLoops - 1);
                _completedLoops += (int)skip;
                seconds -= skip * length;
            }
            if (_loopType == LoopType.Restart) ShowRun(0, pastEnd: false); // back to the start values
        }
    }

    /// <summary>Plays to the end of the current run and completes (for a tween that loops forever).</summary>
    private void FinishCurrentRun()
    {
        if (!EnsureStarted()) return;
        double length = Length;
        RenderInRun(_local, length, length);
        if (!IsActive) return;
        _local = 0;
        _completedLoops++;
        Runner.Invoke(_onStepComplete, this, "loop");
        Runner.Invoke(_onUpdate, this, "update");
        if (IsActive) Finish();
    }

    /// <summary>Shows the tween at a position of its timeline without running callbacks (going back in a sequence, restarting).</summary>
    internal void Seek(double position, bool pastEnd = false)
    {
        if (!_started) return;
        double length = Length;
        if (length <= TimeEpsilon)
        {
            ShowRun(0, pastEnd);
        }
        else
        {
            int run = (int)Math.Floor(position / length);
            double local = position - run * length;
            if (_loops >= 0 && run >= _loops) { run = _loops - 1; local = length; }
            _completedLoops = run;
            _local = local;
            bool backward = _loopType == LoopType.Yoyo && (run & 1) == 1;
            ShowRun(backward ? length - local : local, pastEnd: false);
        }
        // A nested part shown before its end plays again when the playhead comes forward to it.
        if (Parent is not null && _state == TweenState.Completed && (length <= TimeEpsilon || position < FullLength))
            _state = TweenState.Playing;
    }

    private void RenderInRun(double from, double to, double length)
    {
        if (_loopType == LoopType.Yoyo && (_completedLoops & 1) == 1) ShowRun(length - to, pastEnd: false);
        else PlayRun(from, to);
    }

    private bool EnsureStarted()
    {
        if (_started) return true;
        _started = true;
        try
        {
            Startup();
            return true;
        }
        catch (Exception e)
        {
            Runner.Log.Error($"{Describe()} could not read its start value and was killed: {e.Message}", e);
            KillRoot();
            return false;
        }
    }

    /// <summary>Kills the outermost sequence (or the tween itself): a sequence cannot play on with a broken part.</summary>
    internal void KillRoot()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        if (root.IsActive) root.MarkKilled();
    }
}
