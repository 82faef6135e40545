using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The look of the whole scene: one directional light with soft (wrapped) shading and real
/// shadows, an ambient fill from the sky above and the ground below, a rim light, exponential fog
/// starting some way from the eye, and the sky behind everything (a <see cref="SkyMaterial"/>
/// gradient, a plain material's colour, or the two sky colours here). The first enabled one is in force.
/// With <see cref="shadows"/> off (slow machines) the characters' blob shadows stand in.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction the light travels (from the sun towards the ground).</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    public Color lightColor = new(1f, 0.97f, 0.92f);
    public float lightIntensity = 0.75f;
    /// <summary>Ambient light from the sky, on surfaces facing up.</summary>
    public Color ambientColor = new(0.36f, 0.38f, 0.45f);

    /// <summary>Ambient light bounced off the ground, on surfaces facing down; null: the sky's.</summary>
    public Color? groundAmbientColor;

    /// <summary>A view-dependent light on edges that lifts shapes off the ground; 0 for none.</summary>
    public float rimStrength;

    /// <summary>The sun casts shadows through a shadow map; off, blob shadows stand in.</summary>
    public bool shadows = true;

    /// <summary>How much of the sun a shadow takes away: 0 none, 1 all (leaving the ambient).</summary>
    public float shadowStrength = 0.7f;

    /// <summary>Metres across the square the shadow map covers, centred where the camera looks.</summary>
    public float shadowArea = 30f;

    /// <summary>Side of the shadow map in texels (512 to 4096).</summary>
    public int shadowResolution = 768;

    /// <summary>0 gives hard shading that ends at the terminator; 1 wraps light round to the back.</summary>
    public float softness = 0.5f;

    public bool fog = true;
    public Color fogColor = new(0.8f, 0.88f, 0.97f);
    public float fogDensity = 0.015f;

    /// <summary>Metres from the eye before the fog begins, so the play stays clear.</summary>
    public float fogStart;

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
        float d = fogDensity * MathF.Max(0, distance - MathF.Max(0, fogStart));
        return 1f - MathF.Exp(-d * d);
    }

    /// <summary>Ground ambient in force: the set colour, else the sky's ambient.</summary>
    public Color GroundAmbient => groundAmbientColor ?? ambientColor;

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
