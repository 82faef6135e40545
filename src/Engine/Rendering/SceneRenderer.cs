using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Draws the 3D scene each frame (draw pass 0): the sun's shadow map first (when shadows are on),
/// the sky, then every enabled mesh seen by the main camera (solid first, see-through after), then
/// blob shadows (when the shadow map is off), lamp glows, lines, sprites and particles.
/// Shapes share one mesh per kind and are tinted by their material; what lies outside the view
/// is skipped. Everything is drawn through <see cref="RenderSpace"/>'s mirror, so the game's
/// left-handed world shows the right way round.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawPass, IRenderDevice, IDisposable
{
    private readonly Runtime _runtime;
    private readonly RenderWorld _ownWorld;
    // The world drawn: the runtime's own, but for the one frame of a warm-up scene (see DrawAside).
    private RenderWorld _world;
    private readonly GpuResources _gpu;
    private readonly EffectsDrawer _effects;
    // Drawn after the solid batches, each with the detail worked out when it was culled.
    private readonly List<(MeshRenderer Renderer, ShapeDetail Detail)> _transparent = new();
    private readonly List<(MeshRenderer Renderer, ShapeDetail Detail)> _background = new();
    private readonly Dictionary<ShapeKey, ShapeBatch> _batches = new();
    // The see-through shapes of one kind met in a row, drawn together when the kind changes.
    private readonly ShapeBatch _run = new();
    private ShapeKey _runKey;
    private readonly Comparison<(MeshRenderer Renderer, ShapeDetail Detail)> _farthestFirst;
    private Vector3 _sortFrom;
    // Sorting comparisons are made once and read their reference point from a field: a lambda
    // capturing a local would allocate every frame.
    private readonly Comparison<PointLight> _nearestFocusFirst;
    private Vector3 _lightFocus;

    /// <summary>Plain shapes of one kind gathered in a frame, drawn in one instanced call.</summary>
    private sealed class ShapeBatch
    {
        public RlMesh Mesh;
        public readonly List<Matrix4x4> Transforms = new();
        // How far each copy reaches from the eye (its centre's distance plus its radius), and the least of them.
        public readonly List<float> Reach = new();
        public float Nearest;
    }

    // Batches with copies this frame, nearest first.
    private readonly List<ShapeBatch> _batchOrder = new();
    private static readonly Comparison<ShapeBatch> NearestBatchFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);
    private bool _warnedNoCamera;
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private bool _shadowReady;
    private int _shadowCasters;
    private readonly List<MeshRenderer> _casters = new();
    private readonly ShadowCasterSet _mapShows = new();
    private readonly List<PointLight> _lights = new();
    private readonly Vector3[] _lightPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector4[] _lightColors = new Vector4[LitShader.MaxPointLights];
    private const int ShadowTextureSlot = 10;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _world = _ownWorld = RenderWorld.Of(runtime);
        _gpu = new GpuResources(runtime.Log, runtime.Content.Root);
        _effects = new EffectsDrawer(_gpu);
        _world.Device = this;
        // See-through surfaces are drawn back to front so nearer ones blend over farther ones.
        _farthestFirst = (a, b) => Vector3.DistanceSquared(b.Renderer.Transform.Position, _sortFrom).CompareTo(Vector3.DistanceSquared(a.Renderer.Transform.Position, _sortFrom));
        _nearestFocusFirst = (a, b) => Vector3.DistanceSquared(a.Position, _lightFocus).CompareTo(Vector3.DistanceSquared(b.Position, _lightFocus));
    }

    public int Order => 0;

    /// <summary>Meshes drawn and skipped as off screen in the last view (benchmarks read these).</summary>
    public int DrawnMeshes { get; private set; }
    public int CulledMeshes { get; private set; }

    /// <summary>Mesh draw calls of the last view (shapes of one kind share one instanced call).</summary>
    public int MeshDrawCalls { get; private set; }
    private int _calls;

    /// <summary>Whether the last view was drawn with the sun's shadow map, and how many shapes cast into it.</summary>
    public bool ShadowsDrawn => _shadowReady;
    public int ShadowCasters => _shadowCasters;

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        var camera = Camera.Main(runtime.Scene);
        if (camera is null)
        {
            if (!_warnedNoCamera) runtime.Log.Warning("no main camera in the scene: only the sky is drawn");
            _warnedNoCamera = true;
            DrawSky(screenWidth, screenHeight);
            return;
        }
        _warnedNoCamera = false;
        PrepareShadows(camera);
        DrawView(camera, screenWidth, screenHeight);
        _gpu.EndFrame();
    }

    /// <summary>
    /// Draws the scene of another runtime once, as a frame of this renderer's own would be drawn,
    /// with this renderer's shaders, meshes and shadow map (see <see cref="RendererWarmUp"/>). The
    /// shadow map's kept picture is forgotten after, so the next frame of its own redraws it.
    /// </summary>
    internal void DrawAside(Runtime other, int width, int height)
    {
        _world = RenderWorld.Of(other);
        try { Draw(other, width, height); }
        finally
        {
            _world = _ownWorld;
            _mapShows.Forget();
            _warnedNoCamera = false;
        }
    }

    /// <summary>Draws the scene as <paramref name="camera"/> sees it into the current target.</summary>
    public void DrawView(Camera camera, int width, int height, bool drawSky = true)
    {
        var lighting = _world.Lighting;
        if (drawSky) DrawSky(width, height);

        var pose = camera.Transform;
        var (eye, target, up) = RenderSpace.CameraToGl(pose.Position, pose.Rotation);
        var view = new Camera3D(eye, target, up, Math.Clamp(camera.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClip), Math.Max(camera.nearClip + 0.1f, camera.farClip));
        Raylib.BeginMode3D(view);
        _lastEmission = new Color(-1, -1, -1, -1);
        // Front faces of this world reach the screen clockwise (see RenderSpace): cull the other side.
        Rlgl.SetCullFace(CullFront);
        ChooseLights(lighting, pose.Position, pose.Forward);
        SetLightUniforms(_gpu.Shader, _gpu.Locations, lighting, eye);
        if (_gpu.InstancedLocations is { } instanced) SetLightUniforms(_gpu.InstancedShader, instanced, lighting, eye);
        if (_shadowReady && _shadowMap is not null)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        var frustum = ViewFrustum.Of(camera, width / (float)Math.Max(1, height));
        _pixelsAtUnitDistance = height * 0.5f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        int drawn = 0, culled = 0;
        _calls = 0;
        _transparent.Clear();
        _background.Clear();
        // Solid shapes replace what is behind them: blending them would only cost the rasteriser a read.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var renderer in _world.Meshes)
        {
            var (center, radius) = renderer.WorldBounds();
            if (!frustum.IntersectsSphere(center, radius)) { culled++; continue; }
            float distance = Vector3.Distance(center, pose.Position);
            var detail = DetailAt(distance, radius);
            if (renderer.transparent) { _transparent.Add((renderer, detail)); continue; }
            if (renderer.background) { _background.Add((renderer, detail)); continue; }
            if (TryBatch(renderer, detail, distance + radius) || DrawMesh(renderer, detail)) drawn++;
        }
        DrawBatches(_gpu.InstancedMaterial, nearFirst: true);
        foreach (var (renderer, detail) in _background) if (DrawMesh(renderer, detail)) drawn++;
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            _sortFrom = pose.Position;
            _transparent.Sort(_farthestFirst);
            Rlgl.DisableDepthMask();
            // Neighbours in the far-to-near order that share a shape are drawn in one call, in that order.
            foreach (var (renderer, detail) in _transparent)
            {
                if (TryInstance(renderer, detail, out var key, out var mesh, out var model))
                {
                    if (_run.Transforms.Count > 0 && _runKey != key) DrawBatch(_run, _gpu.InstancedMaterial);
                    _runKey = key;
                    _run.Mesh = mesh;
                    _run.Transforms.Add(model);
                    drawn++;
                    continue;
                }
                DrawBatch(_run, _gpu.InstancedMaterial);
                if (DrawMesh(renderer, detail)) drawn++;
            }
            DrawBatch(_run, _gpu.InstancedMaterial);
            Rlgl.EnableDepthMask();
        }
        DrawnMeshes = drawn;
        CulledMeshes = culled;
        MeshDrawCalls = _calls;

        _effects.Draw(_world, camera, eye, lighting, blobShadows: !_shadowReady, _lights);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>
    /// Draws the sun's depth view round where <paramref name="camera"/> looks, before any target of
    /// the view is bound (a texture pass cannot nest inside another). Shadows off, or a map the
    /// driver would not make, leave the view to blob shadows.
    /// </summary>
    private void PrepareShadows(Camera camera)
    {
        _shadowReady = false;
        _shadowCasters = 0;
        var lighting = _world.Lighting ?? Defaults;
        if (!lighting.shadows || _shadowMapFailed || !_gpu.CanDrawDepth) return;
        int size = Math.Clamp(lighting.shadowResolution, 512, 4096);
        if (_shadowMap is { } old && old.Size != size) { old.Dispose(); _shadowMap = null; _mapShows.Forget(); }
        if (_shadowMap is null)
        {
            _shadowMap = new ShadowMap(_runtime.Log, size);
            if (!_shadowMap.Valid) { _shadowMap.Dispose(); _shadowMap = null; _shadowMapFailed = true; return; }
        }
        var pose = camera.Transform;
        var focus = ShadowFocus(pose.Position, pose.Forward);
        float area = Math.Clamp(lighting.shadowArea, 4f, 200f);
        var dir = lighting.lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lighting.lightDirection) : -Vector3.UnitY;
        var box = _shadowMap.BoxFor(RenderSpace.ToGl(focus), RenderSpace.ToGl(dir), area);
        float reach = area * 0.62f;
        _casters.Clear();
        _mapShows.Begin();
        foreach (var renderer in _world.Meshes)
        {
            if (renderer.transparent || !renderer.castShadows) continue;
            var (center, radius) = renderer.WorldBounds();
            float dx = center.X - focus.X, dz = center.Z - focus.Z;
            float limit = reach + radius;
            if (dx * dx + dz * dz > limit * limit) continue;
            _casters.Add(renderer);
            _mapShows.Add(renderer);
        }
        _shadowReady = true;
        // The depth pass is most of what shadows cost on a software renderer: when the sun's box and
        // every caster are where they were at the last pass, the map already holds this picture.
        if (_mapShows.Matches(box))
        {
            _shadowCasters = _mapShows.DrawnCount;
            return;
        }
        _shadowMap.Begin(box);
        Rlgl.SetCullFace(CullFront);
        int casters = 0;
        // The map's texels are wider than a coarse mesh's facets, and its edges are softened anyway.
        foreach (var renderer in _casters)
            if (TryBatch(renderer, ShapeDetail.Lowest, 0f) || DrawMesh(renderer, ShapeDetail.Lowest, depth: true)) casters++;
        DrawBatches(_gpu.DepthInstancedMaterial, nearFirst: false);
        Rlgl.SetCullFace(CullBack);
        _shadowMap.End();
        _mapShows.Drew(box, casters);
        _shadowCasters = casters;
    }

    // How many pixels a unit spans one unit in front of the view being drawn.
    private float _pixelsAtUnitDistance = 500f;

    /// <summary>How finely a shape is drawn whose centre is <paramref name="distance"/> from the eye: by its radius on screen.</summary>
    private ShapeDetail DetailAt(float distance, float radius) =>
        ShapeKey.DetailFor(radius * _pixelsAtUnitDistance / MathF.Max(distance - radius, 0.05f));

    /// <summary>Where the view meets the ground (height 0), or a point ahead when it looks over it.</summary>
    internal static Vector3 ShadowFocus(Vector3 eye, Vector3 forward)
    {
        const float ahead = 18f, farthest = 45f;
        if (forward.Y < -0.05f)
        {
            float t = -eye.Y / forward.Y;
            if (t > 0 && t < farthest) return eye + forward * t;
        }
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return new Vector3(eye.X, 0, eye.Z) + flat * ahead;
    }

    /// <summary>The few point lights nearest where the camera looks (the shader takes only so many).</summary>
    private void ChooseLights(SceneLighting? lighting, Vector3 eye, Vector3 forward)
    {
        _lights.Clear();
        if (_world.PointLights.Count == 0) return;
        var focus = ShadowFocus(eye, forward);
        _lights.AddRange(_world.PointLights);
        if (_lights.Count > LitShader.MaxPointLights)
        {
            _lightFocus = focus;
            _lights.Sort(_nearestFocusFirst);
            _lights.RemoveRange(LitShader.MaxPointLights, _lights.Count - LitShader.MaxPointLights);
        }
        for (int i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            _lightPositions[i] = RenderSpace.ToGl(light.Position);
            float k = Math.Max(0f, light.intensity);
            _lightColors[i] = new Vector4(light.color.R * k, light.color.G * k, light.color.B * k, Math.Max(0.1f, light.range));
        }
    }

    // rlgl's face names: 0 culls GL's counter-clockwise "front", 1 the clockwise "back" (its default).
    private const int CullFront = 0;
    private const int CullBack = 1;

    private void DrawSky(int width, int height)
    {
        var (top, bottom) = (_world.Lighting ?? Defaults).SkyColors();
        Raylib.DrawRectangleGradientV(0, 0, width, height, GlColor.From(top), GlColor.From(bottom));
    }

    private void SetLightUniforms(Shader shader, ShaderLocations loc, SceneLighting? lighting, Vector3 eyeGl)
    {
        var l = lighting ?? Defaults;
        var dir = l.lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.lightDirection) : -Vector3.UnitY;
        SetVec3(shader, loc.LightDir, RenderSpace.ToGl(dir));
        SetVec3(shader, loc.LightColor, ToVec3(l.lightColor) * l.lightIntensity);
        SetVec3(shader, loc.Ambient, ToVec3(l.ambientColor));
        Raylib.SetShaderValue(shader, loc.Softness, Math.Clamp(l.softness, 0f, 1f), ShaderUniformDataType.Float);
        SetVec3(shader, loc.ViewPos, eyeGl);
        SetVec3(shader, loc.FogColor, ToVec3(l.fogColor));
        Raylib.SetShaderValue(shader, loc.FogDensity, l.fog ? Math.Max(0f, l.fogDensity) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.FogStart, Math.Max(0f, l.fogStart), ShaderUniformDataType.Float);
        SetVec3(shader, loc.GroundAmbient, ToVec3(l.GroundAmbient));
        Raylib.SetShaderValue(shader, loc.RimStrength, Math.Max(0f, l.rimStrength), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.ShadowOn, _shadowReady ? 1f : 0f, ShaderUniformDataType.Float);
        if (_shadowReady && _shadowMap is not null)
        {
            Raylib.SetShaderValue(shader, loc.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValueMatrix(shader, loc.LightViewProjection, _shadowMap.LightViewProjection);
            Raylib.SetShaderValue(shader, loc.ShadowTexel, 1f / _shadowMap.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.ShadowStrength, Math.Clamp(l.shadowStrength, 0f, 1f), ShaderUniformDataType.Float);
        }
        Raylib.SetShaderValue(shader, loc.PointCount, _lights.Count, ShaderUniformDataType.Int);
        if (_lights.Count > 0)
        {
            Raylib.SetShaderValueV(shader, loc.PointPositions, _lightPositions, ShaderUniformDataType.Vec3, _lights.Count);
            Raylib.SetShaderValueV(shader, loc.PointColors, _lightColors, ShaderUniformDataType.Vec4, _lights.Count);
        }
    }

    private static readonly SceneLighting Defaults = new();

    // Most surfaces glow with the same (no) emission: set the uniform only when it changes.
    private Color _lastEmission = new(-1, -1, -1, -1);

    /// <summary>
    /// Gathers a built-in shape with a plain colour (no texture) into the batch of its mesh: one
    /// call for all its copies instead of one each. <paramref name="reach"/> orders the copies when
    /// they are drawn nearest first.
    /// </summary>
    private bool TryBatch(MeshRenderer renderer, ShapeDetail detail, float reach)
    {
        if (!TryInstance(renderer, detail, out var key, out var mesh, out var model)) return false;
        if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new ShapeBatch { Mesh = mesh };
        batch.Transforms.Add(model);
        batch.Reach.Add(reach);
        return true;
    }

    /// <summary>The shared mesh and instance matrix (colour and glow packed in) of a shape that can be drawn instanced.</summary>
    private bool TryInstance(MeshRenderer renderer, ShapeDetail detail, out ShapeKey key, out RlMesh mesh, out Matrix4x4 instance)
    {
        key = default;
        mesh = default;
        instance = default;
        if (!_gpu.CanInstance || renderer.mesh == MeshShape.Custom) return false;
        var material = renderer.ResolveMaterial();
        if (material is not null && !string.IsNullOrWhiteSpace(material.texture)) return false;
        mesh = _gpu.Shape(renderer.mesh, renderer.size * renderer.Transform.LossyScale, detail, out key);
        var model = RenderSpace.ModelForGameMesh(renderer.ShapeToWorld());
        InstanceTint.Pack(ref model, material?.color ?? Color.White, material?.emissionColor ?? Color.Black);
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        instance = Matrix4x4.Transpose(model);
        return true;
    }

    /// <summary>
    /// Draws the gathered batches. Nearest first, a surface hidden behind one already drawn fails the
    /// depth test before its lighting is worked out, which is most of a software renderer's cost
    /// per pixel: so the copies go nearest first, large ones (the ground) after what stands on
    /// them, and the batches in the order of their nearest copy.
    /// </summary>
    private void DrawBatches(Raylib_cs.Material material, bool nearFirst)
    {
        _batchOrder.Clear();
        foreach (var batch in _batches.Values)
        {
            if (batch.Transforms.Count == 0) continue;
            if (nearFirst)
            {
                var reach = CollectionsMarshal.AsSpan(batch.Reach);
                reach.Sort(CollectionsMarshal.AsSpan(batch.Transforms));
                batch.Nearest = reach[0];
            }
            _batchOrder.Add(batch);
        }
        if (nearFirst) _batchOrder.Sort(NearestBatchFirst);
        foreach (var batch in _batchOrder) DrawBatch(batch, material);
    }

    private void DrawBatch(ShapeBatch batch, Raylib_cs.Material material)
    {
        int count = batch.Transforms.Count;
        if (count == 0) return;
        fixed (Matrix4x4* transforms = CollectionsMarshal.AsSpan(batch.Transforms))
            Raylib.DrawMeshInstanced(batch.Mesh, material, transforms, count);
        batch.Transforms.Clear();
        batch.Reach.Clear();
        _calls++;
    }

    private bool DrawMesh(MeshRenderer renderer, ShapeDetail detail, bool depth = false)
    {
        var material = renderer.ResolveMaterial();
        RlMesh mesh;
        bool doubleSided = false;
        if (renderer.mesh == MeshShape.Custom)
        {
            var filter = renderer.GetComponent<MeshFilter>();
            if (filter is null)
            {
                if (_gpu.FirstReport(renderer, "no mesh filter"))
                    _runtime.Log.Error($"'{renderer.Name}' draws a custom mesh but has no MeshFilter; nothing drawn");
                return false;
            }
            var uploaded = _gpu.Custom(filter.Mesh, renderer.Name);
            if (uploaded is null) return false;
            mesh = uploaded.Value;
            doubleSided = true;
        }
        else
        {
            mesh = _gpu.Shape(renderer.mesh, renderer.size * renderer.Transform.LossyScale, detail);
        }

        if (depth)
        {
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, _gpu.DepthMaterial, Matrix4x4.Transpose(RenderSpace.ModelForGameMesh(renderer.ShapeToWorld())));
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            return true;
        }
        var color = material?.color ?? Color.White;
        var emission = material?.emissionColor ?? Color.Black;
        var texture = _gpu.Texture(material?.texture);
        var maps = _gpu.LitMaterial.Maps;
        int albedo = (int)MaterialMapIndex.Albedo;
        var defaultTexture = maps[albedo].Texture;
        maps[albedo].Color = GlColor.From(color);
        if (texture is { } t) maps[albedo].Texture = t;
        if (emission != _lastEmission)
        {
            Raylib.SetShaderValue(_gpu.Shader, _gpu.Locations.Emission, emission.ToVector4(), ShaderUniformDataType.Vec4);
            _lastEmission = emission;
        }

        if (doubleSided) Rlgl.DisableBackfaceCulling();
        var model = RenderSpace.ModelForGameMesh(renderer.ShapeToWorld());
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(mesh, _gpu.LitMaterial, Matrix4x4.Transpose(model));
        _calls++;
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        maps[albedo].Texture = defaultTexture;
        return true;
    }

    private readonly Dictionary<Camera, RenderTexture2D> _views = new();

    public Texture2D? RenderView(Camera camera, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_views.TryGetValue(camera, out var target) && (target.Texture.Width != width || target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(target);
            _views.Remove(camera);
        }
        if (!_views.TryGetValue(camera, out target))
        {
            target = Raylib.LoadRenderTexture(width, height);
            if (!Raylib.IsRenderTextureValid(target))
            {
                if (_gpu.FirstReport(camera, "no render target"))
                    _runtime.Log.Error($"the view of camera '{camera.Name}' could not get a {width} × {height} render target; it is not shown");
                return null;
            }
            _views[camera] = target;
        }
        PrepareShadows(camera);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawView(camera, width, height, drawSky: false);
        Raylib.EndTextureMode();
        return target.Texture;
    }

    public byte[]? RenderToPng(Camera camera, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            _runtime.Log.Error($"camera capture could not make a {width} × {height} render target");
            return null;
        }
        try
        {
            PrepareShadows(camera);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            DrawView(camera, width, height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render targets come out upside down.
            Raylib.ImageFlipVertical(ref image);
            var png = PngExport.Encode(image);
            Raylib.UnloadImage(image);
            if (png is null) _runtime.Log.Error($"camera capture of '{camera.Name}' could not be encoded as PNG");
            return png;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        foreach (var view in _views.Values) Raylib.UnloadRenderTexture(view);
        _views.Clear();
        if (_ownWorld.Device == this) _ownWorld.Device = null;
        _shadowMap?.Dispose();
        _gpu.Dispose();
    }

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(Shader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
}

/// <summary>PNG bytes of a raylib image.</summary>
internal static unsafe class PngExport
{
    public static byte[]? Encode(Raylib_cs.Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0) return null;
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        return bytes;
    }
}
