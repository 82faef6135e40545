using System.Numerics;
using System.Text.Json;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>
/// Reads sprite sheets from content and finds sprites by path. A sheet is a JSON file beside its image:
/// <code>
/// { "texture": "Sprites/emoji.png",
///   "sprites": [ { "name": "joy", "x": 0, "y": 0, "w": 64, "h": 64,
///                  "pivot": [0.5, 0.5], "border": [left, bottom, right, top] } ] }
/// </code>
/// x and y are pixels from the image's top-left corner; pivot and border are optional; "texture"
/// defaults to the sheet's own path with ".png". Sheets are read once and kept.
///
/// Sprite paths: "Sprites/ui/star" (sheet "Sprites/ui", sprite "star"), "Sprites/ui#star" (the same),
/// or "Sprites/logo.png" (a whole image, its size read from the PNG header). <see cref="LoadSprite"/>
/// is the asset loader the content library takes for Sprite fields.
/// A missing or malformed sheet, or an unknown sprite, is one line in the error log and gives null.
/// </summary>
public sealed class SpriteSheets
{
    private readonly string _contentRoot;
    private readonly Logger _log;
    private readonly Dictionary<string, SpriteSheet?> _sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _images = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SpriteSheets(string contentRoot, Logger log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>Sheet of inline text sprites when a text names none.</summary>
    public string DefaultTextSheet { get; set; } = "Sprites/emoji";

    /// <summary>Makes a sheet built in code findable by its path (replacing one of the same path).</summary>
    public void Register(SpriteSheet sheet) => _sheets[sheet.Path] = sheet;

    public SpriteSheet? LoadSheet(string sheetPath)
    {
        sheetPath = Normalize(sheetPath);
        if (_sheets.TryGetValue(sheetPath, out var known)) return known;
        var sheet = ReadSheet(sheetPath);
        _sheets[sheetPath] = sheet;
        return sheet;
    }

    /// <summary>The sprite at a path (see the class summary), or null with an error line.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            ReportOnce("sprite path", "a sprite path is empty; no sprite is shown");
            return null;
        }
        path = Normalize(path);
        if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return LoadImage(path);
        int cut = path.LastIndexOf('#');
        if (cut < 0) cut = path.LastIndexOf('/');
        if (cut <= 0 || cut == path.Length - 1)
        {
            ReportOnce(path, $"sprite path '{path}' names no sheet and sprite (expected \"Sprites/sheet/name\")");
            return null;
        }
        var sheet = LoadSheet(path[..cut]);
        if (sheet is null) return null;
        var sprite = sheet.Get(path[(cut + 1)..]);
        if (sprite is null) ReportOnce(path, $"sprite sheet {sheet.Path} has no sprite named '{path[(cut + 1)..]}'");
        return sprite;
    }

    /// <summary>The sprite of an inline text tag; an unknown one is reported once as a warning.</summary>
    public Sprite? FindTextSprite(string? sheetPath, string name, Component? text = null)
    {
        var path = string.IsNullOrWhiteSpace(sheetPath) ? DefaultTextSheet : sheetPath;
        var sheet = LoadSheet(path);
        var sprite = sheet?.Get(name);
        if (sprite is null && _reported.Add("text:" + path + "#" + name))
            _log.Warning($"text {(text is null ? "" : $"on '{text.Name}' ")}shows no sprite '{name}': sheet {path} {(sheet is null ? "could not be read" : "has no such sprite")}");
        return sprite;
    }

    private SpriteSheet? ReadSheet(string sheetPath)
    {
        var file = Path.Combine(_contentRoot, sheetPath + ".json");
        if (!File.Exists(file))
        {
            _log.Error($"sprite sheet {sheetPath} is missing: no file {file}");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            string texture = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString()! : sheetPath + ".png";
            var sheet = new SpriteSheet(sheetPath, texture);
            if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("it has no \"sprites\" list");
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var sprite = ReadSprite(entry, texture, out var problem);
                if (sprite is null) _log.Warning($"sprite sheet {sheetPath}: entry {index} skipped: {problem}");
                else if (!sheet.Add(sprite)) _log.Warning($"sprite sheet {sheetPath}: second sprite named '{sprite.Name}' skipped");
                index++;
            }
            return sheet;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException)
        {
            _log.Error($"sprite sheet {sheetPath} ({file}) is malformed: {e.Message}");
            return null;
        }
    }

    private static Sprite? ReadSprite(JsonElement e, string texture, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        { problem = "no name"; return null; }
        float x = Number(e, "x"), y = Number(e, "y"), w = Number(e, "w"), h = Number(e, "h");
        if (!(w > 0 && h > 0)) { problem = $"'{n.GetString()}' has no positive size (w, h)"; return null; }
        var pivot = Vector(e, "pivot", 2);
        var border = Vector(e, "border", 4);
        return new Sprite(n.GetString()!, texture, x, y, w, h)
        {
            Pivot = pivot is null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]),
            Border = border is null ? Vector4.Zero : new Vector4(border[0], border[1], border[2], border[3]),
        };
    }

    private static float Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    private static float[]? Vector(JsonElement e, string name, int length)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != length) return null;
        var values = new float[length];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return null;
            values[i++] = item.GetSingle();
        }
        return values;
    }

    private Sprite? LoadImage(string path)
    {
        if (_images.TryGetValue(path, out var known)) return known;
        Sprite? sprite = null;
        var file = Path.Combine(_contentRoot, path);
        var size = PngSize.Read(file, out var problem);
        if (size is null) _log.Error($"sprite image {path} cannot be used: {problem}");
        else sprite = new Sprite(Path.GetFileNameWithoutExtension(path), path, 0, 0, size.Value.X, size.Value.Y);
        _images[path] = sprite;
        return sprite;
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) _log.Error(message);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');
}
