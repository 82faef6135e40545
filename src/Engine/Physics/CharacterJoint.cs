using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Tolvane.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll bones: ties this object's <see cref="Rigidbody"/> to
/// <see cref="connectedBody"/> (or to a fixed point in the world when none) at <see cref="anchor"/>,
/// lets the bone swing within a cone of <see cref="swingLimit"/> degrees about <see cref="axis"/> and
/// twist about that axis between <see cref="lowTwistLimit"/> and <see cref="highTwistLimit"/> degrees.
/// The rest pose is the pose at the moment the joint connects. The two bodies do not collide with
/// each other unless <see cref="enableCollision"/>. A joint between two kinematic bodies holds
/// nothing until one of them turns dynamic.
/// </summary>
public sealed class CharacterJoint : Component
{
    public Rigidbody? connectedBody;

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;
    public float swingLimit = 45f;
    public float lowTwistLimit = -30f;
    public float highTwistLimit = 30f;
    public bool enableCollision;

    internal BallSocket? Socket;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;
    internal BodyLink? OwnLink;
    internal BodyLink? ConnectedLink;
    internal bool ReportedMissingBody;
    internal bool ReportedBadPose;

    /// <summary>True while the joint holds its bodies together.</summary>
    public bool IsConnected => Socket is not null;

    /// <summary>Current swing angle in degrees (0 when not connected).</summary>
    public float SwingAngle => Cone is { } c ? c.Angle.Radian * Mathf.Rad2Deg : 0f;

    /// <summary>Current twist angle in degrees (0 when not connected).</summary>
    public float TwistAngleDegrees => Twist is { } t ? t.Angle.Radian * Mathf.Rad2Deg : 0f;

    protected internal override void OnEnable() => Runtime.Physics.AddJoint(this);
    protected internal override void OnDisable() => Scene?.Runtime.Physics.RemoveJoint(this);
}
