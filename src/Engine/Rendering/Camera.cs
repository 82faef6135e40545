using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A perspective camera. The renderer draws the scene through the main camera; the camera looks
/// along its transform's forward (+z) with its up (+y), and +x appears on the right of the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;

    /// <summary>The camera the scene is drawn through (the first enabled one marked main).</summary>
    public bool isMain = true;

    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>Finds the main camera of a scene, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        foreach (var cam in RenderWorld.Of(scene.Runtime).Cameras)
            if (cam.isMain && cam.IsActiveAndEnabled) return cam;
        return null;
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Cameras, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Cameras.Remove(this);

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        float nx = screenPoint.X / Math.Max(1, screenWidth) * 2f - 1f;
        float ny = screenPoint.Y / Math.Max(1, screenHeight) * 2f - 1f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>Screen point (pixels, origin bottom-left) of a world point; z is the depth along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) / 2f * screenWidth, (ny + 1f) / 2f * screenHeight, local.Z);
    }
}
