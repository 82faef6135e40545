using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Draws a small scene of what every level shows (solid shapes of each built-in kind casting shadows
/// on a ground) once into the window's back buffer while the loading screen still shows, so the
/// first frame of the game does not pay for the GPU's first use of the shaders and states it draws
/// with (tens of milliseconds on a software renderer) nor upload the shared meshes. See-through
/// shapes, custom meshes and lamps are left to the frames that first show them. The scene lives in
/// a runtime of its own and is gone after; nothing of it is shown, since the next frame clears the
/// back buffer before it reaches the screen.
/// </summary>
internal static class RendererWarmUp
{
    public static void Run(SceneRenderer renderer, string contentRoot, Logger log)
    {
        var scratch = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, DataFolder = Path.GetTempPath(), Log = new Logger() });
        try
        {
            Build(scratch.Scene);
            // As the start of a drawn frame sets it: 2D drawing in screen pixels.
            Rlgl.LoadIdentity();
            renderer.DrawAside(scratch, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
        }
        catch (Exception e)
        {
            log.Warning($"readying the renderer before the first frame failed (the first frame does it instead): {e.Message}");
        }
        finally
        {
            scratch.Physics.Dispose();
        }
    }

    private static void Build(Scene scene)
    {
        var eye = scene.CreateObject("Warm-up camera");
        eye.Transform.Position = new Vector3(0, 6, -10);
        eye.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 30f * Mathf.Deg2Rad, 0);
        eye.AddComponent<Camera>();
        scene.CreateObject("Warm-up light").AddComponent<SceneLighting>();

        var ground = Shape(scene, MeshShape.Plane, new Vector3(0, 0, 0), new Vector3(30, 1, 30));
        ground.background = true;
        var kinds = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Plane };
        for (int i = 0; i < kinds.Length; i++) Shape(scene, kinds[i], new Vector3(i * 1.5f - 3, 0.5f, 0), Vector3.One);
    }

    private static MeshRenderer Shape(Scene scene, MeshShape kind, Vector3 at, Vector3 size)
    {
        var obj = scene.CreateObject($"Warm-up {kind}");
        obj.Transform.Position = at;
        var shape = obj.AddComponent<MeshRenderer>();
        shape.mesh = kind;
        shape.size = size;
        shape.material = new Material { color = new Color(0.8f, 0.6f, 0.4f) };
        return shape;
    }
}
