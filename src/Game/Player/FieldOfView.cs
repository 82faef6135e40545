using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>A view wedge's radius and angle, and directions in the horizontal plane.</summary>
public class FieldOfView : Component
{
    public float viewRadius = 5f;
    public float viewAngle = 30f;

    public float Radius => viewRadius;
    public float Angle => viewAngle;

    /// <summary>(sin a, 0, cos a) for the angle, plus the object's own yaw unless global.</summary>
    public Vector3 DirFromAngle(float angleInDeg, bool globalAngle)
    {
        if (!globalAngle) angleInDeg += Transform.EulerAngles.Y;
        float a = angleInDeg * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }
}
