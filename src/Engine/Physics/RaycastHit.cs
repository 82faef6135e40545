using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>The first thing a ray met.</summary>
public readonly record struct RaycastHit
{
    public Collider Collider { get; init; }
    public Vector3 Point { get; init; }

    /// <summary>Metres from the ray's origin.</summary>
    public float Distance { get; init; }

    /// <summary>Unit surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; init; }

    public Rigidbody? Rigidbody => Collider?.attachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}
