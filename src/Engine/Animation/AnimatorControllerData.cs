namespace Tolvane.Engine.Animation;

// The controller description as designers write it (content/Animation/*.controller.json).
// Kinds and modes are plain strings so that a typo gets a sentence in the log instead of a
// serializer exception; AnimatorControllerBuilder checks every one.

public sealed class AnimatorControllerData
{
    public List<AnimatorParameterData> Parameters { get; set; } = new();
    public string? DefaultState { get; set; }
    public List<AnimatorStateData> States { get; set; } = new();
    public List<AnimatorTransitionData> Transitions { get; set; } = new();
}

public sealed class AnimatorParameterData
{
    public string Name { get; set; } = "";

    /// <summary>"Trigger", "Int", "Bool" or "Float".</summary>
    public string Type { get; set; } = "Trigger";

    /// <summary>Start value of an Int, Bool (non-zero is true) or Float parameter.</summary>
    public double Default { get; set; }
}

public sealed class AnimatorStateData
{
    public string Name { get; set; } = "";
    public string Clip { get; set; } = "";
    public bool Loop { get; set; } = true;
    public float Speed { get; set; } = 1f;
}

public sealed class AnimatorTransitionData
{
    /// <summary>A state name, or "Any" for a transition that can leave every state.</summary>
    public string From { get; set; } = "Any";
    public string To { get; set; } = "";

    /// <summary>All must hold for the transition to fire; none means "only on exit time".</summary>
    public List<AnimatorConditionData> When { get; set; } = new();

    /// <summary>Crossfade in seconds.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>When set, the transition waits until the state has played this many cycles (1 = once).</summary>
    public float? ExitTime { get; set; }
}

public sealed class AnimatorConditionData
{
    public string Parameter { get; set; } = "";

    /// <summary>"Trigger" (the default for a trigger), "If" / "IfNot" for bools,
    /// "Equals", "NotEqual", "Greater", "Less" for numbers.</summary>
    public string? Mode { get; set; }
    public double Value { get; set; }
}
