using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>
/// A text drawn in the widget's rectangle with the UI font, at <see cref="FontSize"/> reference units,
/// aligned and (optionally) wrapped. It understands inline <c>&lt;sprite name="..."&gt;</c> tags, drawn
/// from <see cref="SpriteSheet"/> (or the UI's default text sheet when empty).
/// </summary>
public sealed class UIText : UIGraphic
{
    private TextBlock? _cached;
    private (string text, float size, float width, float height, bool wrap, TextAlignment alignment, float spacing, ITextMetrics metrics, string? sheet) _cacheKey;

    public UIText() => RaycastTarget = false;   // labels seldom catch clicks; buttons have images

    private string _text = "";
    private float _fontSize = 48f;

    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>Height of a letter in reference units; a negative or NaN size counts as 0 (nothing shown).</summary>
    public float FontSize { get => _fontSize; set => _fontSize = float.IsNaN(value) ? 0f : Math.Max(0f, value); }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Colour of the rim drawn round every letter, so a label reads on any backdrop.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    private float _outlineWidth;

    /// <summary>Width of the rim in reference units; 0 (the default) draws none. A negative or NaN width counts as 0.</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = float.IsNaN(value) ? 0f : Math.Max(0f, value); }

    /// <summary>Sheet of the inline sprites, as a content path without extension ("Sprites/emoji").</summary>
    public string? SpriteSheet { get; set; }

    /// <summary>Lays the text out in a rectangle of the given size (reference units), cached until something changes.</summary>
    public TextBlock LayoutIn(float width, float height)
    {
        var ui = UISystem.For(Runtime);
        var metrics = ui.TextMetrics;
        var key = (Text, FontSize, width, height, Wrap, Alignment, LineSpacing, metrics, SpriteSheet);
        if (_cached is not null && _cacheKey.Equals(key)) return _cached;
        _cacheKey = key;
        _cached = Build(ui, width, height);
        return _cached;
    }

    // Apart from LayoutIn so that the lambda's captures are only allocated when a layout is built,
    // not on every (cached) call of the drawing pass.
    private TextBlock Build(UISystem ui, float width, float height) =>
        TextLayout.Build(RichText.Parse(Text), FontSize, width, height, Wrap, Alignment, ui.TextMetrics,
            name => ui.Sprites.FindTextSprite(SpriteSheet, name, this), LineSpacing);

    /// <summary>The layout in this widget's own rectangle as laid out now.</summary>
    public TextBlock Layout()
    {
        var local = UISystem.For(Runtime).LocalRectOf(GameObject);
        return LayoutIn(local.Width, local.Height);
    }

    /// <summary>The sprites this text shows, in order (for checks and tools).</summary>
    public IEnumerable<Sprite> InlineSprites() =>
        Layout().Items.Where(i => i.Sprite is not null).Select(i => i.Sprite!);
}
