using System.Numerics;
using Tolvane.Engine.Cameras;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Cameras;

/// <summary>A headless scene with a real camera carrying a brain, and helpers to add virtual cameras.</summary>
internal sealed class CameraFixture : IDisposable
{
    public CameraFixture(float blendSeconds = 1f)
    {
        Host = new HeadlessHost();
        var obj = new GameObject("Main Camera");
        Camera = obj.AddComponent<Camera>();
        Brain = obj.AddComponent<CameraBrain>();
        Brain.defaultBlendSeconds = blendSeconds;
        Host.Scene.Add(obj);
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraBrain Brain { get; }

    /// <summary>A virtual camera placed at a fixed pose, looking along +z, without targets.</summary>
    public VirtualCamera Placed(string name, Vector3 position, float fieldOfView = 60f, int priority = 10)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<VirtualCamera>();
        cam.fieldOfView = fieldOfView;
        cam.priority = priority;
        Host.Scene.Add(obj);
        return cam;
    }

    public Transform Target(string name, Vector3 position)
    {
        var obj = Host.Scene.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public Vector3 Position => Camera.Transform.Position;

    public void Dispose() => Host.Dispose();
}
