using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>Base of every collider shape. (Placeholder until the physics module lands.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a contact-begin hook receives.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
