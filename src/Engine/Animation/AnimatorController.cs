namespace Tolvane.Engine.Animation;

public enum AnimatorParameterType { Trigger, Int, Bool, Float }

public enum ConditionMode { Trigger, If, IfNot, Equals, NotEqual, Greater, Less }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, double Default);

public sealed record AnimatorState(int Index, string Name, ProceduralClip Clip, bool Loop, float Speed);

public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, double Value);

/// <summary>A transition; <see cref="From"/> is null for one that can leave any state.</summary>
public sealed record AnimatorTransition(AnimatorState? From, AnimatorState To, AnimatorCondition[] Conditions, float Duration, float? ExitTime)
{
    public bool HasTrigger { get; } = Array.Exists(Conditions, c => c.Mode == ConditionMode.Trigger);
}

/// <summary>
/// A checked, ready-to-run state machine shared by every figure that uses it: parameters, states
/// with their clips, and transitions. Built from content by <see cref="AnimatorControllerBuilder"/>
/// (which reports what it had to drop), or in code.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        AnimatorState defaultState, IReadOnlyList<AnimatorTransition> transitions)
    {
        if (states.Count == 0) throw new ArgumentException($"controller '{name}' needs at least one state", nameof(states));
        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++) _parameterIndex[parameters[i].Name] = i;
        // Any-state transitions are looked at first, then the playing state's own, each in file order.
        AnyStateTransitionList = transitions.Where(t => t.From is null).ToArray();
        var byState = new AnimatorTransition[states.Count][];
        foreach (var s in states) byState[s.Index] = transitions.Where(t => t.From == s).ToArray();
        TransitionsFrom = byState;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public AnimatorState DefaultState { get; }
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateTransitionList;
    internal AnimatorTransition[] AnyStateTransitionList { get; }
    internal AnimatorTransition[][] TransitionsFrom { get; }

    /// <summary>A controller with one still state and no parameters: the fallback for a controller
    /// that could not be read, so the figure still shows and the game goes on.</summary>
    public static AnimatorController StandStill(string name)
    {
        var rest = new AnimatorState(0, "Rest", ProceduralClips.RestClip, true, 1f);
        return new AnimatorController(name, [], [rest], rest, []);
    }

    public int IndexOfParameter(string name) => _parameterIndex.GetValueOrDefault(name, -1);

    public AnimatorState? FindState(string name) => States.FirstOrDefault(s => s.Name == name);

    /// <summary>True the first time a given complaint is made about this controller, so a figure
    /// set every frame with a wrong name fills the log with one line, not thousands.</summary>
    internal bool FirstComplaint(string key)
    {
        lock (_warned) return _warned.Add(key);
    }

    public override string ToString() => $"animator controller '{Name}'";
}
