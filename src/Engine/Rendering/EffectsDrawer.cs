/*
 * Builds camera-facing and flat quads and triangles on the CPU and feeds them to raylib's rlgl
 * batch in an order that keeps blending right. `Draw` is the way in: it first stores the eye, the
 * camera axes and the lighting, which the private passes read, so none of them may run before
 * that. Each pass turns its list into corners in GL space, and nearly all colours go through
 * `Fogged` before `Quad`, `Corner` or `Vertex` emits them. Depth writing and blend mode change
 * between passes, with the batch flushed around those changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The flat, unlit things of the 3D pass, drawn after the solid meshes through raylib's batched
/// immediate mode (one draw call per texture and blend mode): blob shadows (when the sun's shadow
/// map is off), line ribbons, world sprites, the glow round lamps and particles. Fog is applied per vertex here, on the CPU, to match the lit shapes.
/// </summary>
internal sealed class EffectsDrawer(GpuResources gpu)
{
    private Vector3 _eye;
    private Vector3 _right;
    private Vector3 _up;
    /// <summary>
    /// Null means no fog: colours then pass through unchanged.
    /// </summary>
    private SceneLighting? _lighting;
    /// <summary>
    /// Scratch buffer overwritten by each non-billboard sprite, so drawing allocates no array; its
    /// contents hold only until the next one.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    public void Draw(RenderWorld world, Camera camera, Vector3 eyeGl, SceneLighting? lighting, bool blobShadows, List<PointLight> lights)
    {
        _eye = eyeGl;
        _lighting = lighting;
        _right = RenderSpace.ToGl(camera.Transform.Right);
        _up = RenderSpace.ToGl(camera.Transform.Up);

        // Batched vertices are drawn with whatever GL state is set at the flush, not when they
        // were added. Anything already queued must therefore go out before the state below
        // changes, and the same holds for the later flushes.
        Rlgl.DrawRenderBatchActive();
        // Ribbons and flat sprites can be seen from either side. The shadow quad is also wound to
        // face down (X cross Z is -Y), so culling would hide it from above.
        Rlgl.DisableBackfaceCulling();
        // Shadows still test depth but don't write it, so overlapping discs blend instead of
        // cutting each other out.
        Rlgl.DisableDepthMask();

        if (blobShadows) DrawShadows(world.Shadows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Sprites before lines: a see-through line over a flat sprite (the aim line over its
        // arrow) must blend over it, not hide it behind the depth the line wrote.
        DrawSprites(world.Sprites);
        DrawLines(world.Lines);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawParticles(world.Particles, additive: false);
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawGlows(lights);
        DrawParticles(world.Particles, additive: true);
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawShadows(List<BlobShadow> shadows)
    {
        if (shadows.Count == 0) return;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(gpu.SoftDisc.Id);
        foreach (var shadow in shadows)
        {
            var (center, radius, alpha) = shadow.Footprint();
            if (alpha <= 0.003f || radius <= 0) continue;
            var c = RenderSpace.ToGl(center);
            var color = GlColor.From(new Color(0, 0, 0, alpha));
            Quad(c, new Vector3(radius, 0, 0), new Vector3(0, 0, radius), color, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlows(List<PointLight> lights)
    {
        if (lights.Count == 0) return;
        Rlgl.SetTexture(gpu.SoftDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var light in lights)
        {
            if (light.glowSize <= 0 || light.glowOpacity <= 0) continue;
            var c = RenderSpace.ToGl(light.Position);
            float half = light.glowSize * 0.5f;
            // Fog dims the glow towards black, not towards the fog colour: added light fades out.
            float fog = _lighting?.FogAmount(Vector3.Distance(c, _eye)) ?? 0f;
            float k = Math.Clamp(light.glowOpacity, 0f, 1f) * (1f - fog);
            // Strength goes into the colour while alpha stays 1; the disc's own alpha shapes the
            // fade to the rim. Opacity 0.8 under fog 0.25 gives k = 0.6.
            var color = GlColor.From(new Color(light.color.R * k, light.color.G * k, light.color.B * k, 1f));
            Quad(c, _right * half, _up * half, color, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLines(List<LineRenderer> lines)
    {
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var line in lines)
        {
            int n = line.PositionCount;
            // Fewer than two points make no segment, and a single one would divide by zero in `t`
            // below.
            if (!line.visible || n < 2) continue;
            Vector3 prevLeft = default, prevRight = default;
            Raylib_cs.Color prevColor = default;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                var p = RenderSpace.ToGl(line.WorldPosition(i));
                // The direction at a point runs from its previous to its next neighbour, which
                // smooths the joints; the clamped indices make it one-sided at both ends.
                var tangent = RenderSpace.ToGl(line.WorldPosition(Math.Min(n - 1, i + 1))) - RenderSpace.ToGl(line.WorldPosition(Math.Max(0, i - 1)));
                var side = Vector3.Cross(tangent, _eye - p);
                // The cross product turns the ribbon's width towards the eye. It vanishes when
                // neighbouring points coincide or the line points straight at the eye, and
                // normalizing it would give NaN, so the camera's right axis steps in.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _right;
                var half = side * (line.WidthAt(t) * 0.5f);
                var color = Fogged(line.ColorAt(t), p);
                var left = p - half;
                var right = p + half;
                if (i > 0)
                {
                    // Two triangles join the previous point's edge to this one, so three points
                    // give two segments and four triangles.
                    Vertex(prevLeft, prevColor); Vertex(prevRight, prevColor); Vertex(right, color);
                    Vertex(prevLeft, prevColor); Vertex(right, color); Vertex(left, color);
                }
                prevLeft = left; prevRight = right; prevColor = color;
            }
        }
        Rlgl.End();
    }

    private void DrawSprites(List<SpriteRenderer> sprites)
    {
        foreach (var sprite in sprites)
        {
            var texture = sprite.sprite is null ? null : gpu.Texture(sprite.sprite.TexturePath);
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            if (texture is { } tex && sprite.sprite is { } s && tex.Width > 0 && tex.Height > 0)
            {
                // Turns the sprite's pixel rectangle into texture fractions: X 32 and width 32 in
                // a 128-pixel-wide texture give 0.25 to 0.5. Without a loaded texture the full 0
                // to 1 range stays.
                u0 = s.X / tex.Width; u1 = (s.X + s.Width) / tex.Width;
                v0 = s.Y / tex.Height; v1 = (s.Y + s.Height) / tex.Height;
            }
            if (sprite.flipX) (u0, u1) = (u1, u0);
            if (sprite.flipY) (v0, v1) = (v1, v0);
            // Begin first: starting a new kind of draw resets the batch to the default texture.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture?.Id ?? 0);
            if (sprite.billboard)
            {
                var scale = sprite.Transform.LossyScale;
                var pivot = sprite.sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
                var halfRight = _right * (sprite.size.X * MathF.Abs(scale.X) * 0.5f);
                var halfUp = _up * (sprite.size.Y * MathF.Abs(scale.Y) * 0.5f);
                // Shifts the centre so that the pivot lands on the object's position: pivot (0.5,
                // 0) moves it up by one half height, standing the sprite on that point.
                var center = RenderSpace.ToGl(sprite.Transform.Position) + halfRight * (1 - 2 * pivot.X) + halfUp * (1 - 2 * pivot.Y);
                // v1 and v0 are swapped because `Quad` starts at the lower edge, while v = 0 is
                // the top row of the image.
                Quad(center, halfRight, halfUp, Fogged(sprite.color, center), u0, v1, u1, v0);
            }
            else
            {
                sprite.WorldCorners(_corners);
                var c = _corners;
                var color = Fogged(sprite.color, RenderSpace.ToGl(sprite.Transform.Position));
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // The corners must run lower left, lower right, upper right, upper left for the
                // picture to stand upright.
                Corner(c[0], u0, v1); Corner(c[1], u1, v1); Corner(c[2], u1, v0); Corner(c[3], u0, v0);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(List<ParticleBurst> bursts, bool additive)
    {
        foreach (var burst in bursts)
        {
            // `Draw` calls this twice, and each burst is drawn only in the pass that matches its
            // blend setting.
            if (burst.settings.additive != additive || burst.ParticleCount == 0) continue;
            bool soft = burst.settings.look == ParticleLook.Soft;
            Rlgl.SetTexture(soft ? gpu.SoftDisc.Id : 0);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in burst.Particles)
            {
                var c = RenderSpace.ToGl(p.Position);
                float half = burst.SizeOf(p) * 0.5f;
                var color = Fogged(burst.ColorOf(p), c);
                float a = p.Rotation * Mathf.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Rotates the camera axes within the screen plane, so the particle spins yet still
                // faces the camera; at 90 degrees r becomes up and u becomes minus right.
                var r = (_right * cos + _up * sin) * half;
                var u = (_up * cos - _right * sin) * half;
                Quad(c, r, u, color, 0, 0, 1, 1);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private Raylib_cs.Color Fogged(Color color, Vector3 glPosition)
    {
        if (_lighting is null) return GlColor.From(color);
        float fog = _lighting.FogAmount(Vector3.Distance(glPosition, _eye));
        // The fog colour borrows the source alpha, so fog shifts the hue but never the
        // transparency: red 0.2 with fog red 0.8 at amount 0.5 gives 0.5.
        var mixed = Color.LerpUnclamped(color, _lighting.fogColor.WithAlpha(color.A), fog);
        return GlColor.From(mixed);
    }

    /// <summary>
    /// Takes half extents, so the sides are twice `halfA` and `halfB`. `Vertex3f` records a vertex
    /// with the current colour and texture coordinate, hence both are set before each position.
    /// </summary>
    private static void Quad(Vector3 center, Vector3 halfA, Vector3 halfB, Raylib_cs.Color color, float u0, float v0, float u1, float v1)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); V(center - halfA - halfB);
        Rlgl.TexCoord2f(u1, v0); V(center + halfA - halfB);
        Rlgl.TexCoord2f(u1, v1); V(center + halfA + halfB);
        Rlgl.TexCoord2f(u0, v1); V(center - halfA + halfB);
    }

    /// <summary>
    /// Expects engine space and converts it, unlike `Quad` and `Vertex`, which take GL space. It
    /// sets no colour, so the caller must do that first.
    /// </summary>
    private static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        V(RenderSpace.ToGl(world));
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        V(p);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
