/*
 * Covers what decides the look of a whole scene: sky and fog, where shadows centre, which lighting
 * and camera are in charge, capture, materials from content and gradients. Pure calculations are
 * asked of a loose component or a static method. Tests about lookup need a HeadlessHost, because
 * RenderWorld and Camera.Main answer from the components currently enabled in its scene. Failures
 * in capture and loading are reported through the host's log along with a false or null result, so
 * those tests check both.
 */
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class SceneLookTests
{
    [Fact]
    public void The_sky_comes_from_the_sky_material_when_set()
    {
        var lighting = new GameObject("Look").AddComponent<SceneLighting>();
        lighting.skyTopColor = Color.Blue;
        lighting.skyBottomColor = Color.White;
        Assert.Equal((Color.Blue, Color.White), lighting.SkyColors());
        lighting.SkyMaterial = new SkyMaterial(Color.Red, Color.Yellow);
        Assert.Equal((Color.Red, Color.Yellow), lighting.SkyColors());
        lighting.SkyMaterial = new Material(Color.Green);
        // A plain material has no gradient, so its one colour serves as both top and bottom.
        Assert.Equal((Color.Green, Color.Green), lighting.SkyColors());
    }

    [Fact]
    public void Fog_thickens_with_distance_and_is_gone_when_switched_off()
    {
        var lighting = new GameObject("Look").AddComponent<SceneLighting>();
        lighting.fogDensity = 0.05f;
        Assert.Equal(0f, lighting.FogAmount(0));
        Assert.True(lighting.FogAmount(5) < lighting.FogAmount(20));
        // Fog nears full cover with distance, so the far check is a bound, not an exact 1.
        Assert.True(lighting.FogAmount(200) > 0.99f);
        lighting.fog = false;
        Assert.Equal(0f, lighting.FogAmount(50));
    }

    [Fact]
    public void Fog_holds_off_until_its_start_and_then_thickens_as_it_would_from_the_eye()
    {
        var near = new GameObject("Near").AddComponent<SceneLighting>();
        var held = new GameObject("Held").AddComponent<SceneLighting>();
        near.fogDensity = held.fogDensity = 0.05f;
        held.fogStart = 20f;
        Assert.Equal(0f, held.FogAmount(19.9f));
        // Distance counts from fogStart: 30 - 20 leaves 10, the same as fog from the eye at 10.
        // Anything nearer than the start has none.
        Assert.Equal(near.FogAmount(10f), held.FogAmount(30f), 5);
        held.fogStart = -5f;   // a start before the eye means no hold-off, not more fog
        Assert.Equal(near.FogAmount(10f), held.FogAmount(10f), 5);
    }

    /// <summary>
    /// The focus is where the view ray meets the ground at y = 0, if that is near enough. In the
    /// first row the ray drops 0.6 per unit from height 9, so it lands after 15 units at z = -11 +
    /// 0.8 × 15 = 1. In the last row it would land some 50 away, so the fixed 18 ahead is used.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f, -11f, 0f, -0.6f, 0.8f, 0f, 1f)]      // looking down at the stage: where the view meets the ground
    [InlineData(5f, 9f, 0f, 0f, -1f, 0f, 5f, 0f)]           // straight down: under the eye
    [InlineData(0f, 2f, 0f, 0f, 0f, 1f, 0f, 18f)]           // level: a fixed way ahead on the ground
    [InlineData(0f, 2f, 0f, 0f, 0.5f, 0.86f, 0f, 18f)]      // looking up at the sky: ahead as well
    [InlineData(0f, 1f, 0f, 0f, -0.02f, 1f, 0f, 18f)]       // grazing: the ground point would be far off, ahead instead
    public void The_shadows_follow_where_the_camera_looks(float ex, float ey, float ez, float fx, float fy, float fz, float x, float z)
    {
        // The rows give rough directions, so they are normalised here. The results are compared
        // with few decimals for the same reason.
        var focus = SceneRenderer.ShadowFocus(new System.Numerics.Vector3(ex, ey, ez), System.Numerics.Vector3.Normalize(new(fx, fy, fz)));
        Assert.Equal(0f, focus.Y, 3);
        Assert.Equal(x, focus.X, 1);
        Assert.Equal(z, focus.Z, 0);
    }

    [Fact]
    public void A_scene_has_one_lighting_found_or_made_and_disabled_ones_step_aside()
    {
        using var host = new HeadlessHost();
        var made = SceneLighting.For(host.Scene);
        Assert.Same(made, SceneLighting.For(host.Scene));
        var second = host.Scene.CreateObject("Other").AddComponent<SceneLighting>();
        // With two enabled, the earlier one stays in charge; adding another does not take over.
        // Disabling it hands the role on at once, without a frame in between.
        Assert.Same(made, RenderWorld.Of(host.Runtime).Lighting);
        made.Enabled = false;
        Assert.Same(second, RenderWorld.Of(host.Runtime).Lighting);
    }

    [Fact]
    public void Drawing_components_are_listed_while_enabled_and_active_and_forgotten_when_destroyed()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var obj = host.Scene.CreateObject("Thing");
        var mesh = obj.AddComponent<MeshRenderer>();
        var line = obj.AddComponent<LineRenderer>();
        var camera = obj.AddComponent<Camera>();
        Assert.Contains(mesh, world.MeshRenderers);
        Assert.Contains(line, world.LineRenderers);
        Assert.Same(camera, Camera.Main(host.Scene));

        obj.SetActive(false);
        Assert.DoesNotContain(mesh, world.MeshRenderers);
        Assert.Null(Camera.Main(host.Scene));
        obj.SetActive(true);
        Assert.Contains(mesh, world.MeshRenderers);

        host.Scene.Destroy(obj);
        // Destruction waits for the end of the frame, so the lists are empty only after a step.
        // Deactivating, above, takes effect immediately.
        host.Step();
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.LineRenderers);
    }

    [Fact]
    public void A_camera_drawn_over_the_UI_is_never_the_main_one()
    {
        using var host = new HeadlessHost();
        var preview = host.Scene.CreateObject("Preview").AddComponent<Camera>();
        preview.overUI = true;
        // The camera is enabled and alone in the scene, yet the answer is null: an overlay camera
        // is skipped rather than used as a last resort.
        Assert.Null(Camera.Main(host.Scene));
        var main = host.Scene.CreateObject("Main").AddComponent<Camera>();
        Assert.Same(main, Camera.Main(host.Scene));
    }

    /// <summary>
    /// The rectangle is in fractions with y counted up from the bottom, while pixels count down
    /// from the top, so top = (1 - y - h) × 960. For the second row that is 0, and for the third
    /// 0.5 × 960 = 480. In the fourth, x starts at 0.8 × 540 = 432 and the width is cut to the
    /// remaining 108. Nothing visible gives four zeros.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 540, 960)]
    [InlineData(0.5f, 0.75f, 0.5f, 0.25f, 270, 0, 270, 240)]     // top-right quarter strip
    [InlineData(0f, 0f, 0.5f, 0.5f, 0, 480, 270, 480)]           // bottom-left
    [InlineData(0.8f, 0.8f, 0.5f, 0.5f, 432, 0, 108, 192)]       // hanging off the corner: clamped
    [InlineData(1.2f, 0f, 0.5f, 0.5f, 0, 0, 0, 0)]               // wholly off screen
    [InlineData(0.2f, 0.2f, 0f, 0.5f, 0, 0, 0, 0)]               // no width
    public void An_over_UI_rectangle_maps_to_window_pixels_from_the_top_left(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var camera = new GameObject("Preview").AddComponent<Camera>();
        camera.screenRect = new System.Numerics.Vector4(x, y, w, h);
        Assert.Equal((px, py, pw, ph), camera.ScreenPixels(540, 960));
    }

    [Fact]
    public void Capturing_a_camera_without_the_window_renderer_writes_nothing_and_says_why()
    {
        using var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("Cam").AddComponent<Camera>();
        var path = Path.Combine(Path.GetTempPath(), "windbag-capture-" + Guid.NewGuid().ToString("N") + ".png");
        Assert.False(RenderCapture.RenderToPng(camera, 64, 64, path));
        Assert.False(File.Exists(path));
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("needs the window renderer"));
        // A zero width is refused with its own message naming the size, and the result is null
        // instead of an empty picture.
        Assert.Null(RenderCapture.RenderToPngBytes(camera, 0, 64));
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("0 × 64"));
    }

    /// <summary>
    /// The fields in the file choose the type: gradient colours make a SkyMaterial, others a plain
    /// Material. Colours may be hex text or number lists, and a list of three numbers reads as the
    /// full Color.Blue.
    /// </summary>
    [Theory]
    [InlineData("""{"color": "#FF0000", "emissionColor": [0, 0.5, 0, 1], "texture": "Sprites/skin.png"}""", false, null)]
    [InlineData("""{"topColor": [0, 0, 1], "bottomColor": "#FFFFFF"}""", true, null)]
    [InlineData("""{"color": "reddish"}""", false, "color: ")]
    [InlineData(null, false, "no file")]
    public void Materials_read_from_content(string? text, bool sky, string? error)
    {
        var root = Path.Combine(Path.GetTempPath(), "windbag-mat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        try
        {
            if (text is not null) File.WriteAllText(Path.Combine(root, "Materials", "Skin.json"), text);
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = root });
            // The log is read after loading and must belong to this host, as the error names the
            // material path and the field that failed.
            var sink = host.LogLines;
            var material = MaterialAssets.Load(host.Runtime, "Materials/Skin");
            if (error is not null)
            {
                // A missing file gives no material; an unreadable colour only loses that colour.
                Assert.Equal(text is not null, material is not null);
                Assert.Contains(sink.Errors, e => e.Message.Contains("Materials/Skin") && e.Message.Contains(error));
                return;
            }
            Assert.NotNull(material);
            Assert.Equal(sky, material is SkyMaterial);
            if (sky) Assert.Equal((Color.Blue, Color.White), (((SkyMaterial)material!).topColor, ((SkyMaterial)material).bottomColor));
            else
            {
                Assert.Equal(Color.Red, material!.color);
                Assert.Equal(new Color(0, 0.5f, 0, 1), material.emissionColor);
                // The texture stays a content path; reading the material does not need the picture
                // to exist.
                Assert.Equal("Sprites/skin.png", material.texture);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Keys are given as 1, 0, 0.5 and must be put in order first. Then 0.25 lies halfway from
    /// black to red, giving 0.5, and times outside 0 to 1 take the nearest end key, which is black.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 0f)]
    public void Gradients_blend_between_unsorted_keys_and_hold_outside(float t, float red)
    {
        var g = new Gradient(new GradientKey(1, Color.Black), new GradientKey(0, Color.Black), new GradientKey(0.5f, Color.Red));
        Assert.Equal(red, g.Evaluate(t).R, 4);
    }
}
