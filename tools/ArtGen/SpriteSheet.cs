using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.Tools.ArtGen;

/// <summary>
/// Packs named pictures into one texture, row by row, with a transparent gutter around each so
/// filtering never bleeds a neighbour in, and writes the texture with a JSON list of the rects:
/// { "texture": "Sprites/ui.png", "sprites": [ { "name", "x", "y", "w", "h", "border"?, "pivot"? } ] }.
/// Rects are pixels from the top-left; "border" (left, bottom, right, top) marks nine-slice sprites.
/// </summary>
public sealed class SpriteSheet
{
    private const int Gutter = 2;
    private readonly List<(string Name, Canvas Art, int[]? Border, float[]? Pivot)> _items = new();

    public SpriteSheet(string textureName, int width)
    {
        TextureName = textureName;
        Width = width;
    }

    public string TextureName { get; }
    public int Width { get; }

    /// <summary>Adds a picture; <paramref name="pivot"/> (0 … 1 from the bottom-left) is written only when given.</summary>
    public void Add(string name, Canvas art, int[]? border = null, float[]? pivot = null)
    {
        if (_items.Any(i => i.Name == name)) throw new ArgumentException($"sprite '{name}' is drawn twice");
        if (art.Width + 2 * Gutter > Width) throw new ArgumentException($"sprite '{name}' ({art.Width} px) is wider than the sheet");
        _items.Add((name, art, border, pivot));
    }

    public sealed record Entry(string Name, int X, int Y, int W, int H,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int[]? Border,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] float[]? Pivot);

    public sealed record Index(string Texture, IReadOnlyList<Entry> Sprites);

    /// <summary>Writes "name.png" and "name.json" into the folder; the JSON names the texture by its content path.</summary>
    public void Write(string folder)
    {
        var entries = new List<Entry>();
        var places = new List<(Canvas Art, int X, int Y)>();
        int x = Gutter, y = Gutter, rowHeight = 0;
        // Tallest first, so each row wastes little; ties keep the order they were drawn in.
        foreach (var (name, art, border, pivot) in _items.OrderByDescending(i => i.Art.Height))
        {
            if (x + art.Width + Gutter > Width) { x = Gutter; y += rowHeight + 2 * Gutter; rowHeight = 0; }
            entries.Add(new Entry(name, x, y, art.Width, art.Height, border, pivot));
            places.Add((art, x, y));
            x += art.Width + 2 * Gutter;
            rowHeight = Math.Max(rowHeight, art.Height);
        }
        int height = NextPowerOfTwo(y + rowHeight + Gutter);
        var sheet = new Canvas(Width, height);
        foreach (var (art, px, py) in places) sheet.Blit(art, px, py);

        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, TextureName + ".png"), Png.Encode(Width, height, sheet.ToRgba8()));
        var index = new Index($"Sprites/{TextureName}.png", entries);
        var json = JsonSerializer.Serialize(index, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
        File.WriteAllText(Path.Combine(folder, TextureName + ".json"), json + "\n");
        Console.WriteLine($"wrote {TextureName}.png ({Width}×{height}, {entries.Count} sprites)");
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}
