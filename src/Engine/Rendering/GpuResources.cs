using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// GPU objects the renderer makes lazily and shares: one mesh per shape kind (tinted per draw by
/// the material colour), one upload per procedural mesh (again when it changes), textures by
/// path, the lit shader and its material. Only the window host creates this; everything is
/// released in <see cref="Dispose"/> before the window closes.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Logger _log;
    private readonly string _contentRoot;
    private readonly Dictionary<ShapeKey, RlMesh> _shapes = new();
    private readonly Dictionary<ProceduralMesh, CustomUpload> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<ProceduralMesh> _stale = new();
    private int _frame;

    private struct CustomUpload
    {
        public RlMesh Mesh;
        public int Version;
        public bool Valid;
        public int LastUsedFrame;
    }

    /// <summary>Procedural meshes not drawn for this many frames are released (their objects are likely gone).</summary>
    private const int UnusedFramesBeforeRelease = 300;
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly HashSet<string> _reported = new();
    private readonly HashSet<(object Subject, string Problem)> _reportedFor = new();

    public GpuResources(Logger log, string contentRoot)
    {
        _log = log;
        _contentRoot = contentRoot;
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(Shader)) _log.Error("the lit shader did not compile; shapes are drawn with the default shader");
        LitMaterial = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(Shader)) LitMaterial.Shader = Shader;
        Locations = new ShaderLocations(Shader);
        InstancedShader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.PlainFragment);
        if (Raylib.IsShaderValid(InstancedShader))
        {
            // raylib 5.5 takes the instance matrix attribute from the model-matrix slot of the shader.
            InstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(InstancedShader, "instanceTransform");
            InstancedMaterial = Raylib.LoadMaterialDefault();
            InstancedMaterial.Shader = InstancedShader;
            InstancedLocations = new ShaderLocations(InstancedShader);
            Raylib.SetShaderValue(InstancedShader, InstancedLocations.Emission, Vector4.Zero, ShaderUniformDataType.Vec4);
        }
        else _log.Warning("the instanced shader did not compile; every shape is drawn on its own");
        DepthShader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.DepthFragment);
        DepthMaterial = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(DepthShader)) DepthMaterial.Shader = DepthShader;
        else _log.Warning("the shadow depth shader did not compile; blob shadows stand in");
        if (CanInstance)
        {
            DepthInstancedShader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.DepthFragment);
            if (Raylib.IsShaderValid(DepthInstancedShader))
            {
                DepthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(DepthInstancedShader, "instanceTransform");
                DepthInstancedMaterial = Raylib.LoadMaterialDefault();
                DepthInstancedMaterial.Shader = DepthInstancedShader;
            }
        }
        var soft = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftDisc = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(SoftDisc, TextureFilter.Bilinear);
    }

    public Shader Shader { get; }
    public RlMaterial LitMaterial;
    public ShaderLocations Locations { get; }

    /// <summary>Draws many plain shapes of one kind at once; invalid when it did not compile.</summary>
    public Shader InstancedShader;
    public RlMaterial InstancedMaterial;
    public ShaderLocations? InstancedLocations { get; }
    public bool CanInstance => InstancedLocations is not null;

    /// <summary>Depth-only drawing for the shadow map, one-by-one and instanced; invalid when they did not compile.</summary>
    public Shader DepthShader;
    public RlMaterial DepthMaterial;
    public Shader DepthInstancedShader;
    public RlMaterial DepthInstancedMaterial;
    public bool CanDrawDepth => Raylib.IsShaderValid(DepthShader) && (!CanInstance || Raylib.IsShaderValid(DepthInstancedShader));

    /// <summary>A white disc fading to clear at its rim: particles and blob shadows.</summary>
    public Texture2D SoftDisc { get; }

    public RlMesh Shape(MeshShape shape, Vector3 size, ShapeDetail detail) => Shape(shape, size, detail, out _);

    /// <summary>The shared mesh of a shape, and the key that tells which shared mesh it is. Called
    /// for every shape drawn, so it allocates nothing once the mesh exists.</summary>
    public RlMesh Shape(MeshShape shape, Vector3 size, ShapeDetail detail, out ShapeKey key)
    {
        key = ShapeKey.Of(shape, size, detail);
        if (!_shapes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(key.Build());
            _shapes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>The uploaded form of a procedural mesh, or null when it is empty or malformed (logged once per change).</summary>
    public RlMesh? Custom(ProceduralMesh mesh, string owner)
    {
        bool known = _custom.TryGetValue(mesh, out var entry);
        if (known && entry.Version == mesh.Version)
        {
            entry.LastUsedFrame = _frame;
            _custom[mesh] = entry;
            return entry.Valid ? entry.Mesh : null;
        }
        if (known && entry.Valid) Raylib.UnloadMesh(entry.Mesh);
        bool valid = mesh.Validate(out var problem) && mesh.Triangles.Length > 0;
        if (problem is not null) ReportOnce($"mesh:{owner}:{problem}", $"mesh of '{owner}' is not drawn: {problem}");
        var uploaded = valid ? Upload(ShapeGeometry.FromMesh(mesh), mesh.Colors) : default;
        _custom[mesh] = new CustomUpload { Mesh = uploaded, Version = mesh.Version, Valid = valid, LastUsedFrame = _frame };
        return valid ? uploaded : null;
    }

    /// <summary>Called once a frame: now and then releases procedural meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (mesh, entry) in _custom)
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeRelease) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            if (_custom[mesh].Valid) Raylib.UnloadMesh(_custom[mesh].Mesh);
            _custom.Remove(mesh);
        }
    }

    /// <summary>A texture under the content folder, or null when it cannot be loaded (logged once).</summary>
    public Texture2D? Texture(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return null;
        if (_textures.TryGetValue(relativePath, out var cached)) return cached;
        var path = Path.Combine(_contentRoot, relativePath.Replace('\\', '/'));
        Texture2D? result = null;
        if (Content.ContentAddress.PathProblem(relativePath) is { } problem) _log.Error($"texture path {problem}; drawn untextured");
        else if (!File.Exists(path)) _log.Error($"texture {relativePath} is missing: no file {path}; drawn untextured");
        else
        {
            var texture = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                result = texture;
            }
            else _log.Error($"texture {relativePath} ({path}) could not be read as an image; drawn untextured");
        }
        _textures[relativePath] = result;
        return result;
    }

    /// <summary>Logs a problem once per key, so a broken object does not flood the log every frame.</summary>
    public void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) _log.Error(message);
    }

    /// <summary>True the first time a problem is met on an object: the caller words the message only
    /// then, so a broken object costs no strings on every later frame it is drawn. The object is
    /// remembered while the renderer lives (a handful of broken ones at most).</summary>
    public bool FirstReport(object subject, string problem) => _reportedFor.Add((subject, problem));

    private static RlMesh Upload(ShapeGeometry g, Color[]? colors = null)
    {
        var mesh = new RlMesh(g.Vertices.Length, g.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        g.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        g.Uv.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < g.Triangles.Length; i++) indices[i] = (ushort)g.Triangles[i];
        if (colors is not null)
        {
            mesh.AllocColors();
            var target = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < colors.Length; i++) target[i] = GlColor.From(colors[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void UnloadWithShader(ref RlMaterial material, Shader shader)
    {
        // The material's maps are freed with it; the shader is unloaded on its own, once.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
    }

    public void Dispose()
    {
        foreach (var mesh in _shapes.Values) Raylib.UnloadMesh(mesh);
        _shapes.Clear();
        foreach (var entry in _custom.Values) if (entry.Valid) Raylib.UnloadMesh(entry.Mesh);
        _custom.Clear();
        foreach (var texture in _textures.Values) if (texture is { } t) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(SoftDisc);
        // The material's maps are freed here; its shader is ours and is unloaded once, below.
        LitMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(LitMaterial);
        if (Raylib.IsShaderValid(Shader)) Raylib.UnloadShader(Shader);
        UnloadWithShader(ref DepthMaterial, DepthShader);
        if (Raylib.IsShaderValid(DepthInstancedShader)) UnloadWithShader(ref DepthInstancedMaterial, DepthInstancedShader);
        if (CanInstance)
        {
            InstancedMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(InstancedMaterial);
            Raylib.UnloadShader(InstancedShader);
        }
    }
}

/// <summary>Uniform locations of the lit shader.</summary>
internal sealed class ShaderLocations(Shader shader)
{
    public readonly int LightDir = Raylib.GetShaderLocation(shader, "lightDir");
    public readonly int LightColor = Raylib.GetShaderLocation(shader, "lightColor");
    public readonly int Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
    public readonly int Softness = Raylib.GetShaderLocation(shader, "softness");
    public readonly int Emission = Raylib.GetShaderLocation(shader, "emission");
    public readonly int ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
    public readonly int FogColor = Raylib.GetShaderLocation(shader, "fogColor");
    public readonly int FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
    public readonly int FogStart = Raylib.GetShaderLocation(shader, "fogStart");
    public readonly int GroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
    public readonly int RimStrength = Raylib.GetShaderLocation(shader, "rimStrength");
    public readonly int ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
    public readonly int LightViewProjection = Raylib.GetShaderLocation(shader, "lightVP");
    public readonly int ShadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
    public readonly int ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
    public readonly int ShadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
    public readonly int PointCount = Raylib.GetShaderLocation(shader, "pointCount");
    public readonly int PointPositions = Raylib.GetShaderLocation(shader, "pointPos");
    public readonly int PointColors = Raylib.GetShaderLocation(shader, "pointColor");
}

internal static class GlColor
{
    public static Raylib_cs.Color From(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
