using System.Numerics;

namespace Tolvane.Engine.Cameras;

/// <summary>How <see cref="VirtualCamera.followOffset"/> is read.</summary>
public enum FollowSpace
{
    /// <summary>In world axes: the camera keeps its bearing whichever way the target turns.</summary>
    World,
    /// <summary>Turned with the target's heading only, so the camera stays behind a turning player.</summary>
    TargetYaw,
    /// <summary>In the target's own axes.</summary>
    TargetLocal,
}

/// <summary>
/// One way of framing the scene. It moves its own transform to its follow target plus an offset
/// and turns it toward its look-at target; without targets it stays as placed. The
/// <see cref="CameraBrain"/> on the real camera shows the live one: of the enabled virtual cameras,
/// the one with the highest <see cref="priority"/>, and among equals the one switched on last.
/// Switch a camera on and off with <c>Enabled</c> (or its object's active flag).
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? follow;
    public Transform? lookAt;

    /// <summary>Camera position relative to the follow target, in metres.</summary>
    public Vector3 followOffset = new(0f, 2f, -5f);
    public FollowSpace followSpace = FollowSpace.World;

    /// <summary>Point looked at, relative to the look-at target (in world axes).</summary>
    public Vector3 lookAtOffset;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public int priority = 10;

    /// <summary>Seconds to close nearly all (99 %) of a gap to the wanted position; 0 follows rigidly.</summary>
    public float positionDamping;

    /// <summary>Seconds to turn nearly all the way to the wanted direction; 0 turns at once.</summary>
    public float rotationDamping;

    /// <summary>Blend time when this camera goes live; negative uses the brain's default.</summary>
    public float blendInSeconds = -1f;

    private bool _poseValid;

    public Transform? Follow { get => follow; set => follow = value; }
    public Transform? LookAt { get => lookAt; set => lookAt = value; }
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>True while a brain shows this camera (alone, or as the target of a blend).</summary>
    public bool IsLive { get; internal set; }

    internal long ActivationOrder { get; private set; }

    /// <summary>The pose this camera frames now.</summary>
    public CameraPose Pose => new(Transform.Position, Transform.Rotation, fieldOfView);

    /// <summary>Makes the next update jump to the targets without damping (after a teleport, say).</summary>
    public void SnapToTargets() => _poseValid = false;

    protected internal override void OnEnable()
    {
        ActivationOrder = VirtualCameraRegistry.For(Runtime).Register(this);
        _poseValid = false;
    }

    protected internal override void OnDisable()
    {
        VirtualCameraRegistry.For(Runtime).Unregister(this);
        IsLive = false;
    }

    /// <summary>Moves the camera toward its targets by <paramref name="deltaSeconds"/>; the brain calls it each frame.</summary>
    public void UpdatePose(float deltaSeconds)
    {
        var followTarget = Alive(follow);
        var lookTarget = Alive(lookAt);
        // Without targets the camera stays as placed; not writing its pose back keeps a camera
        // parented under a level from drifting by rounding, frame after frame.
        if (followTarget is null && lookTarget is null) { _poseValid = true; return; }
        var position = Transform.Position;
        if (followTarget is not null)
        {
            var wanted = followTarget.Position + OffsetFor(followTarget);
            position = _poseValid ? Vector3.Lerp(position, wanted, Approach(positionDamping, deltaSeconds)) : wanted;
        }

        var rotation = Transform.Rotation;
        if (lookTarget is not null)
        {
            var direction = lookTarget.Position + lookAtOffset - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var wanted = Mathf.LookRotation(direction, Vector3.UnitY);
                rotation = _poseValid ? Quaternion.Slerp(rotation, wanted, Approach(rotationDamping, deltaSeconds)) : wanted;
            }
        }
        Transform.SetPositionAndRotation(position, rotation);
        _poseValid = true;
    }

    private Vector3 OffsetFor(Transform target) => followSpace switch
    {
        FollowSpace.TargetLocal => Vector3.Transform(followOffset, target.Rotation),
        FollowSpace.TargetYaw => Vector3.Transform(followOffset, Heading(target)),
        _ => followOffset,
    };

    private static Quaternion Heading(Transform target)
    {
        var f = target.Forward;
        return MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-6f ? Quaternion.Identity : Mathf.Euler(0f, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 0f);
    }

    /// <summary>Share of the remaining gap to close this frame so that 99 % is closed after <paramref name="damping"/> seconds.</summary>
    private static float Approach(float damping, float deltaSeconds)
    {
        if (!(damping > 0f)) return 1f;
        return 1f - MathF.Pow(0.01f, deltaSeconds / damping);
    }

    private static Transform? Alive(Transform? t) => t is null || t.GameObject.IsDestroyed ? null : t;
}
