using System.Numerics;
using Jitter2.Dynamics;

namespace Tolvane.Engine.Physics;

/// <summary>Which Jitter2 body each rigid body and collider lives in, kept up to date as components
/// are enabled, disabled and changed.</summary>
public sealed partial class PhysicsWorld
{
    // Parents before children, so copying poses back to transforms never undoes a child's pose.
    private readonly List<BodyLink> _links = new();
    private int _nextColliderId;

    internal void Register(Rigidbody rb)
    {
        if (rb.Link is not null) return;
        var t = rb.Transform;
        var body = World.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var link = new BodyLink(body, t, rb, _moved);
        rb.Link = link;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = rb.constraints.ToAllowedMotion();
        link.ApplyDamping(rb);
        _contacts.Watch(body);
        AddLink(link);
        _nestingKnown = false;
        // Colliders enabled before their body (earlier on the object, or the body enabled late)
        // were static until now; they join the body.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (!c.EnabledAndActive || FindHost(c) != rb) continue;
            if (c.Host is not null) Detach(c, keepStaticBody: false);
            Attach(c, link);
        }
        var (velocity, angular) = rb.HeldVelocities;
        link.ApplyMass(rb);
        link.ApplyMotionType(rb, velocity, angular);
        link.SyncedVersion = t.Version;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Link is not { } link) return;
        if (link.IsDynamic) rb.Hold(link.Body.Velocity.ToNumerics(), link.Body.AngularVelocity.ToNumerics());
        DisconnectJoints(link);
        var colliders = link.Colliders.ToArray();
        foreach (var c in colliders)
        {
            if (!c.EnabledAndActive || IsLeaving(c)) _triggers.Forget(c, _events);
            else _triggers.Remove(c);
            if (c.Transform != link.Transform) _parts.Remove(c);
            c.Host = null;
            c.Shape = null;
        }
        link.Colliders.Clear();
        RemoveLink(link);
        rb.Link = null;
        _nestingKnown = false;
        // Colliders that stay go to the next body up, or become static.
        foreach (var c in colliders)
            if (c.EnabledAndActive && !IsLeaving(c)) Register(c);
    }

    internal void Register(Collider c)
    {
        if (c.Host is not null) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        if (FindHost(c) is { Link: { } link } rb)
        {
            Attach(c, link);
            if (link.IsDynamic) link.ApplyMass(rb);
            return;
        }
        var t = c.Transform;
        var body = World.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        var staticLink = new BodyLink(body, t, null, _moved) { SyncedVersion = t.Version };
        _contacts.Watch(body);
        AddLink(staticLink);
        Attach(c, staticLink);
    }

    internal void Unregister(Collider c)
    {
        if (c.Host is null) return;
        _triggers.Forget(c, _events); // before detaching: the exit still knows the collider's body
        Detach(c, keepStaticBody: false);
    }

    /// <summary>The nearest rigid body, on the collider's object or above, that is simulated.</summary>
    private static Rigidbody? FindHost(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { Link: not null }) return rb;
        }
        return null;
    }

    /// <summary>True when the collider is about to go too (its object deactivated or destroyed).</summary>
    private static bool IsLeaving(Collider c)
    {
        if (c.MarkedForDestroy) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject;
            if (!g.ActiveInHierarchy || g.MarkedForDestroy || g.IsDestroyed) return true;
        }
        return false;
    }

    private void AddLink(BodyLink link)
    {
        int i = _links.Count;
        while (i > 0 && _links[i - 1].Depth > link.Depth) i--;
        _links.Insert(i, link);
        link.StartWatching();
        _triggers.SceneryChanged();
    }

    private void RemoveLink(BodyLink link)
    {
        _links.Remove(link);
        link.StopWatching();
        _triggers.SceneryChanged();
        _travelling.Remove(link);
        if (link.Body.IsValid) World.Remove(link.Body);
    }
}
