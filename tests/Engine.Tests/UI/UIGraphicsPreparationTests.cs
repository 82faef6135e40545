using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Drawing;

namespace Tolvane.Engine.Tests.UI;

/// <summary>The CPU half of the UI's images and font, prepared on workers before the window's
/// first frame: what is handed to the first draw must be what it would have loaded itself.</summary>
public class UIGraphicsPreparationTests
{
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Windbag.slnx) is not above the test folder");
    }

    [Fact]
    public void A_prepared_image_comes_decoded_at_its_size_with_its_mipmaps_and_only_once()
    {
        var root = ContentRoot();
        var lines = new MemoryLogSink();
        UIGraphicsPreparation.PrepareImages(root, new Logger(lines), "Sprites/emoji.png", "Sprites/no-such-sheet.png");
        var file = Path.Combine(root, "Sprites/emoji.png");
        var size = PngSize.Read(file, out _)!.Value;

        var image = UIGraphicsPreparation.TakeImage(file);
        Assert.NotNull(image);
        try
        {
            Assert.Equal(((int)size.X, (int)size.Y), (image.Value.Width, image.Value.Height));
            Assert.Equal(1 + (int)Math.Floor(Math.Log2(Math.Max(size.X, size.Y))), image.Value.Mipmaps);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image.Value); }
        Assert.Null(UIGraphicsPreparation.TakeImage(file));   // handed out once
        Assert.Null(UIGraphicsPreparation.TakeImage(Path.Combine(root, "Sprites/no-such-sheet.png")));   // left to the first draw to report
        Assert.Null(UIGraphicsPreparation.TakeImage(Path.Combine(root, "Sprites/ui.png")));   // never prepared
        Assert.Empty(lines.Warnings);
    }

    [Fact]
    public void A_prepared_font_is_handed_out_only_for_the_characters_it_was_rasterised_with()
    {
        var root = ContentRoot();
        var file = Path.Combine(root, "Fonts/Quicksand-Bold.ttf");
        var points = UIFontCache.InitialCodepoints();
        Assert.Equal(points.Order(), points);
        Assert.Contains('€', points);

        UIGraphicsPreparation.PrepareFont(root, new Logger(), "Fonts/Quicksand-Bold.ttf");
        var font = UIGraphicsPreparation.TakeFont(file, UIFontCache.BaseSize, points);
        Assert.NotNull(font);
        Assert.Equal(points, font.Codepoints);
        Assert.True(font.Atlas.Mipmaps > 1 && font.Atlas.Width >= 256, $"atlas {font.Atlas.Width} wide with {font.Atlas.Mipmaps} levels");
        font.Free();

        // A text showed a new character before the first draw: the font is loaded with it instead.
        UIGraphicsPreparation.PrepareFont(root, new Logger(), "Fonts/Quicksand-Bold.ttf");
        Assert.Null(UIGraphicsPreparation.TakeFont(file, UIFontCache.BaseSize, [.. points, 0x263A]));
        Assert.Null(UIGraphicsPreparation.TakeFont(file, UIFontCache.BaseSize, points));
    }
}
