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

    /// <summary>
    /// Draws this camera's view over the UI, inside <see cref="screenRect"/>, instead of as the
    /// main view: a 3D preview on a UI panel (a character in the shop). Such a camera is never the main one.
    /// </summary>
    public bool overUI;

    /// <summary>Where an over-UI view goes: x, y, width, height as fractions of the screen, from its bottom-left corner.</summary>
    public Vector4 screenRect = new(0, 0, 1, 1);

    /// <summary>Whether an over-UI view draws the sky behind it; off leaves the UI showing around the figures.</summary>
    public bool drawSky;

    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>Finds the main camera of a scene, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        foreach (var cam in RenderWorld.Of(scene.Runtime).Cameras)
            if (cam.isMain && !cam.overUI && cam.IsActiveAndEnabled) return cam;
        return null;
    }

    /// <summary>
    /// The pixel rectangle of an over-UI view on a screen, from the top-left corner as the window
    /// draws (x, y, width, height), clamped to the screen; empty when nothing of it is on screen.
    /// </summary>
    public (int X, int Y, int Width, int Height) ScreenPixels(int screenWidth, int screenHeight)
    {
        float x0 = Math.Clamp(screenRect.X, 0f, 1f), y0 = Math.Clamp(screenRect.Y, 0f, 1f);
        float x1 = Math.Clamp(screenRect.X + screenRect.Z, 0f, 1f), y1 = Math.Clamp(screenRect.Y + screenRect.W, 0f, 1f);
        int left = (int)MathF.Round(x0 * screenWidth), right = (int)MathF.Round(x1 * screenWidth);
        int bottom = (int)MathF.Round(y0 * screenHeight), top = (int)MathF.Round(y1 * screenHeight);
        if (right <= left || top <= bottom) return (0, 0, 0, 0);
        return (left, screenHeight - top, right - left, top - bottom);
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
