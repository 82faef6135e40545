using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The volume a camera sees, for skipping what is off screen (draw calls are the budget on a
/// software renderer). Planes face inwards; a sphere is visible unless it lies wholly outside one.
/// </summary>
public readonly struct ViewFrustum
{
    // Held inline, so a frustum made every frame costs no allocation.
    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Planes { private Plane _first; }

    private readonly Planes _planes;

    public ViewFrustum(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(fovDegrees * Mathf.Deg2Rad / 2f);
        float tanH = tanV * aspect;
        _planes[0] = Inward(forward, position + forward * near);
        _planes[1] = Inward(-forward, position + forward * far);
        _planes[2] = Inward(Vector3.Normalize(forward * tanH + right), position);   // left side: normal leans right
        _planes[3] = Inward(Vector3.Normalize(forward * tanH - right), position);
        _planes[4] = Inward(Vector3.Normalize(forward * tanV + up), position);      // bottom
        _planes[5] = Inward(Vector3.Normalize(forward * tanV - up), position);
    }

    public static ViewFrustum Of(Camera camera, float aspect) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.fieldOfView, aspect, camera.nearClip, camera.farClip);

    private static Plane Inward(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    public bool IntersectsSphere(Vector3 center, float radius)
    {
        foreach (var p in _planes)
            if (Vector3.Dot(p.Normal, center) + p.D < -radius) return false;
        return true;
    }
}
