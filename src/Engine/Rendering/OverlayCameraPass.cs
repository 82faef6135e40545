using Raylib_cs;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Draws the cameras marked <see cref="Camera.overUI"/> after the UI (draw pass 150): each into
/// its own render target of its rectangle's size, shown in that rectangle with the UI around and
/// behind it. Targets are made when needed, remade when the rectangle changes size, and released
/// when their camera goes away.
/// </summary>
public sealed class OverlayCameraPass : IDrawPass, IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly RenderWorld _world;
    private readonly Dictionary<Camera, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _gone = new();

    public OverlayCameraPass(Runtime runtime, SceneRenderer renderer)
    {
        _renderer = renderer;
        _world = RenderWorld.Of(runtime);
    }

    public int Order => 150;

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        foreach (var camera in _world.Cameras)
        {
            if (!camera.overUI || !camera.IsActiveAndEnabled) continue;
            var (x, y, w, h) = camera.ScreenPixels(screenWidth, screenHeight);
            if (w <= 0 || h <= 0) continue;
            var target = TargetFor(camera, w, h);
            if (target is null) continue;
            Raylib.BeginTextureMode(target.Value);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _renderer.DrawView(camera, w, h, camera.drawSky);
            Raylib.EndTextureMode();
            // Render targets are stored upside down: a negative source height turns them the right way.
            var texture = target.Value.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(x, y, w, h),
                System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        }
        Release(keepLive: true);
    }

    private RenderTexture2D? TargetFor(Camera camera, int width, int height)
    {
        if (_targets.TryGetValue(camera, out var existing))
        {
            if (existing.Texture.Width == width && existing.Texture.Height == height) return existing;
            Raylib.UnloadRenderTexture(existing);
            _targets.Remove(camera);
        }
        var made = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(made))
        {
            camera.Runtime.Log.Error($"no {width} x {height} render target for the over-UI camera '{camera.Name}'; it is not drawn");
            camera.overUI = false;   // do not try again every frame
            return null;
        }
        _targets[camera] = made;
        return made;
    }

    private void Release(bool keepLive)
    {
        _gone.Clear();
        foreach (var camera in _targets.Keys)
            if (!keepLive || camera.IsDestroyed || !camera.IsActiveAndEnabled || !camera.overUI) _gone.Add(camera);
        foreach (var camera in _gone)
        {
            Raylib.UnloadRenderTexture(_targets[camera]);
            _targets.Remove(camera);
        }
    }

    public void Dispose() => Release(keepLive: false);
}
