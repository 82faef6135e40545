namespace Tolvane.Engine.Physics;

/// <summary>The runtime's physics world. (Placeholder until the physics module lands.)</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    public PhysicsWorld(Runtime runtime, float fixedStep, bool deterministic) { _runtime = runtime; FixedStep = fixedStep; Deterministic = deterministic; }
    public float FixedStep { get; }
    public bool Deterministic { get; }
    internal void Step(float gameDeltaSeconds) { _ = _runtime; }
    internal void OnComponentDestroyed(Component c) { }
}
