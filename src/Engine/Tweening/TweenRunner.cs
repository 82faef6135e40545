namespace Tolvane.Engine.Tweening;

/// <summary>Drives every running tween once per frame. (Placeholder until the tween module lands.)</summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    public TweenRunner(Runtime runtime) => _runtime = runtime;
    internal void Update(float deltaTime, float unscaledDeltaTime) { _ = _runtime; }
    /// <summary>Kills (without completing) every tween whose owner is the given component or object.</summary>
    public void KillOwner(object owner) { }
}
