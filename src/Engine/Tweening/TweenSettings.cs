namespace Tolvane.Engine.Tweening;

/// <summary>Fluent settings; each returns the tween it was called on, with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }

    /// <summary>Seconds to wait before the first step; for a nested tween, set it before nesting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }

    /// <summary>Number of runs (−1 repeats forever); set it before nesting.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween { tween.SetLoopsCore(count, type); return tween; }

    /// <summary>True: the tween follows real time and keeps moving while game time is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween { tween.SetUnscaledCore(unscaled); return tween; }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.SetTargetCore(target); return tween; }

    /// <summary>The component or object whose destruction kills the tween (null: only an explicit Kill ends it early).</summary>
    public static T SetOwner<T>(this T tween, object? owner) where T : Tween { tween.SetOwnerCore(owner); return tween; }

    /// <summary>Makes the end value an offset from the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween is ValueTween value) value.Relative = relative;
        else tween.Runner.Log.Warning($"SetRelative ignored: {tween.Describe()} has no end value of its own");
        return tween;
    }

    /// <summary>Runs when the tween completes (also through Complete), not when it is killed. A tween
    /// nested in a looping sequence completes again in every run of the sequence.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween { tween.SetOnComplete(action); return tween; }

    /// <summary>Runs after every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween.SetOnUpdate(action); return tween; }

    /// <summary>Runs at the end of every run of a looping tween.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween { tween.SetOnStepComplete(action); return tween; }
}
