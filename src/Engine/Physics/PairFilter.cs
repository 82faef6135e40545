using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Decides which shape pairs may touch. Triggers never make contacts (the trigger tracker finds
/// their overlaps), and bodies joined by a joint that does not collide skip each other. Runs on
/// worker threads during a step; it is changed only between steps.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly Dictionary<(ulong, ulong), int> _ignored = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape { IsTrigger: true } || proxyB is IColliderShape { IsTrigger: true }) return false;
        if (_ignored.Count == 0) return true;
        if (proxyA is RigidBodyShape { RigidBody: { } a } && proxyB is RigidBodyShape { RigidBody: { } b })
            return !_ignored.ContainsKey(Key(a, b));
        return true;
    }

    public void Ignore(RigidBody a, RigidBody b)
    {
        var key = Key(a, b);
        _ignored[key] = _ignored.GetValueOrDefault(key) + 1;
    }

    public void StopIgnoring(RigidBody a, RigidBody b)
    {
        var key = Key(a, b);
        if (!_ignored.TryGetValue(key, out int n)) return;
        if (n <= 1) _ignored.Remove(key);
        else _ignored[key] = n - 1;
    }

    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
