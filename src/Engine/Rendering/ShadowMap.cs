using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The sun's view of the scene as depth only, in a square texture, for the lit shader to tell
/// what is in shadow. The square follows where the camera looks and moves in whole texels, so the
/// shadows' edges do not crawl as the camera glides. A plain render texture's depth cannot be
/// sampled, so the framebuffer is built by hand with a depth texture. Made by the window's renderer
/// only; <see cref="Valid"/> is false (and the game falls back to blob shadows) when the driver
/// refuses it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float LightDistance = 40f;
    private const float Near = 1f;
    private const float Far = 90f;

    private uint _framebuffer;
    private uint _depth;

    public ShadowMap(Logger log, int size)
    {
        Size = Math.Clamp(size, 512, 4096);
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            log.Error("no framebuffer for the shadow map: blob shadows stand in");
            return;
        }
        Rlgl.EnableFramebuffer(_framebuffer);
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = _depth != 0 && Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!Valid) log.Error($"the shadow map's {Size} x {Size} depth target is not complete: blob shadows stand in");
    }

    public int Size { get; }
    public bool Valid { get; }
    public uint DepthTexture => _depth;

    /// <summary>The sun's view and projection of the last pass, in raylib's order for the shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// The sun's box for a view looking at <paramref name="focusGl"/> with the sun along
    /// <paramref name="sunDirectionGl"/>. Its centre moves in whole texels across the sun's view, so
    /// the map's grid stays put on the ground as the camera moves (and a still camera gives the same box).
    /// </summary>
    public LightBox BoxFor(Vector3 focusGl, Vector3 sunDirectionGl, float area)
    {
        var dir = sunDirectionGl.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirectionGl) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var trueUp = Vector3.Cross(right, dir);
        float texel = area / Size;
        float r = MathF.Round(Vector3.Dot(focusGl, right) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(focusGl, trueUp) / texel) * texel;
        float along = Vector3.Dot(focusGl, dir);
        return new LightBox(right * r + trueUp * u + dir * along, dir, trueUp, area);
    }

    /// <summary>Starts the depth pass over <paramref name="box"/>; everything drawn until <see cref="End"/> casts.</summary>
    public void Begin(LightBox box)
    {
        var sun = new Camera3D(box.Center - box.Direction * LightDistance, box.Center, box.Up, box.Area, CameraProjection.Orthographic);
        var target = new RenderTexture2D { Id = _framebuffer };
        target.Texture.Width = target.Texture.Height = Size;
        target.Depth.Id = _depth;
        target.Depth.Width = target.Depth.Height = Size;
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(Near, Far);
        Raylib.BeginMode3D(sun);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _depth = _framebuffer = 0;
    }
}

/// <summary>Where the sun's shadow map looks: its centre, the sun's direction and up, and the square's side (GL space).</summary>
internal readonly record struct LightBox(Vector3 Center, Vector3 Direction, Vector3 Up, float Area);
