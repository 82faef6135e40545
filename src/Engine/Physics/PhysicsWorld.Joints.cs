/*
 * Holds ragdoll limbs together by turning each listed joint into a ball socket, a cone limit and a
 * twist limit between two Jitter2 bodies. AddJoint only lists a joint; ConnectWaitingJoints builds
 * its constraints through TryConnect, and a joint that cannot connect yet stays listed and is
 * tried again at the next call. When a body is unregistered, DisconnectJoints takes the
 * constraints away before the body is removed and sets its joints waiting again.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tolvane.Engine.Physics;

/// <summary>Ragdoll joints: connected once both bodies exist, dropped when either goes away, and
/// connected again when it comes back.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<CharacterJoint> _joints = new();
    /// <summary>
    /// Must equal the number of joints in _joints that are not connected. ConnectWaitingJoints
    /// returns at once on zero, so a count that is too low would leave a joint loose.
    /// </summary>
    private int _waitingJoints;

    /// <summary>Constraints in the simulation (three per connected joint): tests look for strays.</summary>
    internal int ConstraintCount
    {
        get
        {
            if (_world is null) return 0;
            // Jitter2 stores small constraints apart from full-sized ones, so both spans are added
            // up.
            var data = new Jitter2.World.SpanData(_world);
            return data.Constraints.Length + data.SmallConstraints.Length;
        }
    }

    internal void AddJoint(CharacterJoint joint)
    {
        // A joint added twice must not raise the waiting count twice.
        if (_joints.Contains(joint)) return;
        _joints.Add(joint);
        _waitingJoints++;
        _ = World; // the first step connects it
    }

    internal void RemoveJoint(CharacterJoint joint)
    {
        if (!_joints.Remove(joint)) return;
        // A connected joint was already taken off the waiting count when it connected, so only an
        // unconnected one lowers it here.
        if (joint.IsConnected) Disconnect(joint);
        else _waitingJoints--;
    }

    private void ConnectWaitingJoints()
    {
        if (_waitingJoints == 0) return;
        foreach (var joint in _joints)
            if (!joint.IsConnected && TryConnect(joint)) _waitingJoints--;
    }

    /// <summary>
    /// Returns false with no constraints left behind when the joint cannot connect, so the caller
    /// may simply try again. Lasting problems are logged once per joint rather than at every try.
    /// </summary>
    private bool TryConnect(CharacterJoint joint)
    {
        var own = joint.GetComponent<Rigidbody>();
        // A Rigidbody that exists but has no link is not simulated at the moment: the joint waits
        // without an error. Only a missing component is reported.
        if (own?.Link is not { } ownLink)
        {
            if (own is null && !joint.ReportedMissingBody)
            {
                joint.ReportedMissingBody = true;
                _runtime.Log.Error($"CharacterJoint on '{joint.Name}' needs a Rigidbody on the same object; the joint holds nothing");
            }
            return false;
        }
        BodyLink? otherLink = null;
        if (joint.connectedBody is { } other)
        {
            if (other == own)
            {
                if (!joint.ReportedMissingBody) _runtime.Log.Error($"CharacterJoint on '{joint.Name}' is connected to its own body; the joint holds nothing");
                joint.ReportedMissingBody = true;
                return false;
            }
            if (other.Link is null) return false; // not simulated yet (or any more): wait
            otherLink = other.Link;
        }
        var world = World;
        // With no connected body the joint is pinned to the world through Jitter2's null body.
        var body1 = otherLink?.Body ?? world.NullBody;
        var body2 = ownLink.Body;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.anchor);
        // An axis too short to normalize would give NaN, so the transform's right direction stands
        // in for it.
        var axis = joint.axis.LengthSquared() > 1e-12f ? Vector3.Normalize(t.TransformDirection(joint.axis)) : t.Right;
        if (!anchor.IsFinite() || !axis.IsFinite())
        {
            if (!joint.ReportedBadPose) _runtime.Log.Error($"CharacterJoint on '{joint.Name}' stands at {anchor} (axis {axis}), which is not a finite place; it waits, unconnected, for a sound pose");
            joint.ReportedBadPose = true;
            return false;
        }
        var (swing, low, high) = Limits(joint);

        try
        {
            // Both limits take their axes in world space from the present pose, so the pose at
            // connection counts as zero swing and zero twist. A joint that reconnects later
            // measures from its new pose.
            joint.Socket = world.CreateConstraint<BallSocket>(body1, body2);
            joint.Socket.Initialize(anchor.ToJ());
            joint.Cone = world.CreateConstraint<ConeLimit>(body1, body2);
            joint.Cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, swing));
            joint.Twist = world.CreateConstraint<TwistAngle>(body1, body2);
            joint.Twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(low, high));
        }
        catch (Exception e)
        {
            // All three parts or none: a socket without its limits would let the limb spin freely.
            RemoveConstraints(joint);
            if (!joint.ReportedBadPose) _runtime.Log.Error($"CharacterJoint on '{joint.Name}' could not be connected: {e.Message}; it waits, unconnected", e);
            joint.ReportedBadPose = true;
            return false;
        }
        // Cleared on success, so that a bad pose after a later disconnect is logged again.
        joint.ReportedBadPose = false;
        joint.OwnLink = ownLink;
        joint.ConnectedLink = otherLink;
        // The filter counts joints per pair: two joints between the same bodies make 2, and the
        // pair may touch again only after both are gone. A joint pinned to the world has no pair
        // to ignore.
        if (!joint.enableCollision && otherLink is not null)
        {
            _filter.Ignore(body1, body2);
            DropContactsBetween(body1, body2);
        }
        // A sleeping body would not respond to its new constraints.
        body2.SetActivationState(true);
        return true;
    }

    /// <summary>
    /// Replaces unusable limits and logs them. A swing of 200 becomes 179.5, 0 becomes 0.5 and NaN
    /// becomes 45; twist limits of 40..-40 are out of order, so both are replaced.
    /// </summary>
    private (float swing, float low, float high) Limits(CharacterJoint joint)
    {
        float swing = joint.swingLimit;
        // Jitter2 needs a cone strictly between 0 and 180 degrees.
        if (!float.IsFinite(swing) || swing <= 0f || swing >= 180f)
        {
            float used = float.IsFinite(swing) ? Math.Clamp(swing, 0.5f, 179.5f) : 45f;
            _runtime.Log.Error($"CharacterJoint on '{joint.Name}': swing limit {swing} is not between 0 and 180 degrees, using {used}");
            swing = used;
        }
        float low = joint.lowTwistLimit, high = joint.highTwistLimit;
        if (!float.IsFinite(low) || !float.IsFinite(high) || low > high || low < -180f || high > 180f)
        {
            _runtime.Log.Error($"CharacterJoint on '{joint.Name}': twist limits {low}..{high} are not an ordered range within ±180 degrees, using -30..30");
            (low, high) = (-30f, 30f);
        }
        return (swing, low, high);
    }

    private void DropContactsBetween(RigidBody a, RigidBody b)
    {
        // Gathered first and removed afterwards, because removing an arbiter changes the contact
        // set being walked.
        List<Arbiter>? doomed = null;
        foreach (var arbiter in b.Contacts)
            if (arbiter.Body1 == a || arbiter.Body2 == a) (doomed ??= new()).Add(arbiter);
        if (doomed is null) return;
        foreach (var arbiter in doomed) World.Remove(arbiter);
    }

    private void Disconnect(CharacterJoint joint)
    {
        RemoveConstraints(joint);
        // Mirrors the condition under which TryConnect called Ignore, and needs both links, so
        // they are cleared only after this.
        if (!joint.enableCollision && joint.ConnectedLink is { } other && joint.OwnLink is { } own)
            _filter.StopIgnoring(other.Body, own.Body);
        joint.OwnLink = null;
        joint.ConnectedLink = null;
    }

    private void RemoveConstraints(CharacterJoint joint)
    {
        var world = World;
        // Some parts may be null after a failed connect, or already invalid; only valid ones are
        // handed to Jitter2.
        if (joint.Socket is { IsValid: true } s) world.Remove(s);
        if (joint.Cone is { IsValid: true } c) world.Remove(c);
        if (joint.Twist is { IsValid: true } tw) world.Remove(tw);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
    }

    /// <summary>A body is leaving: its joints let go now and wait to connect again.</summary>
    private void DisconnectJoints(BodyLink link)
    {
        foreach (var joint in _joints)
        {
            // A joint is affected whichever end the leaving body is on.
            if (!joint.IsConnected || (joint.OwnLink != link && joint.ConnectedLink != link)) continue;
            Disconnect(joint);
            _waitingJoints++;
        }
    }
}
