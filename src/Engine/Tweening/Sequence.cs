namespace Tolvane.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline by start time. Each nested tween reads its start
/// values when the playhead first reaches it, so a move appended after another starts where the first
/// one ended. An ease set on the sequence is the ease of every nested tween that has none of its own.
/// A sequence is built in the frame it is made: once it has taken its first step it takes no more parts.
/// Its own delay and time mode (scaled or unscaled) govern its parts; theirs are not used once nested.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _parts = new();
    private double _length;
    private double _lastStart;

    internal Sequence(TweenRunner runner) : base(runner) { }

    internal override double Length => _length;

    /// <summary>Adds a tween after everything already in the sequence (its own delay comes first).</summary>
    public Sequence Append(Tween tween) => Place(tween, _length, "Append", isAppend: true);

    /// <summary>Adds a tween starting with the last appended one.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart, "Join", isAppend: false);

    /// <summary>Adds a tween starting <paramref name="atSeconds"/> after the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween) =>
        Place(tween, Runner.CheckSeconds(atSeconds, "insert time"), "Insert", isAppend: false);

    public Sequence AppendInterval(float seconds)
    {
        if (CheckOpen("AppendInterval")) _length += Runner.CheckSeconds(seconds, "interval");
        return this;
    }

    /// <summary>Pushes everything already in the sequence later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CheckOpen("PrependInterval")) return this;
        double shift = Runner.CheckSeconds(seconds, "interval");
        foreach (var part in _parts) part.SequenceStart += shift;
        _length += shift;
        _lastStart += shift;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => Place(new CallbackTween(Runner, callback), _length, "AppendCallback", isAppend: false);

    public Sequence InsertCallback(float atSeconds, Action callback) =>
        Place(new CallbackTween(Runner, callback), Runner.CheckSeconds(atSeconds, "insert time"), "InsertCallback", isAppend: false);

    private Sequence Place(Tween tween, double at, string what, bool isAppend)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CheckOpen(what) || !CheckPart(tween, what)) return this;
        tween.ClampLoopsForNesting();
        tween.Parent = this;
        tween.SequenceStart = at + tween.Delay;
        if (isAppend) _lastStart = tween.SequenceStart;
        int index = _parts.Count;
        while (index > 0 && _parts[index - 1].SequenceStart > tween.SequenceStart) index--;
        _parts.Insert(index, tween);
        _length = Math.Max(_length, tween.SequenceStart + tween.FullLength);
        return this;
    }

    private bool CheckOpen(string what)
    {
        if (!Started && IsActive && Parent is null) return true;
        Runner.Log.Error(Parent is not null
            ? $"{what} ignored: {Describe()} is already nested; build a sequence before nesting it"
            : $"{what} ignored: {Describe()} has already started playing or has ended; build a sequence in the frame it is made");
        return false;
    }

    private bool CheckPart(Tween tween, string what)
    {
        string? problem = null;
        if (tween.Runner != Runner) problem = "belongs to another runtime";
        else if (tween.Parent is not null) problem = "is already nested in a sequence";
        else if (!tween.IsActive) problem = "has already ended";
        else if (tween.Started) problem = "has already started playing";
        for (var s = (Tween?)this; s is not null && problem is null; s = s.Parent)
            if (ReferenceEquals(s, tween)) problem = "would contain itself";
        if (problem is null) return true;
        Runner.Log.Error($"{what} ignored: {tween.Describe()} {problem}");
        return false;
    }

    private protected override void Startup() { }

    private protected override void PlayRun(double from, double to)
    {
        foreach (var part in _parts)
        {
            if (part.SequenceStart > to + TimeEpsilon) break;
            if (part.State != TweenState.Playing) continue; // reached its end in this run already
            double target = Math.Min(to - part.SequenceStart, part.FullLength);
            part.Advance(Math.Max(0, target - part.Position));
            if (!IsActive) return; // a callback killed the sequence
        }
    }

    /// <summary>Shows the timeline at a time without callbacks: parts not reached yet go back to their
    /// start values, latest first, then the reached ones are shown in order so the latest one wins.</summary>
    private protected override void ShowRun(double at, bool pastEnd)
    {
        // Past the end of a sequence of zero length: every part of it is behind the playhead.
        double time = pastEnd && _length <= TimeEpsilon ? 1.0 : at;
        for (int i = _parts.Count - 1; i >= 0; i--)
            if (_parts[i].SequenceStart > time + TimeEpsilon) _parts[i].Seek(0);
        foreach (var part in _parts)
        {
            double into = time - part.SequenceStart;
            if (into >= -TimeEpsilon) part.Seek(Math.Clamp(into, 0, part.FullLength), pastEnd: into > TimeEpsilon);
        }
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var part in _parts)
            if (part.IsActive) part.MarkKilled();
    }

    internal override void ReleaseOwners()
    {
        base.ReleaseOwners();
        foreach (var part in _parts) part.ReleaseOwners();
    }

    internal override bool Involves(object key, bool asOwner)
    {
        if (base.Involves(key, asOwner)) return true;
        foreach (var part in _parts)
            if (part.Involves(key, asOwner)) return true;
        return false;
    }

    /// <summary>A point of the timeline that runs an action when the playhead passes it going forward.</summary>
    private sealed class CallbackTween(TweenRunner runner, Action callback) : Tween(runner)
    {
        internal override double Length => 0;
        private protected override void Startup() { }
        private protected override void PlayRun(double from, double to) => Runner.Invoke(callback, this, "sequence");
        private protected override void ShowRun(double at, bool pastEnd) { } // only passing it going forward runs it
    }
}
