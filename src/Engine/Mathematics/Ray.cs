using System.Numerics;

namespace Tolvane.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane, or false when the ray is parallel to it or points away.</summary>
    public bool Intersects(Plane plane, out float distance)
    {
        float denom = Vector3.Dot(plane.Normal, Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-8f) return false;
        // Points p on the plane satisfy dot(n, p) + d = 0.
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return distance >= 0f;
    }
}
