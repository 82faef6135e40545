using System.Text.Json.Nodes;
using Tolvane.Engine;

namespace Tolvane.Editor;

/// <summary>
/// Whether a level file a player made (or edited by hand, or that got damaged) can be played, and if
/// not, one line that says why. Nothing here throws on a bad file: the list shows the line and the
/// game and the editor go on.
/// </summary>
public static class CustomLevelCheck
{
    /// <summary>The most a level may hold and still run at 60 frames a second on a modest machine
    /// (the largest shipped level holds under a hundred).</summary>
    public const int MaxObjects = 250;

    /// <summary>Larger files are refused before they are read.</summary>
    public const int MaxFileBytes = 512 * 1024;

    /// <summary>How far from the middle of the world anything may stand, in metres.</summary>
    public const float MaxDistance = 1000f;

    public const float MaxScale = 100f;

    /// <summary>The reason the text cannot be played, or null when it can. The document is given
    /// back when the text could be read at all.</summary>
    public static string? Problem(string text, out LevelDocument? document)
    {
        document = null;
        if (text.Length > MaxFileBytes) return $"it is larger than {MaxFileBytes / 1024} KB";
        try { document = LevelDocument.Parse(text); }
        catch (FormatException e) { return e.Message; }
        return Problem(document);
    }

    /// <summary>What is wrong with a level the editor holds, or null: for refusing a save with a reason.</summary>
    public static string? Problem(LevelDocument document)
    {
        if (document.StageCount == 0) return "it has no stages";
        for (int i = 0; i < document.StageCount; i++)
            if (document.PlayerPoint(i) is null) return $"stage {i + 1} has no player point";
        if (!document.AllObjects.Any(IsHostile)) return "it has no hostile to knock down";
        int count = document.ObjectCount;
        if (count > MaxObjects) return $"it holds {count} objects; a level may hold at most {MaxObjects}";
        var json = JsonNode.Parse(document.ToJson())!;
        return BadNumber(json, "");
    }

    /// <summary>The errors the game's own template reader finds in the level (an unknown component,
    /// a field of the wrong kind, a reference to nothing, a template that does not exist), read with
    /// <paramref name="runtime"/>'s content; the first as the reason, or null when it reads cleanly.</summary>
    public static string? ReaderProblem(Runtime runtime, string text, string key)
    {
        runtime.Content.RegisterAssembly(typeof(Level).Assembly);   // the game's components, known once
        var capture = new MemoryLogSink();
        runtime.Log.AddSink(capture);
        try
        {
            var template = runtime.Content.ParseTemplate(text, key, out var error);
            if (template is null) return error;
            var built = template.Build(runtime);   // unplaced: no hook runs; build-time problems are logged
            GC.KeepAlive(built);
        }
        finally
        {
            runtime.Log.RemoveSink(capture);
        }
        var first = capture.Errors.FirstOrDefault();
        if (first.Message is null) return null;
        // "template Custom/x (Custom/x.prefab.json): Level/Stage 1.components[0](Wobble): unknown component" → the part after the file
        var message = first.Message;
        int at = message.IndexOf("): ", StringComparison.Ordinal);
        return at >= 0 ? message[(at + 3)..] : message;
    }

    private static bool IsHostile(JsonObject node) => LevelDocument.TemplateOf(node) is { } t &&
        (t.EndsWith("/Minion", StringComparison.Ordinal) || t.EndsWith("/Zombie", StringComparison.Ordinal) ||
         t.EndsWith("/Boss", StringComparison.Ordinal) || t.EndsWith("/FriendHunter", StringComparison.Ordinal) ||
         t.EndsWith("/Snowman", StringComparison.Ordinal) || t.EndsWith("/FrozenCrates", StringComparison.Ordinal));

    private static string? BadNumber(JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key is "position" or "scale" && value is JsonArray a && OutOfRange(a, key == "scale" ? MaxScale : MaxDistance) is { } bad)
                        return $"{Where(o, path)} has {key} {bad}, beyond what a level can hold";
                    if (key is "scale" && value is JsonValue v && v.TryGetValue(out double s) && (!double.IsFinite(s) || Math.Abs(s) > MaxScale))
                        return $"{Where(o, path)} has scale {s}, beyond what a level can hold";
                    if (BadNumber(value, path.Length == 0 ? key : path + "." + key) is { } inner) return inner;
                }
                return null;
            case JsonArray list:
                for (int i = 0; i < list.Count; i++)
                    if (BadNumber(list[i], $"{path}[{i}]") is { } inner) return inner;
                return null;
            case JsonValue value when value.TryGetValue(out double d) && !double.IsFinite(d):
                return $"{path} is {d}, which is not a number a level can use";
            default:
                return null;
        }
    }

    private static string Where(JsonObject o, string path) => o["name"]?.GetValue<string>() is { } name ? $"'{name}'" : path;

    private static string? OutOfRange(JsonArray a, float limit)
    {
        foreach (var item in a)
            if (item is JsonValue v && v.TryGetValue(out double d) && (!double.IsFinite(d) || Math.Abs(d) > limit))
                return "[" + string.Join(", ", a.Select(x => x?.ToJsonString())) + "]";
        return null;
    }
}
