namespace Tolvane.Engine.Physics;

/// <summary>
/// Contact and trigger hooks waiting for the main thread. The simulation only records; hooks run
/// here after each step, in the order recorded. Hooks may disable colliders or start new contacts:
/// what they queue is delivered in the same pass.
/// </summary>
internal sealed class PhysicsEvents
{
    private enum Kind { CollisionEnter, TriggerEnter, TriggerExit }

    private readonly record struct Pending(Kind Kind, Collider Self, Rigidbody? SelfBody, Collider Other, Collision? Collision);

    private readonly List<Pending> _queue = new();
    private readonly Logger _log;
    private bool _dispatching;

    public PhysicsEvents(Logger log) => _log = log;

    public int Count => _queue.Count;

    public void CollisionEnter(Collider self, Collision collision) =>
        _queue.Add(new Pending(Kind.CollisionEnter, self, self.attachedRigidbody, collision.Collider, collision));

    /// <summary>Both sides of a trigger pair hear of it.</summary>
    public void TriggerEnter(Collider a, Rigidbody? aBody, Collider b, Rigidbody? bBody)
    {
        _queue.Add(new Pending(Kind.TriggerEnter, a, aBody, b, null));
        _queue.Add(new Pending(Kind.TriggerEnter, b, bBody, a, null));
    }

    public void TriggerExit(Collider a, Rigidbody? aBody, Collider b, Rigidbody? bBody)
    {
        _queue.Add(new Pending(Kind.TriggerExit, a, aBody, b, null));
        _queue.Add(new Pending(Kind.TriggerExit, b, bBody, a, null));
    }

    public void Dispatch()
    {
        if (_dispatching) return; // a hook that steps nothing re-enters here: the outer pass delivers
        _dispatching = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                Deliver(e, e.Self.GameObject);
                var bodyObject = e.SelfBody?.GameObject;
                if (bodyObject is not null && bodyObject != e.Self.GameObject) Deliver(e, bodyObject);
            }
        }
        finally
        {
            _queue.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(in Pending e, GameObject target)
    {
        var components = target.Components;
        int count = components.Count; // components added by a hook hear of the next contact
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.EnabledAndActive) continue;
            // A collision enter is for live colliders only: one disabled by an earlier hook of this
            // pass has no contacts any more.
            if (e.Kind == Kind.CollisionEnter && (e.Self.Host is null || e.Other.Host is null)) return;
            try
            {
                switch (e.Kind)
                {
                    case Kind.CollisionEnter: c.OnCollisionEnter(e.Collision!); break;
                    case Kind.TriggerEnter: c.OnTriggerEnter(e.Other); break;
                    case Kind.TriggerExit: c.OnTriggerExit(e.Other); break;
                }
            }
            catch (Exception ex)
            {
                _log.Error($"{HookName(e.Kind)} of {c} failed: {ex.Message}", ex);
            }
        }
    }

    private static string HookName(Kind k) => k switch
    {
        Kind.CollisionEnter => nameof(Component.OnCollisionEnter),
        Kind.TriggerEnter => nameof(Component.OnTriggerEnter),
        _ => nameof(Component.OnTriggerExit),
    };
}
