namespace Tolvane.Engine.Animation;

/// <summary>
/// The parameter values of one figure. A trigger is a flag that stays set until a transition that
/// tests it fires (which clears it) or until it is reset. A name the controller does not declare,
/// or a call of the wrong kind, is reported once per controller and name and changes nothing.
/// </summary>
public sealed class AnimatorParameters
{
    private readonly AnimatorController _controller;
    private readonly Func<Logger> _log;
    private readonly string _owner;
    private readonly double[] _values;

    /// <param name="log">Where complaints go; asked only when there is one (the figure may not be in a scene yet).</param>
    public AnimatorParameters(AnimatorController controller, Func<Logger> log, string owner)
    {
        _controller = controller;
        _log = log;
        _owner = owner;
        _values = controller.Parameters.Select(p => p.Type == AnimatorParameterType.Trigger ? 0d : p.Default).ToArray();
    }

    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1d);
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0d);
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0d;

    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1d : 0d);
    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0d;

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0d);
    public float GetFloat(string name) => (float)Read(name, AnimatorParameterType.Float);

    internal bool Holds(in AnimatorCondition c)
    {
        double v = _values[c.Parameter];
        return c.Mode switch
        {
            ConditionMode.Trigger or ConditionMode.If => v != 0d,
            ConditionMode.IfNot => v == 0d,
            ConditionMode.Equals => v == c.Value,
            ConditionMode.NotEqual => v != c.Value,
            ConditionMode.Greater => v > c.Value,
            ConditionMode.Less => v < c.Value,
            _ => false,
        };
    }

    /// <summary>Clears the triggers a fired transition tested.</summary>
    internal void Consume(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
            if (c.Mode == ConditionMode.Trigger) _values[c.Parameter] = 0d;
    }

    private void Write(string name, AnimatorParameterType type, double value)
    {
        int i = Find(name, type);
        if (i >= 0) _values[i] = value;
    }

    private double Read(string name, AnimatorParameterType type)
    {
        int i = Find(name, type);
        return i >= 0 ? _values[i] : 0d;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        int i = _controller.IndexOfParameter(name);
        if (i < 0)
        {
            if (_controller.FirstComplaint("unknown:" + name))
                _log().Warning($"animator on '{_owner}': {_controller} has no parameter '{name}'; the call is ignored");
            return -1;
        }
        var declared = _controller.Parameters[i].Type;
        if (declared != type)
        {
            if (_controller.FirstComplaint($"kind:{name}:{type}"))
                _log().Warning($"animator on '{_owner}': parameter '{name}' of {_controller} is {declared}, not {type}; the call is ignored");
            return -1;
        }
        return i;
    }
}
