/*
 * Turns the laid-out UI into Raylib calls once per frame. Draw lays out the canvases, tells the
 * font cache which characters the texts need, then sends each visible graphic to the painter for
 * images, text or camera views, and puts the focus ring on top. Layout rectangles have y running
 * up, while Raylib's y runs down, so the painters flip through _screenHeight, which Draw must set
 * before any of them runs. Textures and the font live in two caches that Unload releases.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.UI;
using Tolvane.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Tolvane.Engine.UI.Drawing;

/// <summary>
/// Draws every enabled canvas with Raylib's 2D calls, after the 3D scene (order 100). Widgets are
/// drawn in layout order, each object's graphics in component order. Only the window host calls it;
/// textures and the font are loaded on first use.
/// </summary>
internal sealed class UIDrawPass : IDrawPass
{
    // rlgl's RL_QUADS. Triangles go in as quads with a repeated corner, as raylib's own shapes do: a
    // change of rlgl's draw mode starts a draw call with the default texture, which would whiten the
    // next sprite drawn with the same texture.
    private const int RlQuads = 0x0007;
    private readonly UISystem _ui;
    private readonly UITextureCache _textures;
    private readonly UIFontCache _font;
    /// <summary>
    /// Window height of the current Draw, used for each y flip: in a 1920 px window a rectangle
    /// whose YMax is 1900 gets Raylib top 20.
    /// </summary>
    private int _screenHeight;

    public UIDrawPass(UISystem ui)
    {
        _ui = ui;
        _textures = new UITextureCache(ui.Runtime);
        // The font cache needs the UISystem itself because loading a font also replaces its
        // TextMetrics.
        _font = new UIFontCache(ui);
    }

    public int Order => 100;

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!Raylib.IsWindowReady()) return;
        _screenHeight = screenHeight;
        var frame = _ui.Layout(screenWidth, screenHeight);
        // All texts are noted before anything is drawn. A new character makes the next read of
        // Font unload and reload it, and doing that between two texts would free a texture that
        // queued glyphs still use.
        foreach (var e in frame.Entries)
        {
            var components = e.Object.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UIText { IsActiveAndEnabled: true } t) _font.Need(t.Text ?? "");
        }
        foreach (var e in frame.Entries)
        {
            if (e.Alpha <= 0f) continue;
            var button = e.Object.GetComponent<UIPushButton>();
            var components = e.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UIGraphic { IsActiveAndEnabled: true } graphic) continue;
                var color = graphic.Color;
                // Only the graphic the button names takes its tint; others on the same object keep
                // their own colour.
                if (button is not null && button.Graphic == graphic) color *= button.Tint;
                // Alphas multiply, so a half-transparent graphic in a half-faded entry is drawn at
                // 0.25.
                color.A *= e.Alpha;
                if (color.A <= 0f) continue;
                if (graphic is UIImage image) DrawImage(image, e, color);
                else if (graphic is UIText text) DrawText(text, e, color);
                else if (graphic is UICameraView view) DrawCameraView(runtime, view, e, color);
            }
        }
        DrawFocusRing(runtime);
    }

    // A dark band under a bright one, gently pulsing, so it reads on light and dark buttons alike.
    private void DrawFocusRing(Runtime runtime)
    {
        var focus = _ui.Input.Focus;
        if (!focus.Visible) return;
        var r = focus.FocusedRect;
        if (r.Width <= 0) return;
        var ring = FocusRing.Around(r, runtime.Time.RealTimeExact);
        // Raylib takes roundness as a share of the shorter side, with radius = side × roundness /
        // 2. Dividing 36 by the side keeps the radius at 18 px: a side of 120 gives 0.3. Below 36
        // px the ends are fully round, and above 360 px the radius grows with the side.
        float roundness = Math.Clamp(36f / Math.Min(ring.Outline.Width, ring.Outline.Height), 0.1f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(ring.Outline), roundness, 12, ring.Band, new RColor(43, 35, 64, 220));
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(ring.Outline), roundness, 12, ring.Band * 5f / 9f, new RColor(255, 214, 64, 255));
    }

    /// <summary>
    /// Call while the window is still open, since this frees GPU objects. The font cache marks
    /// itself unloaded, so a later Draw would load the font again.
    /// </summary>
    public void Unload()
    {
        _textures.Unload();
        _font.Unload();
    }

    // ---- 3D views ----

    private void DrawCameraView(Runtime runtime, UICameraView view, in UIEntry e, Color color)
    {
        if (view.Camera is not { IsActiveAndEnabled: true } camera) return;
        var rect = e.Screen;
        // The view is rendered at its size on screen, one texel per pixel, so resizing the widget
        // changes the size asked of RenderView.
        int width = (int)MathF.Round(rect.Width), height = (int)MathF.Round(rect.Height);
        if (width < 2 || height < 2) return;
        var texture = RenderWorld.Of(runtime).Device?.RenderView(camera, width, height);
        if (texture is not { } t) return;
        // Render targets come out upside down: read the source with a negative height.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), ToRaylib(rect), Vector2.Zero, 0f, ToRaylib(color));
    }

    // ---- images ----

    private void DrawImage(UIImage image, in UIEntry e, Color color)
    {
        var rect = e.Screen;
        var sprite = image.Sprite;
        if (sprite is not null && image.PreserveAspect) rect = FitAspect(rect, sprite.Width / sprite.Height);
        // Without a sprite or a texture, the shape is filled with the plain tint instead.
        Texture2D? texture = sprite is null ? null : _textures.Get(sprite.TexturePath);
        var tint = ToRaylib(color);

        if (image.ImageType == UIImageType.Filled && image.FillMethod == UIFillMethod.Radial360)
        {
            DrawRadial(rect, sprite, texture, UIFill.Radial(image.FillAmount, image.FillOrigin, image.FillClockwise), tint);
            return;
        }
        if (image.ImageType == UIImageType.Filled)
        {
            // The filled part is in shares of the rectangle, y up. Destination and source are cut
            // by the same shares, so the picture is uncovered, not squeezed.
            var part = UIFill.Linear(image.FillMethod, image.FillAmount, image.FillOrigin);
            if (part.Width <= 0 || part.Height <= 0) return;
            var dest = new ScreenRect(rect.X + part.X * rect.Width, rect.Y + part.Y * rect.Height, part.Width * rect.Width, part.Height * rect.Height);
            if (sprite is null || texture is null) { Raylib.DrawRectangleRec(ToRaylib(dest), tint); return; }
            // Texture rows run down, hence 1 − YMax: for the bottom half, YMax is 0.5 and the
            // source starts halfway down the sprite.
            var source = new Rectangle(sprite.X + part.X * sprite.Width, sprite.Y + (1f - part.YMax) * sprite.Height,
                part.Width * sprite.Width, part.Height * sprite.Height);
            Raylib.DrawTexturePro(texture.Value, source, ToRaylib(dest), Vector2.Zero, 0f, tint);
            return;
        }
        if (sprite is null || texture is null) { Raylib.DrawRectangleRec(ToRaylib(rect), tint); return; }
        if (image.ImageType == UIImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            // Only the first count pieces are filled in. Their destinations are y-up window pixels
            // and need the flip; their sources are already y-down texture pixels.
            Span<SlicePiece> pieces = stackalloc SlicePiece[NineSlice.MaxPieces];
            int count = NineSlice.Pieces(rect, sprite, e.Map.Scale, pieces);
            foreach (var piece in pieces[..count])
                Raylib.DrawTexturePro(texture.Value, ToSource(piece.Source), ToRaylib(piece.Destination), Vector2.Zero, 0f, tint);
            return;
        }
        Raylib.DrawTexturePro(texture.Value, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height), ToRaylib(rect), Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws a fan given in unit coordinates (0 to 1, y up): each triangle joins the first point to
    /// two neighbouring ones, so 5 points make 3 triangles.
    /// </summary>
    private void DrawRadial(ScreenRect rect, Sprite? sprite, Texture2D? texture, List<Vector2> fan, RColor tint)
    {
        if (fan.Count < 3) return;
        Vector2 ToScreen(Vector2 u) => new(rect.X + u.X * rect.Width, _screenHeight - (rect.Y + u.Y * rect.Height));
        bool textured = sprite is not null && texture is not null;
        Rlgl.SetTexture(textured ? texture!.Value.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            // Counter-clockwise on screen (y down) so back-face culling keeps every triangle.
            var a = fan[0]; var b = fan[i]; var c = fan[i + 1];
            var sa = ToScreen(a); var sb = ToScreen(b); var sc = ToScreen(c);
            // With y down, a positive cross product means clockwise: (0,0), (1,0), (0,1) gives 1
            // and is swapped. Unit and screen points swap together, or the texture would be
            // mirrored.
            if ((sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X) > 0) { (b, c) = (c, b); (sb, sc) = (sc, sb); }
            Vertex(a, sa); Vertex(b, sb); Vertex(c, sc); Vertex(c, sc);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        // The texture coordinate must precede its vertex, because rlgl stores the current one with
        // each vertex.
        void Vertex(Vector2 unit, Vector2 screen)
        {
            if (textured)
            {
                var t = texture!.Value;
                Rlgl.TexCoord2f((sprite!.X + unit.X * sprite.Width) / t.Width, (sprite.Y + (1f - unit.Y) * sprite.Height) / t.Height);
            }
            else Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(screen.X, screen.Y);
        }
    }

    // ---- text ----

    private void DrawText(UIText text, in UIEntry e, Color color)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var font = _font.Font;
        var local = e.LocalRect;
        var block = text.LayoutIn(local.Width, local.Height);
        // Layout is in reference units, so the font size is scaled here: 40 at scale 0.5 becomes
        // 20 px.
        float pixelSize = text.FontSize * e.Map.Scale.Y;
        var tint = ToRaylib(color);
        float rim = text.OutlineWidth * e.Map.Scale.Y;
        var rimColor = text.OutlineColor;
        // The rim fades along with the letters.
        rimColor.A *= color.A;
        var rimTint = ToRaylib(rimColor);
        foreach (var item in block.Items)
        {
            // Item positions run down from the rectangle's top; the map works in y-up reference units.
            var bottomLeft = e.Map.Apply(new Vector2(local.X + item.X, local.YMax - item.Y - item.Height));
            // With YMax 100, an item at Y 10 and 30 high spans 60 to 90.
            var topRight = e.Map.Apply(new Vector2(local.X + item.X + item.Width, local.YMax - item.Y));
            var box = ScreenRect.FromCorners(bottomLeft, topRight);
            if (item.Sprite is { } sprite)
            {
                var texture = _textures.Get(sprite.TexturePath);
                var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
                var sprTint = ToRaylib(new Color(1, 1, 1, color.A));   // emoji keep their own colours
                if (texture is not null) Raylib.DrawTexturePro(texture.Value, source, ToRaylib(box), Vector2.Zero, 0f, sprTint);
            }
            else if (item.Text is { } chars)
            {
                var at = new Vector2(box.X, _screenHeight - box.YMax);
                // Rim copies go first so the letter covers their middle. Each offset has length 1
                // (0.7071 is 1/√2), which makes the rim equally wide in all eight directions.
                if (rim > 0f)
                    foreach (var offset in OutlineOffsets)
                        Raylib.DrawTextEx(font, chars, at + offset * rim, pixelSize, 0f, rimTint);
                // Spacing 0 matches RaylibTextMetrics; another value would make drawn text differ
                // from its measured width.
                Raylib.DrawTextEx(font, chars, at, pixelSize, 0f, tint);
            }
        }
    }

    // Eight copies round the letter make the rim: enough for the widths a label uses (a few pixels).
    private static readonly Vector2[] OutlineOffsets =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    // ---- conversions ----

    private static ScreenRect FitAspect(ScreenRect r, float aspect)
    {
        // Returns the rectangle unchanged where the divisions below would have no meaning.
        if (aspect <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            // Too wide: 200 × 100 at aspect 1 becomes 100 × 100, moved right by 50.
            float w = r.Height * aspect;
            return new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private Rectangle ToRaylib(ScreenRect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private static Rectangle ToSource(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamping matters because tints can push a channel above 1, which would not fit a byte.
    /// </summary>
    private static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
