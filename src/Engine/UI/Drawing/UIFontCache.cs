using System.Text;
using Raylib_cs;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.UI.Drawing;

/// <summary>
/// The UI font, loaded from the TTF with exactly the characters the texts need: printable ASCII and
/// Latin-1 up front, and any other character the first time a text shows it (the font is then loaded
/// again with the larger set). Glyphs are rasterised at 64 px with mipmaps and trilinear filtering,
/// which keeps 24-64 px text crisp. Without the file the built-in font is used and the fault logged.
/// </summary>
internal sealed class UIFontCache
{
    internal const int BaseSize = 64;
    private readonly UISystem _ui;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);
    private Font _font;
    private bool _loaded, _ownsFont, _dirty = true, _reportedMissing;

    public UIFontCache(UISystem ui)
    {
        _ui = ui;
        _codepoints.UnionWith(InitialCodepoints());
    }

    /// <summary>The characters every UI font is loaded with, sorted.</summary>
    internal static int[] InitialCodepoints()
    {
        var points = new SortedSet<int>();
        for (int c = 32; c < 127; c++) points.Add(c);
        for (int c = 160; c < 256; c++) points.Add(c);
        foreach (var rune in "…“”‘’•×€".EnumerateRunes()) points.Add(rune.Value);
        return points.ToArray();
    }

    /// <summary>Notes the characters of a text; a new one makes the next <see cref="Font"/> reload.</summary>
    public void Need(string text)
    {
        if (text.Length == 0 || _checked.Contains(text)) return;
        if (_checked.Count > 4096) _checked.Clear();   // counters write ever new strings
        _checked.Add(text);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _dirty = true;
    }

    public Font Font
    {
        get
        {
            if (_dirty || !_loaded) Load();
            return _font;
        }
    }

    private void Load()
    {
        _dirty = false;
        var file = _ui.Runtime.Content.PathOf(_ui.FontPath);
        if (_loaded && _ownsFont) Raylib.UnloadFont(_font);
        _loaded = true;
        _ownsFont = false;
        if (!File.Exists(file))
        {
            if (!_reportedMissing) _ui.Runtime.Log.Error($"UI font {_ui.FontPath} is missing: no file {file}; the built-in font is used");
            _reportedMissing = true;
            _font = Raylib.GetFontDefault();
            _ui.TextMetrics = SimpleTextMetrics.Instance;
            return;
        }
        var points = _codepoints.Order().ToArray();
        var ready = UIGraphicsPreparation.TakeFont(file, BaseSize, points);
        bool prepared = ready is not null;
        _font = ready?.Upload() ?? Raylib.LoadFontEx(file, BaseSize, points, points.Length);
        if (!Raylib.IsFontValid(_font))
        {
            _ui.Runtime.Log.Error($"UI font {_ui.FontPath} ({file}) could not be loaded; the built-in font is used");
            _font = Raylib.GetFontDefault();
            _ui.TextMetrics = SimpleTextMetrics.Instance;
            return;
        }
        _ownsFont = true;
        if (!prepared) Raylib.GenTextureMipmaps(ref _font.Texture);   // a prepared atlas brings its own
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _ui.TextMetrics = new RaylibTextMetrics(_font);
    }

    public void Unload()
    {
        if (_loaded && _ownsFont) Raylib.UnloadFont(_font);
        _loaded = false;
        _ownsFont = false;
        _dirty = true;
    }
}

/// <summary>Text measured with the loaded font, so layout and drawing agree in the window.</summary>
internal sealed class RaylibTextMetrics : ITextMetrics
{
    private readonly Font _font;
    public RaylibTextMetrics(Font font) => _font = font;
    public float MeasureWidth(string text, float fontSize) => text.Length == 0 ? 0f : Raylib.MeasureTextEx(_font, text, fontSize, 0f).X;
    public float LineHeight(float fontSize) => 1.2f * fontSize;
}
