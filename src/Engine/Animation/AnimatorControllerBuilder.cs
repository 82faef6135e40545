/*
 * Checks a controller description entry by entry and assembles the immutable-by-position lists
 * that playback indexes into. Build runs parameters first, then states, then transitions, because
 * a transition refers to a state by name and its conditions refer to parameters by list position.
 * Each helper logs its own complaint and skips the entry or returns null, so callers only drop
 * nulls. No state is kept between calls; everything passes through arguments and return values.
 */
namespace Tolvane.Engine.Animation;

/// <summary>
/// Turns a controller description from content into a running controller. Whatever is wrong is
/// reported as an error line naming the controller and the entry, and left out (a state with an
/// unknown clip stands in the rest pose); the rest of the controller still works.
/// </summary>
public static class AnimatorControllerBuilder
{
    /// <summary>
    /// Serves both as the source name that marks a transition leaving any state and as a name
    /// states may not take. AnimatorTransitionData.From has the same text as its default, so the
    /// two must change together.
    /// </summary>
    public const string AnyState = "Any";

    public static AnimatorController Build(string name, AnimatorControllerData data, Logger log, Func<string, ProceduralClip?>? findClip = null)
    {
        // Without a finder only the clips ProceduralClips knows resolve; AnimatorControllerLibrary
        // passes the content's own finder. Clips are looked up during this call, so the finder
        // must know them by now.
        findClip ??= ProceduralClips.Find;
        var parameters = BuildParameters(name, data.Parameters ?? new(), log);
        var states = BuildStates(name, data.States ?? new(), log, findClip);
        if (states.Count == 0)
        {
            log.Error($"animator controller '{name}' has no usable state; its figures stand still");
            return AnimatorController.StandStill(name);
        }

        // The comparison is case-sensitive. The fallback to states[0] relies on the empty list
        // having been handled above.
        var defaultState = states.FirstOrDefault(s => s.Name == data.DefaultState);
        if (defaultState is null)
        {
            defaultState = states[0];
            log.Error($"animator controller '{name}': default state '{data.DefaultState}' is not one of its states; '{defaultState.Name}' is used");
        }

        var transitions = new List<AnimatorTransition>();
        // Maps a name to its position in parameters, the same position AnimatorParameters uses for
        // its values. ToDictionary throws on a repeated key, so BuildParameters must have removed
        // duplicates.
        var index = parameters.Select((p, i) => (p.Name, i)).ToDictionary(x => x.Name, x => x.i, StringComparer.Ordinal);
        // n counts from 0 over the list as written, including entries that are left out, so the
        // number in a log line points at the content entry.
        foreach (var (t, n) in (data.Transitions ?? new()).Select((t, n) => (t, n)))
        {
            var built = BuildTransition(name, n, t, states, parameters, index, log);
            if (built is not null) transitions.Add(built);
        }
        return new AnimatorController(name, parameters, states, defaultState, transitions);
    }

    private static List<AnimatorParameter> BuildParameters(string name, List<AnimatorParameterData> list, Logger log)
    {
        var result = new List<AnimatorParameter>();
        foreach (var p in list)
        {
            if (p is null || string.IsNullOrEmpty(p.Name))
            {
                log.Error($"animator controller '{name}': a parameter has no name and is left out");
                continue;
            }
            if (result.Any(r => r.Name == p.Name))
            {
                log.Error($"animator controller '{name}': parameter '{p.Name}' is declared twice; the first one is kept");
                continue;
            }
            // TryParse also accepts numeric text such as "99", which is why IsDefined is needed as
            // well; "int" passes because case is ignored.
            if (!Enum.TryParse<AnimatorParameterType>(p.Type, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            {
                log.Error($"animator controller '{name}': parameter '{p.Name}' has type '{p.Type}', expected Trigger, Int, Bool or Float; it is left out");
                continue;
            }
            // An Int starts on a whole number; Math.Round takes halves to the even neighbour, so
            // 2.5 becomes 2 and 3.5 becomes 4.
            result.Add(new AnimatorParameter(p.Name, type, type == AnimatorParameterType.Int ? Math.Round(p.Default) : p.Default));
        }
        return result;
    }

    private static List<AnimatorState> BuildStates(string name, List<AnimatorStateData> list, Logger log, Func<string, ProceduralClip?> findClip)
    {
        var result = new List<AnimatorState>();
        foreach (var s in list)
        {
            if (s is null || string.IsNullOrEmpty(s.Name) || s.Name == AnyState)
            {
                log.Error($"animator controller '{name}': a state is named '{s?.Name}', which cannot be used; it is left out");
                continue;
            }
            if (result.Any(r => r.Name == s.Name))
            {
                log.Error($"animator controller '{name}': state '{s.Name}' is declared twice; the first one is kept");
                continue;
            }
            var clip = findClip(s.Clip ?? "");
            if (clip is null)
            {
                log.Error($"animator controller '{name}': state '{s.Name}' plays clip '{s.Clip}', which does not exist; it stands in the rest pose");
                clip = ProceduralClips.RestClip;
            }
            float speed = s.Speed;
            // Zero is allowed: the state's time then stands still, and an exit time above 0 is not
            // reached while it plays.
            if (!float.IsFinite(speed) || speed < 0f)
            {
                log.Error($"animator controller '{name}': state '{s.Name}' has speed {s.Speed}; 1 is used");
                speed = 1f;
            }
            // The index is the position among kept states, not in the content: if the second of
            // three is left out, the third gets 1. AnimatorStateMachine looks up outgoing
            // transitions by this index.
            result.Add(new AnimatorState(result.Count, s.Name, clip, s.Loop, speed));
        }
        return result;
    }

    private static AnimatorTransition? BuildTransition(string name, int n, AnimatorTransitionData t, List<AnimatorState> states,
        List<AnimatorParameter> parameters, Dictionary<string, int> index, Logger log)
    {
        if (t is null) { log.Error($"animator controller '{name}': transition {n} is empty and is left out"); return null; }
        string label = $"animator controller '{name}': transition {n} ({t.From} → {t.To})";
        AnimatorState? from = null;
        // from stays null for an any-state transition. "Any" works only as a source, since no
        // state can bear that name.
        if (t.From != AnyState)
        {
            from = states.FirstOrDefault(s => s.Name == t.From);
            if (from is null) { log.Error($"{label} leaves unknown state '{t.From}'; it is left out"); return null; }
        }
        var to = states.FirstOrDefault(s => s.Name == t.To);
        if (to is null) { log.Error($"{label} goes to unknown state '{t.To}'; it is left out"); return null; }

        var conditions = new List<AnimatorCondition>();
        foreach (var c in t.When ?? new())
        {
            var condition = BuildCondition(label, c, parameters, index, log);
            // One unusable condition drops the whole transition. Dropping just the condition would
            // let the transition fire more easily, because all conditions must hold.
            if (condition is null) return null;
            conditions.Add(condition.Value);
        }
        if (conditions.Count == 0 && t.ExitTime is null)
        {
            log.Error($"{label} has neither a condition nor an exit time, so it would fire every frame; it is left out");
            return null;
        }

        float duration = t.Duration;
        if (!float.IsFinite(duration) || duration < 0f)
        {
            log.Error($"{label} has crossfade {t.Duration} s; it cuts instead");
            duration = 0f;
        }
        float? exitTime = t.ExitTime;
        // Measured in cycles, not seconds. NaN would not delay the transition at all, as
        // NormalizedTime < NaN is false, while infinity would block it for good.
        if (exitTime is { } e && (!float.IsFinite(e) || e < 0f))
        {
            log.Error($"{label} has exit time {e}; it waits for one full cycle instead");
            exitTime = 1f;
        }
        return new AnimatorTransition(from, to, conditions.ToArray(), duration, exitTime);
    }

    private static AnimatorCondition? BuildCondition(string label, AnimatorConditionData c, List<AnimatorParameter> parameters,
        Dictionary<string, int> index, Logger log)
    {
        if (c is null || !index.TryGetValue(c.Parameter ?? "", out int p))
        {
            log.Error($"{label} tests parameter '{c?.Parameter}', which is not declared; it is left out");
            return null;
        }
        var type = parameters[p].Type;
        ConditionMode mode;
        // With no mode given the type picks one. A Float gets Equals, which Fits refuses, so a
        // Float condition has to name Greater or Less.
        if (c.Mode is null) mode = type switch
        {
            AnimatorParameterType.Trigger => ConditionMode.Trigger,
            AnimatorParameterType.Bool => ConditionMode.If,
            _ => ConditionMode.Equals,
        };
        else if (!Enum.TryParse(c.Mode, ignoreCase: true, out mode) || !Enum.IsDefined(mode))
        {
            log.Error($"{label} tests '{c.Parameter}' with mode '{c.Mode}', expected Trigger, If, IfNot, Equals, NotEqual, Greater or Less; it is left out");
            return null;
        }
        if (!Fits(type, mode))
        {
            log.Error($"{label} tests {type} parameter '{c.Parameter}' with mode {mode}, which does not apply to it; it is left out");
            return null;
        }
        return new AnimatorCondition(p, mode, c.Value);
    }

    /// <summary>
    /// Trigger mode must stay limited to triggers: AnimatorParameters.Consume zeroes whatever
    /// parameter is tested in that mode, so a Bool tested that way would be cleared when the
    /// transition fires.
    /// </summary>
    private static bool Fits(AnimatorParameterType type, ConditionMode mode) => type switch
    {
        AnimatorParameterType.Trigger => mode == ConditionMode.Trigger,
        AnimatorParameterType.Bool => mode is ConditionMode.If or ConditionMode.IfNot,
        AnimatorParameterType.Int => mode is ConditionMode.Equals or ConditionMode.NotEqual or ConditionMode.Greater or ConditionMode.Less,
        _ => mode is ConditionMode.Greater or ConditionMode.Less,
    };
}
