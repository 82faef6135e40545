using System.Collections.Concurrent;
using Raylib_cs;

namespace Tolvane.Engine.UI.Drawing;

/// <summary>
/// The CPU half of loading the UI's images and font, done on worker threads while the window opens:
/// PNGs decoded with their mipmap chain computed, the font's glyphs rasterised into an atlas with
/// its mipmaps. The first draw then only uploads them, which is what makes the menu take its first
/// click soon after start (the software renderer takes tens of milliseconds to build mipmaps and a
/// font atlas on the main thread). Anything not prepared, or whose preparation failed (logged), is
/// loaded the ordinary way on first draw. Each prepared item is handed out once.
/// </summary>
public static unsafe class UIGraphicsPreparation
{
    private static readonly ConcurrentDictionary<string, Task<Image?>> Images = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Task<PreparedFont?>> Fonts = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the UI images at these content paths ("Sprites/ui.png"), one worker each.</summary>
    public static void PrepareImages(string contentRoot, Logger log, params string[] texturePaths)
    {
        foreach (var path in texturePaths)
        {
            var file = Path.GetFullPath(Path.Combine(contentRoot, path));
            Images.TryAdd(file, Task.Run(() => DecodeImage(file, log)));
        }
    }

    /// <summary>Starts rasterising the UI font (a content path) with the characters the UI starts with.</summary>
    public static void PrepareFont(string contentRoot, Logger log, string fontPath)
    {
        var file = Path.GetFullPath(Path.Combine(contentRoot, fontPath));
        Fonts.TryAdd(file, Task.Run(() => RasteriseFont(file, UIFontCache.BaseSize, UIFontCache.InitialCodepoints(), log)));
    }

    private static readonly ConcurrentDictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);

    /// <summary>
    /// On the window's thread, before the first frame: uploads the images and the font already
    /// decoded, so the first draw finds them on the GPU. What is still being decoded is left to the
    /// first draw.
    /// </summary>
    public static void UploadDecoded()
    {
        foreach (var (file, task) in Images)
        {
            if (!task.IsCompletedSuccessfully || !Images.TryRemove(file, out _)) continue;
            if (task.Result is not { } image) continue;
            Textures[file] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        foreach (var task in Fonts.Values)
            if (task.IsCompletedSuccessfully) task.Result?.Upload();
    }

    /// <summary>The texture of a file uploaded by <see cref="UploadDecoded"/>, or null. The caller owns it.</summary>
    internal static Texture2D? TakeTexture(string file) =>
        Textures.TryRemove(Path.GetFullPath(file), out var texture) ? texture : null;

    /// <summary>The prepared image of a file (waiting for it when still being decoded), or null when
    /// none was prepared or it failed. The caller owns the image.</summary>
    internal static Image? TakeImage(string file) =>
        Images.TryRemove(Path.GetFullPath(file), out var task) ? task.GetAwaiter().GetResult() : null;

    /// <summary>The prepared font of a file at this size with exactly these characters (sorted), or
    /// null. A font prepared for another set is freed: the caller loads its own.</summary>
    internal static PreparedFont? TakeFont(string file, int size, int[] sortedCodepoints)
    {
        if (!Fonts.TryRemove(Path.GetFullPath(file), out var task) || task.GetAwaiter().GetResult() is not { } font) return null;
        if (font.Size == size && font.Codepoints.AsSpan().SequenceEqual(sortedCodepoints)) return font;
        font.Free();
        return null;
    }

    private static Image? DecodeImage(string file, Logger log)
    {
        if (!File.Exists(file)) return null;   // the first draw reports the missing file
        var image = Raylib.LoadImage(file);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            log.Warning($"UI image {file} could not be decoded ahead of the first frame; it is loaded when first drawn");
            return null;
        }
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    internal static PreparedFont? RasteriseFont(string file, int size, int[] sortedCodepoints, Logger log)
    {
        if (!File.Exists(file)) return null;   // the first draw reports the missing file
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"UI font {file} could not be read ahead of the first frame ({e.Message}); it is loaded when first drawn");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = sortedCodepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, sortedCodepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            log.Warning($"UI font {file} could not be rasterised ahead of the first frame; it is loaded when first drawn");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, sortedCodepoints.Length, size, GlyphPadding, 0);
        Raylib.ImageMipmaps(ref atlas);
        return new PreparedFont(size, sortedCodepoints, glyphs, recs, atlas);
    }

    // The padding raylib's own font loading puts round each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    /// <summary>A font rasterised on the CPU: glyphs, their places in the atlas, and the atlas with mipmaps.</summary>
    internal sealed class PreparedFont(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size => size;
        public int[] Codepoints => codepoints;
        public Image Atlas => atlas;

        private Font? _uploaded;

        /// <summary>Uploads the atlas (on the window's thread, once) and returns the font; the font then
        /// owns the glyphs and rectangles, freed by UnloadFont.</summary>
        public Font Upload()
        {
            if (_uploaded is { } done) return done;
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            Raylib.UnloadImage(atlas);
            _uploaded = font;
            return font;
        }

        public void Free()
        {
            if (_uploaded is { } font)
            {
                Raylib.UnloadFont(font);
                return;
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
        }
    }
}
