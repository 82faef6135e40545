/*
 * Tests rich text from tag parsing through layout to the widget. RichText.Parse turns a string
 * into text and sprite runs; the layout tests feed those runs to TextLayout.Build with simple
 * fixed metrics, so positions can be worked out by hand. The last test goes through a UIText in a
 * headless scene, where sprite names are looked up in registered sheets and an unknown one reaches
 * the log.
 */
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UITextTests
{
    private const string Joy = "<sprite name=\"sheet_facebook_32_199\">";

    public static TheoryData<string, string[]> Parses => new()
    {
        // each run as "text" or "[sprite]"
        { "HELP!", new[] { "HELP!" } },
        { Joy + Joy + Joy, new[] { "[sheet_facebook_32_199]", "[sheet_facebook_32_199]", "[sheet_facebook_32_199]" } },
        { "Yay <sprite name=coin/> 50", new[] { "Yay ", "[coin]", " 50" } },
        { "<SPRITE NAME = \"a b\">", new[] { "[a b]" } },
        { "a <b>bold</b> <sprite name=\"x\"", new[] { "a <b>bold</b> <sprite name=\"x\"" } },   // other tags and an unfinished one stay text
        { "", Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(Parses))]
    public void Sprite_tags_are_split_from_the_text(string text, string[] expected)
    {
        // Brackets mark the sprite runs, so one string array checks kind, content and order
        // together.
        var runs = RichText.Parse(text).Select(r => r.IsSprite ? $"[{r.SpriteName}]" : r.Text!).ToArray();
        Assert.Equal(expected, runs);
    }

    /// <summary>
    /// Fixes the font size at 100 and the box height at 1000, so line height and letter widths stay
    /// the same across the tests. Without a lookup, sprite names resolve to null.
    /// </summary>
    private static TextBlock Lay(string text, float width, bool wrap = true, TextAlignment alignment = TextAlignment.UpperLeft,
        Func<string, Sprite?>? sprites = null) =>
        TextLayout.Build(RichText.Parse(text), 100f, width, 1000f, wrap, alignment, SimpleTextMetrics.Instance, sprites ?? (_ => null));

    [Fact]
    public void Wrapping_breaks_at_spaces_keeps_long_words_whole_and_honours_newlines()
    {
        // With the simple metrics at size 100: "aaaa" is 220 wide, a space 30.
        Assert.Equal(1, Lay("aaaa aaaa", 470).LineCount);          // 220 + 30 + 220 fits exactly
        var two = Lay("aaaa aaaa", 469);
        Assert.Equal(2, two.LineCount);
        Assert.Equal(0f, two.Items[1].X);                            // the space before a break is dropped
        Assert.Equal(120f, two.Items[1].Y - two.Items[0].Y, 3);         // one line (1.2 em) lower
        Assert.Equal(2, Lay("aaaaaaaaaaaa b", 300).LineCount);       // a word wider than the box keeps its own line
        Assert.Equal(1, Lay("aaaa aaaa", 100, wrap: false).LineCount);
        // The blank line between the two newlines counts too: a, nothing, b.
        Assert.Equal(3, Lay("a\n\nb", 1000).LineCount);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 10f)]         // letters are centred in their 120-high line
    [InlineData(TextAlignment.MiddleCenter, 390f, 450f)]   // (1000 − 220) / 2, (1000 − 120) / 2 + 10
    [InlineData(TextAlignment.LowerRight, 780f, 890f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        // The block is 220 × 120 in a 1000 × 1000 box: lower right gives x = 1000 − 220 = 780 and
        // y = 1000 − 120 + 10 = 890.
        var block = TextLayout.Build(RichText.Parse("aaaa"), 100f, 1000f, 1000f, true, alignment, SimpleTextMetrics.Instance, _ => null);
        Assert.Equal(x, block.Items[0].X, 2);
        Assert.Equal(y, block.Items[0].Y, 2);
    }

    [Fact]
    public void Inline_sprites_are_one_font_size_tall_and_as_wide_as_their_aspect()
    {
        var wide = new Sprite("wide", "Sprites/t.png", 0, 0, 64, 32);
        var block = Lay("x<sprite name=\"wide\">", 1000, sprites: n => n == "wide" ? wide : null);
        var item = Assert.Single(block.Items, i => i.Sprite is not null);
        // The sprite starts after the x, which is 55 wide; its 64 × 32 source is twice as wide as
        // tall, so a height of 100 gives a width of 200.
        Assert.Equal((55f, 200f, 100f), (item.X, item.Width, item.Height));
    }

    [Fact]
    public void A_speech_bubble_text_shows_its_sprites_and_an_unknown_name_is_warned_about_once()
    {
        using var ui = new UITestScene();
        var sheet = new SpriteSheet("Sprites/emoji", "Sprites/emoji.png");
        sheet.Add(new Sprite("sheet_facebook_32_199", "Sprites/emoji.png", 0, 0, 32, 32));
        ui.UI.Sprites.Register(sheet);
        var bubble = ui.Widget("bubble", new(0.5f, 0.5f), new(600, 200));
        var text = bubble.AddComponent<UIText>();

        text.Text = Joy + Joy + Joy;
        Assert.Equal(3, text.InlineSprites().Count());

        // The sheet registered above lacks this name, so the text has no sprite to show.
        text.Text = "<sprite name=\"sheet_facebook_32_515\">";
        Assert.Empty(text.InlineSprites());
        text.FontSize = 60f;   // laid out again: still one warning
        Assert.Empty(text.InlineSprites());
        Assert.Single(ui.Host.LogLines.Warnings, w => w.Message.Contains("sheet_facebook_32_515"));
    }
}
