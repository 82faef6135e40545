/*
 * Runs SpriteSheets against a small content folder in the temp directory and checks both what it
 * returns and what it logs. The constructor writes one usable sheet with some bad entries and one
 * malformed sheet, then creates the loader. xUnit makes a new instance for each test case, so
 * every case starts with its own folder, an empty log and a loader that has read nothing; Dispose
 * removes the folder.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class SpriteSheetsTests : IDisposable
{
    /// <summary>
    /// The new Guid keeps cases that run side by side, or folders left from an aborted run, from
    /// colliding.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "windbag-sprites-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly SpriteSheets _sheets;

    public SpriteSheetsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        // The two "coin" entries differ in size, so the width tells which of them was kept.
        Write("Sprites/ui.json", """
            { "texture": "Sprites/ui.png",
              "sprites": [
                { "name": "coin", "x": 10, "y": 20, "w": 64, "h": 32, "pivot": [0.5, 0], "border": [4, 5, 6, 7] },
                { "name": "no size", "x": 0, "y": 0 },
                { "name": "coin", "x": 0, "y": 0, "w": 1, "h": 1 },
                { "name": "plain", "x": 0, "y": 64, "w": 16, "h": 16 } ] }
            """);
        // The text stops in the middle of an object, so it cannot be parsed as JSON.
        Write("Sprites/broken.json", "{ \"sprites\": [ { \"name\": ");
        _sheets = new SpriteSheets(_root, new Logger(_log));
    }

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    /// <summary>
    /// A slash or a # may separate sheet and sprite, and a leading slash or a backslash makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData("Sprites/ui/coin")]
    [InlineData("Sprites/ui#coin")]
    [InlineData("/Sprites\\ui/coin")]
    public void A_sprite_is_found_by_sheet_and_name(string path)
    {
        var coin = _sheets.LoadSprite(path);
        Assert.NotNull(coin);
        Assert.Equal(("Sprites/ui.png", 10f, 20f, 64f, 32f), (coin!.TexturePath, coin.X, coin.Y, coin.Width, coin.Height));
        Assert.Equal(new Vector2(0.5f, 0f), coin.Pivot);
        Assert.Equal(new Vector4(4, 5, 6, 7), coin.Border);
        // Same compares references: the differently spelled paths must lead to one shared sprite,
        // not to equal copies.
        Assert.Same(coin, _sheets.LoadSprite("Sprites/ui/coin"));   // read once
    }

    [Fact]
    public void Bad_entries_are_skipped_with_a_warning_and_the_rest_of_the_sheet_loads()
    {
        var sheet = _sheets.LoadSheet("Sprites/ui")!;
        Assert.Equal(new[] { "coin", "plain" }, sheet.Sprites.Keys.Order());
        Assert.Equal(64f, sheet.Get("coin")!.Width);                    // the first of two "coin" entries is kept
        Assert.Contains(_log.Warnings, w => w.Message.Contains("'no size'"));
        Assert.Contains(_log.Warnings, w => w.Message.Contains("second sprite named 'coin'"));
    }

    [Theory]
    [InlineData("Sprites/broken/x", "malformed")]
    [InlineData("Sprites/absent/x", "missing")]
    [InlineData("Sprites/ui/absent", "no sprite named 'absent'")]
    [InlineData("coin", "names no sheet")]
    [InlineData("Sprites/none.png", "cannot be used")]
    public void A_sprite_that_cannot_be_had_is_null_with_one_error_line(string path, string reason)
    {
        // The path is asked for twice but may log only one error, so a failed lookup has to be
        // remembered as well. A caller that asks every frame then does not flood the log.
        Assert.Null(_sheets.LoadSprite(path));
        Assert.Null(_sheets.LoadSprite(path));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_whole_png_is_a_sprite_of_its_own_size()
    {
        // The smallest PNG header that says 3 × 2 pixels; the pixel data is never read headless.
        var header = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 };
        // The file is written after the loader was created, which works because the image is
        // looked up only when asked for.
        File.WriteAllBytes(Path.Combine(_root, "Sprites/logo.png"), header);
        var logo = _sheets.LoadSprite("Sprites/logo.png");
        // The sprite's name is the file name without folder and extension.
        Assert.Equal(("logo", 3f, 2f), (logo!.Name, logo.Width, logo.Height));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
