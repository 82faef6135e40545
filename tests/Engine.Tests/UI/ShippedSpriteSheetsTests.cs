/*
 * Loads the real content through SpriteSheets with a log kept in memory, then compares each
 * sprite's rectangle with the pixel size read from the PNG itself. An edit to a sheet that the
 * loader would only warn about therefore fails here, as does a sprite renamed or moved off its
 * texture.
 */
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>The sprite sheets committed under content/Sprites, read by the UI's own sheet loader:
/// they load cleanly, every rect lies on its texture, none overlap, and the sprites the game asks
/// for by name are there.</summary>
public class ShippedSpriteSheetsTests
{
    /// <summary>
    /// Climbs from the test's base directory until a folder holds Windbag.slnx, so the result
    /// depends neither on the working directory nor on how deep the build output lies. It throws
    /// once there is no parent left.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Windbag.slnx) is not above the test folder");
    }

    [Theory]
    [InlineData("Sprites/emoji", new[] { "sheet_facebook_32_199", "sheet_facebook_32_515", "emoji_help", "emoji_save_me", "emoji_happy", "emoji_sad" })]
    [InlineData("Sprites/ui", new[] { "icon_coin", "icon_lock", "icon_settings", "icon_shop", "icon_gift", "icon_play", "icon_retry",
                                      "icon_close", "icon_sound_on", "icon_sound_off", "icon_vibration_on", "icon_vibration_off",
                                      "icon_star", "icon_boss", "icon_finger", "icon_check", "icon_video", "badge", "button_green", "panel", "card", "frame_select",
                                      "bar_frame", "bar_fill_green", "meter_ring", "meter_fill", "bubble", "white" })]
    public void Sheet_loads_cleanly_with_its_named_sprites_apart_on_the_texture(string sheetPath, string[] required)
    {
        // Keeping the log lets a failed load report the loader's own reason in the assertion
        // message.
        var lines = new MemoryLogSink();
        var sheet = new SpriteSheets(ContentRoot(), new Logger(lines)).LoadSheet(sheetPath);

        Assert.True(sheet is not null, string.Join("; ", lines.Entries.Select(e => e.Message)));
        // A sheet with a skipped or duplicate entry still loads and only logs a warning, so a
        // non-null result alone is not enough.
        Assert.DoesNotContain(lines.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(sheetPath + ".png", sheet.TexturePath);
        var size = PngSize.Read(Path.Combine(ContentRoot(), sheet.TexturePath), out var problem);
        Assert.True(size is not null, problem);
        // Except leaves the required names that the sheet lacks; extra sprites are allowed.
        Assert.Empty(required.Except(sheet.Sprites.Keys));

        var sprites = sheet.Sprites.Values.ToArray();
        foreach (var s in sprites)
        {
            // A sprite may touch the texture's edge: x + width equal to the texture's width
            // passes.
            Assert.True(s.Width > 0 && s.Height > 0 && s.X >= 0 && s.Y >= 0 && s.X + s.Width <= size.Value.X && s.Y + s.Height <= size.Value.Y,
                $"{s.Name} lies off the {size.Value.X}×{size.Value.Y} texture");
            var b = s.Border;   // left, bottom, right, top
            // The comparison is strict, so borders of 10 and 10 on a sprite 20 wide fail: no pixel
            // would be left to stretch.
            Assert.True(b.X + b.Z < s.Width && b.Y + b.W < s.Height, $"{s.Name}: nine-slice borders leave no middle");
            // Touching is not overlapping: a sprite ending at x = 64 and another starting at 64
            // pass.
            foreach (var o in sprites.Where(o => o != s))
                Assert.False(s.X < o.X + o.Width && o.X < s.X + s.Width && s.Y < o.Y + o.Height && o.Y < s.Y + s.Height, $"{s.Name} overlaps {o.Name}");
        }
    }

    [Theory]
    [InlineData("sheet_facebook_32_199")]
    [InlineData("sheet_facebook_32_515")]
    public void Speech_bubble_emoji_are_found_by_a_text_tag_without_naming_a_sheet(string name)
    {
        var lines = new MemoryLogSink();
        var sprite = new SpriteSheets(ContentRoot(), new Logger(lines)).FindTextSprite(null, name);
        Assert.NotNull(sprite);
        Assert.Equal((64f, 64f), (sprite.Width, sprite.Height));
        // Stricter than the sheet test, which lets information lines through: this lookup must log
        // nothing at all.
        Assert.Empty(lines.Entries);
    }
}
