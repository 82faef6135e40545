using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The step from this game's left-handed world (y up, +z forward, +x right) to OpenGL's
/// right-handed one: x is mirrored. Positions and directions flip x; a rotation keeps its x part
/// and flips y and z (the same turn seen in the mirror). Drawing everything through this mirror,
/// with a right-handed camera, shows +x on the right of a camera looking along +z and nothing
/// drawn mirrored. Face culling is flipped to match: the 3D pass culls GL's counter-clockwise
/// "front" faces, which are this world's back faces.
/// </summary>
public static class RenderSpace
{
    public static Vector3 ToGl(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Quaternion ToGl(Quaternion world) => new(world.X, -world.Y, -world.Z, world.W);

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>
    /// Model matrix in GL space (row-vector convention of System.Numerics) for a mesh whose
    /// vertices are in this game's local space (all of ours): mirror after the transform.
    /// The picture on screen is the game's own view, so front faces, clockwise in this world,
    /// stay clockwise on screen: GL calls them back faces, and the 3D pass culls the other side.
    /// </summary>
    public static Matrix4x4 ModelForGameMesh(Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>Camera eye, target and up in GL space for a camera at this pose.</summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) CameraToGl(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return (ToGl(position), ToGl(position + forward), ToGl(up));
    }

    /// <summary>
    /// Where a world point lands on the screen of a camera, by the same GL camera the renderer
    /// builds: x and y in −1 … 1 (right and up positive), and whether it is in front.
    /// </summary>
    public static (Vector2 Ndc, bool InFront) Project(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float fovDegrees, float aspect)
    {
        var (eye, target, up) = CameraToGl(cameraPosition, cameraRotation);
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * Mathf.Deg2Rad, aspect, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(ToGl(world), 1), view * projection);
        if (clip.W <= 1e-6f) return (Vector2.Zero, false);
        return (new Vector2(clip.X / clip.W, clip.Y / clip.W), true);
    }
}
