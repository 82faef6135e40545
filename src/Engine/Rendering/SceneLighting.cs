using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The look of the whole scene: one directional light with an ambient fill and soft (wrapped)
/// shading, exponential fog, and the sky behind everything (a <see cref="SkyMaterial"/> gradient,
/// a plain material's colour, or the two sky colours here). The first enabled one is in force.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction the light travels (from the sun towards the ground).</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    public Color lightColor = new(1f, 0.97f, 0.92f);
    public float lightIntensity = 0.75f;
    public Color ambientColor = new(0.36f, 0.38f, 0.45f);

    /// <summary>0 gives hard shading that ends at the terminator; 1 wraps light round to the back.</summary>
    public float softness = 0.5f;

    public bool fog = true;
    public Color fogColor = new(0.8f, 0.88f, 0.97f);
    public float fogDensity = 0.015f;

    public Material? skyMaterial;
    public Color skyTopColor = new(0.36f, 0.6f, 0.93f);
    public Color skyBottomColor = new(0.82f, 0.9f, 0.99f);

    public Material? SkyMaterial { get => skyMaterial; set => skyMaterial = value; }
    public Color FogColor { get => fogColor; set => fogColor = value; }

    /// <summary>Sky colours at the top and bottom of the screen.</summary>
    public (Color Top, Color Bottom) SkyColors() => skyMaterial switch
    {
        SkyMaterial sky => (sky.topColor, sky.bottomColor),
        Material plain => (plain.color, plain.color),
        null => (skyTopColor, skyBottomColor),
    };

    /// <summary>How much fog covers a point at <paramref name="distance"/> metres: 0 none, 1 only fog.</summary>
    public float FogAmount(float distance)
    {
        if (!fog || fogDensity <= 0) return 0f;
        float d = fogDensity * MathF.Max(0, distance);
        return 1f - MathF.Exp(-d * d);
    }

    /// <summary>The lighting in force in a scene, or a new one added to it when there is none.</summary>
    public static SceneLighting For(Scene scene)
    {
        var world = RenderWorld.Of(scene.Runtime);
        if (world.Lighting is { } existing) return existing;
        return scene.CreateObject("Scene Lighting").AddComponent<SceneLighting>();
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Lightings, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Lightings.Remove(this);
}
