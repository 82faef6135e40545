namespace Tolvane.Engine.Animation;

/// <summary>
/// Which state a figure is in and how long it has played it; picks at most one transition a frame.
/// Any-state transitions are checked first, then the state's own, in the order the content lists them.
/// An any-state transition does not re-enter the state already playing unless it is fired by a
/// trigger: an integer condition such as "Saved = 2" stays true frame after frame, and re-entering
/// would restart the clip every frame.
/// </summary>
public sealed class AnimatorStateMachine
{
    private readonly AnimatorController _controller;

    public AnimatorStateMachine(AnimatorController controller)
    {
        _controller = controller;
        Current = controller.DefaultState;
    }

    public AnimatorState Current { get; private set; }

    /// <summary>Seconds of the current state's clip played (already multiplied by the state speed).</summary>
    public float StateTime { get; private set; }

    /// <summary>Cycles of the current clip played: 1 when a one-shot clip has just ended.</summary>
    public float NormalizedTime => StateTime / Current.Clip.Length;

    public void Advance(float seconds) => StateTime += seconds * Current.Speed;

    /// <summary>Fires the first transition whose conditions hold, consuming its triggers; null when none does.</summary>
    public AnimatorTransition? Evaluate(AnimatorParameters parameters)
    {
        foreach (var t in _controller.AnyStateTransitionList)
        {
            if (t.To == Current && !t.HasTrigger) continue;
            if (Ready(t, parameters)) return Fire(t, parameters);
        }
        foreach (var t in _controller.TransitionsFrom[Current.Index])
            if (Ready(t, parameters)) return Fire(t, parameters);
        return null;
    }

    /// <summary>Goes straight to a state from its start (the default state when the figure is reset).</summary>
    public void Play(AnimatorState state)
    {
        Current = state;
        StateTime = 0f;
    }

    private bool Ready(AnimatorTransition t, AnimatorParameters parameters)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        foreach (var c in t.Conditions)
            if (!parameters.Holds(c)) return false;
        return true;
    }

    private AnimatorTransition Fire(AnimatorTransition t, AnimatorParameters parameters)
    {
        parameters.Consume(t);
        Play(t.To);
        return t;
    }
}
