/*
 * Validates the real sprite sheet files, not test copies. ContentRoot finds the content folder,
 * Read loads a sheet's JSON description, and PngSize takes the texture's size from the image
 * header. The theory then checks names, bounds, nine-slice borders and overlaps against that size.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Tolvane.Engine.Tests.Sprites;

/// <summary>The sprite sheets committed under content/Sprites: every rect lies on its texture,
/// none overlap, and the sprites the game asks for by name are there.</summary>
public class ShippedSpriteSheetsTests
{
    private sealed record Rect(string Name, int X, int Y, int W, int H, int[]? Border);
    private sealed record Sheet(string Texture, Rect[] Sprites);

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file, so the result
    /// does not depend on the working directory or build configuration.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Windbag.slnx) is not above the test folder");
    }

    private static Sheet Read(string name) =>
        JsonSerializer.Deserialize<Sheet>(File.ReadAllText(Path.Combine(ContentRoot(), "Sprites", name + ".json")),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;

    /// <summary>
    /// Reads the size without decoding the image. A PNG has an 8-byte signature and a 4-byte chunk
    /// length, so the IHDR type sits at offset 12, with big-endian width at 16 and height at 20.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{path} is not a PNG");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Theory]
    [InlineData("emoji", new[] { "sheet_facebook_32_199", "sheet_facebook_32_515", "emoji_help", "emoji_save_me", "emoji_happy", "emoji_sad" })]
    [InlineData("ui", new[] { "icon_coin", "icon_lock", "icon_settings", "icon_sound_on", "icon_sound_off", "icon_vibration_on",
                              "icon_vibration_off", "button_green", "panel", "bar_frame", "bar_fill_green", "meter_fill", "white" })]
    public void Sheet_rects_lie_on_the_texture_apart_and_hold_the_named_sprites(string sheetName, string[] required)
    {
        var sheet = Read(sheetName);
        Assert.Equal($"Sprites/{sheetName}.png", sheet.Texture);
        var (width, height) = PngSize(Path.Combine(ContentRoot(), sheet.Texture));

        Assert.Empty(required.Except(sheet.Sprites.Select(s => s.Name)));
        // Unique names also matter to the overlap loop: records compare by value, so o != s would
        // skip a duplicate entry as if it were the sprite itself.
        Assert.Equal(sheet.Sprites.Length, sheet.Sprites.Select(s => s.Name).Distinct().Count());
        foreach (var s in sheet.Sprites)
        {
            Assert.True(s.W > 0 && s.H > 0 && s.X >= 0 && s.Y >= 0 && s.X + s.W <= width && s.Y + s.H <= height, $"{s.Name} lies off the {width}×{height} texture");
            // Opposite borders must leave at least one pixel between them: a width of 10 with side
            // borders of 5 and 5 fails.
            if (s.Border is { } b)
                Assert.True(b.Length == 4 && b[0] + b[2] < s.W && b[1] + b[3] < s.H, $"{s.Name}: nine-slice borders leave no middle");
            // Strict comparisons let neighbours share an edge: with X = 0 and W = 10, a sprite
            // starting at X = 10 does not overlap.
            foreach (var o in sheet.Sprites.Where(o => o != s))
                Assert.False(s.X < o.X + o.W && o.X < s.X + s.W && s.Y < o.Y + o.H && o.Y < s.Y + s.H, $"{s.Name} overlaps {o.Name}");
        }
    }
}
