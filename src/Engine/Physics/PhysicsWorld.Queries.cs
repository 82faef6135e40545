using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>Ray casts against the colliders as they stand after the last step.</summary>
public sealed partial class PhysicsWorld
{
    private bool _rayHitsTriggers;
    private JVector _rayDirection;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;

    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> metres.
    /// Triggers are skipped unless <paramref name="hitTriggers"/>; a collider the ray starts inside is
    /// not hit, nor one it starts on and leaves (so a probe from a character's feet finds the ground,
    /// not the character's own capsule).
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (_world is null) return false;
        if (!origin.IsFinite() || !direction.IsFinite() || float.IsNaN(maxDistance))
        {
            _runtime.Log.Error($"ray cast from {origin} along {direction} for {maxDistance} m is not a finite ray, no hit");
            return false;
        }
        if (maxDistance <= 0f || direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        _rayPre ??= proxy => proxy is IColliderShape s && (_rayHitsTriggers || !s.IsTrigger);
        // A zero normal means the ray began inside the shape; a normal along the ray means it began
        // on the surface heading out. Neither is something the ray ran into.
        _rayPost ??= result => JVector.Dot(result.Normal, _rayDirection) < 0f;
        _rayHitsTriggers = hitTriggers;
        _rayDirection = dir.ToJ();
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _rayPre, _rayPost, out var proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not IColliderShape owned) return false;
        hit = new RaycastHit
        {
            Collider = owned.Owner,
            Point = origin + dir * lambda,
            Distance = lambda,
            Normal = Vector3.Normalize(normal.ToNumerics()),
        };
        return true;
    }
}
