using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>Small conversions between the game's math types and Jitter2's.</summary>
internal static class Conversions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static MotionAxes ToAllowedMotion(this RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>The components of <paramref name="v"/> along the axes these flags freeze, reading the
    /// three flags from <paramref name="x"/> up (FreezePositionX or FreezeRotationX).</summary>
    public static Vector3 FrozenPart(this RigidbodyConstraints c, Vector3 v, RigidbodyConstraints x)
    {
        int first = (int)x;
        return new Vector3(
            ((int)c & first) != 0 ? v.X : 0f,
            ((int)c & first << 1) != 0 ? v.Y : 0f,
            ((int)c & first << 2) != 0 ? v.Z : 0f);
    }

    /// <summary>Wakes a sleeping body; an awake one is left alone (asking again costs the step work).</summary>
    public static void Wake(this RigidBody body)
    {
        if (!body.IsActive) body.SetActivationState(true);
    }

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
