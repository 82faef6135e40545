using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: the enabled drawing components of its scene, kept in lists as they
/// are enabled and disabled, so the renderer never searches the scene each frame. Plain lists and
/// no GPU state, so the headless host keeps them too (and tests can read them).
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<Runtime, RenderWorld> Worlds = new();

    public static RenderWorld Of(Runtime runtime) => Worlds.GetValue(runtime, static r => new RenderWorld(r));

    private readonly Runtime _runtime;

    private RenderWorld(Runtime runtime) => _runtime = runtime;

    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Meshes = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<SpriteRenderer> Sprites = new();
    internal readonly List<BlobShadow> Shadows = new();
    internal readonly List<ParticleBurst> Particles = new();
    internal readonly List<SceneLighting> Lightings = new();
    internal readonly List<PointLight> PointLights = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => Meshes;
    public IReadOnlyList<LineRenderer> LineRenderers => Lines;
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => Sprites;
    public IReadOnlyList<BlobShadow> BlobShadows => Shadows;
    public IReadOnlyList<ParticleBurst> ParticleBursts => Particles;
    public IReadOnlyList<PointLight> PointLightList => PointLights;

    /// <summary>The lighting in force: the first enabled <see cref="SceneLighting"/>, or null for defaults.</summary>
    public SceneLighting? Lighting => Lightings.Count > 0 ? Lightings[0] : null;

    /// <summary>The GPU side, set by the window host's renderer; null on the headless host.</summary>
    public IRenderDevice? Device { get; set; }

    private int _effects;

    /// <summary>A different, repeatable seed for each particle effect made in this runtime.</summary>
    private readonly Dictionary<string, ParticleSettings?> _presets = new(StringComparer.Ordinal);

    /// <summary>A particle preset by content path, read once (a failed read is logged once too).</summary>
    internal ParticleSettings? Preset(string path)
    {
        if (!_presets.TryGetValue(path, out var preset))
            _presets[path] = preset = _runtime.Content.LoadData<ParticleSettings>(path);
        return preset;
    }

    internal int NextEffectSeed() => unchecked(++_effects * (int)2654435761u) ^ 0x5EED;

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}

/// <summary>What the window renderer offers to code that wants pictures (captures, icons).</summary>
public interface IRenderDevice
{
    /// <summary>Draws the scene through <paramref name="camera"/> into an off-screen picture and
    /// returns it encoded as PNG, or null when that failed (the reason is logged).</summary>
    byte[]? RenderToPng(Camera camera, int width, int height);

    /// <summary>Draws what <paramref name="camera"/> sees, without the sky, on a see-through picture of
    /// its own (kept from frame to frame while the size holds) for the UI to show; null when that failed.</summary>
    Raylib_cs.Texture2D? RenderView(Camera camera, int width, int height);
}
