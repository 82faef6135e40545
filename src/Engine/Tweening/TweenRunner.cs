using System.Numerics;

namespace Tolvane.Engine.Tweening;

/// <summary>
/// Makes and drives the tweens of one runtime, once per frame after Update. Scaled tweens advance by
/// the frame's game time, unscaled ones by its real time. Tweens made during the tween phase (from a
/// callback) take their first step in the next frame; killed and finished tweens leave the list at the
/// end of the phase. Stepping allocates nothing.
///
/// A new tween on a value that is already tweening does not stop the old one: kill it first
/// (<see cref="Kill(object, bool)"/> by target, or the handle's Kill).
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private Tween[] _tweens = new Tween[64];
    private int _count;
    private bool _updating;

    // How many tweens (parts of sequences included) each owner has, so that destroying one of the many
    // objects without tweens costs a look-up rather than a walk over every tween.
    private readonly Dictionary<object, int> _owners = new(ReferenceEqualityComparer.Instance);

    public TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
        // Shakes draw from their own source so cosmetic noise never shifts the game's random sequence.
        ShakeRandom = new RandomSource(0x5EED);
    }

    internal Logger Log => _runtime.Log;
    internal IRandomSource ShakeRandom { get; }

    /// <summary>Tweens not nested in a sequence that are playing or paused.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_tweens[i].Parent is null && _tweens[i].IsActive) n++;
            return n;
        }
    }

    // ---- making tweens ----

    public Sequence Sequence() => Add(new Sequence(this));

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float durationSeconds) =>
        Add(new PropertyTween<float, FloatMath>(this, Check(getter), Check(setter), endValue, durationSeconds));

    /// <summary>A whole-number tween; its value is cut toward the start value (see count-ups).</summary>
    public Tween To(Func<int> getter, Action<int> setter, int endValue, float durationSeconds) =>
        Add(new PropertyTween<int, IntMath>(this, Check(getter), Check(setter), endValue, durationSeconds));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float durationSeconds) =>
        Add(new PropertyTween<Vector2, Vector2Math>(this, Check(getter), Check(setter), endValue, durationSeconds));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float durationSeconds) =>
        Add(new PropertyTween<Vector3, Vector3Math>(this, Check(getter), Check(setter), endValue, durationSeconds));

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float durationSeconds) =>
        Add(new PropertyTween<Color, ColorMath>(this, Check(getter), Check(setter), endValue, durationSeconds));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delaySeconds"/> of game time (or real time with SetUpdate(true)).</summary>
    public Sequence DelayedCall(float delaySeconds, Action callback) => Sequence().AppendInterval(delaySeconds).AppendCallback(callback);

    internal T Add<T>(T tween) where T : Tween
    {
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _tweens.Length * 2);
        _tweens[_count++] = tween;
        return tween;
    }

    private static T Check<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }

    // ---- finding and stopping tweens ----

    /// <summary>Kills (without completing) every tween owned by the component or object, or holding a part it owns.</summary>
    public void KillOwner(object owner) => KillWhere(owner, asOwner: true, complete: false);

    /// <summary>Kills (or completes) every tween on the target, or holding a part on it; returns how many.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, asOwner: false, complete);

    /// <summary>Completes every tween on the target; returns how many.</summary>
    public int Complete(object target) => KillWhere(target, asOwner: false, complete: true);

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            if (t.Parent is null && t.IsActive && t.Involves(target, asOwner: false)) return true;
        }
        return false;
    }

    public void KillAll()
    {
        for (int i = 0; i < _count; i++)
            if (_tweens[i].Parent is null && _tweens[i].IsActive) _tweens[i].MarkKilled();
    }

    private int KillWhere(object key, bool asOwner, bool complete)
    {
        if (key is null || (asOwner && !_owners.ContainsKey(key))) return 0;
        int n = 0;
        int end = _count; // completion callbacks may add tweens; those are not looked at
        for (int i = 0; i < end; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || !t.IsActive || !t.Involves(key, asOwner)) continue;
            if (complete) t.Complete(); else t.MarkKilled();
            n++;
        }
        return n;
    }

    // ---- the frame ----

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int end = _count;
            for (int i = 0; i < end; i++)
            {
                var t = _tweens[i];
                if (t.Parent is not null || t.State != TweenState.Playing) continue;
                try
                {
                    t.StepRoot(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    Log.Error($"{t.Describe()} failed and was killed: {e.Message}", e);
                    if (t.IsActive) t.MarkKilled();
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _tweens[r];
            if (t.Parent is not null) continue; // now driven by its sequence
            if (!t.IsActive)
            {
                t.ReleaseOwners();
                continue;
            }
            _tweens[w++] = t;
        }
        Array.Clear(_tweens, w, _count - w);
        _count = w;
    }

    // ---- shared helpers ----

    internal void HoldOwner(object owner) => _owners[owner] = _owners.GetValueOrDefault(owner) + 1;

    internal void ReleaseOwner(object owner)
    {
        int n = _owners.GetValueOrDefault(owner) - 1;
        if (n > 0) _owners[owner] = n;
        else _owners.Remove(owner);
    }

    /// <summary>Owners the runner still counts (for diagnostics: it falls back to 0 when every tween is gone).</summary>
    internal int OwnerCount => _owners.Count;

    /// <summary>A duration, delay or time from content or code; a negative or non-finite one is logged and taken as 0.</summary>
    internal float CheckSeconds(float seconds, string what)
    {
        if (seconds >= 0 && float.IsFinite(seconds)) return seconds;
        Log.Warning($"tween {what} of {seconds} s is not a finite time of 0 or more; 0 is used");
        return 0f;
    }

    internal void Invoke(Action? action, Tween tween, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"{what} callback of {tween.Describe()} failed: {e.Message}", e); }
    }

    /// <summary>The runner of the runtime the transform's object lives in.</summary>
    internal static TweenRunner For(Transform transform) =>
        transform.GameObject.Scene?.Runtime.Tweens
        ?? throw new InvalidOperationException($"'{transform.Name}' is not in a scene, so it cannot be tweened yet");
}
