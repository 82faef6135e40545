/*
 * Edits a level directly on its parsed JSON tree and writes that tree back as text. New and Parse
 * both hand the constructor a root with a Level component and a children array, and the
 * constructor gives ids to stage objects that lack one. The component's stage list refers to
 * stages by id and sets the play order, while the stage nodes themselves sit under the root.
 * Lookups walk the tree afresh instead of keeping an index, so there is nothing to update after an
 * edit. Nodes handed to callers are live: changing one changes the document, and after a Clone or
 * Parse they must be found again by id.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Editor;

/// <summary>
/// A level as the editor holds it: the level template's own JSON, in the same form as the shipped
/// levels (a root with the Level component, one child per stage holding its player point and its
/// objects, the hero last), so what the editor saves loads through the same code as a shipped level.
/// Every placed object carries an id, which the editor uses to select it and the level uses for
/// references (patrol points, stage lists). Parts of a file the editor does not model are kept as
/// they are.
/// </summary>
public sealed class LevelDocument
{
    public const string PlayerTemplate = "Prefabs/Characters/Player";

    /// <summary>
    /// Comments and trailing commas are accepted from hand-edited files, but comments are dropped
    /// while reading, so they do not come back when the level is saved.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly JsonObject _root;

    private LevelDocument(JsonObject root)
    {
        _root = root;
        // Runs once the root is set, since it walks the tree. On a new level it finds no stages
        // and does nothing.
        EnsureIds();
    }

    /// <summary>A level with one stage: a floor, the player point and the hero.</summary>
    public static LevelDocument New(string name)
    {
        var root = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Level", ["stages"] = new JsonArray() }),
            ["children"] = new JsonArray(),
        };
        // The stage goes in before the hero, so the hero ends up last. The first stage has its
        // player point at z = -3, the same place the hero is given.
        var document = new LevelDocument(root);
        document.AddStage();
        document.Children.Add(new JsonObject { ["template"] = PlayerTemplate, ["name"] = "Player", ["position"] = Vec(new Vector3(0, 0, -3)) });
        return document;
    }

    /// <summary>Reads a level template's text. Throws <see cref="FormatException"/> with the reason when
    /// it is not a level the editor can hold.</summary>
    public static LevelDocument Parse(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: ReadOptions); }
        catch (JsonException e) { throw new FormatException($"it is not JSON ({e.Message})", e); }
        // The text "null" parses without an exception but yields a null node, so it is refused
        // here too.
        if (node is not JsonObject root) throw new FormatException("its top is not a JSON object");
        // A missing or malformed children list becomes an empty one, because Children casts
        // without a check.
        if (root["children"] is not JsonArray) root["children"] = new JsonArray();
        if (LevelComponentOf(root) is null) throw new FormatException("it has no Level component on its root");
        return new LevelDocument(root);
    }

    /// <summary>
    /// Going through text gives a tree that shares no nodes with this one; ids survive, so they are
    /// the way to match a node to its clone.
    /// </summary>
    public LevelDocument Clone() => Parse(ToJson());

    public string ToJson() => _root.ToJsonString(WriteOptions);

    public string Name
    {
        get => _root["name"]?.GetValue<string>() ?? "Level";
        set => _root["name"] = value;
    }

    /// <summary>The world whose look the level has (0 meadow, 1 desert, 2 night); −1 follows the
    /// player's progress, as shipped levels do.</summary>
    public int Theme
    {
        // A theme that is missing or not a whole number reads as -1.
        get => LevelComponent["theme"] is JsonValue v && v.TryGetValue(out int theme) ? theme : -1;
        set => LevelComponent["theme"] = value;
    }

    /// <summary>The blasts the bot needed, written when the level was verified; null when never.</summary>
    public int? Par
    {
        get => LevelComponent["par"] is JsonValue v && v.TryGetValue(out int par) ? par : null;
        set
        {
            // Null removes the key instead of storing a JSON null, so the file looks as it did
            // before any par was set.
            if (value is null) LevelComponent.Remove("par");
            else LevelComponent["par"] = value.Value;
        }
    }

    /// <summary>The completion the bot's winning run reached, in percent; the stars' bar for this level.</summary>
    public int? ParCompletion
    {
        get => LevelComponent["parCompletion"] is JsonValue v && v.TryGetValue(out int c) ? c : null;
        set
        {
            if (value is null) LevelComponent.Remove("parCompletion");
            else LevelComponent["parCompletion"] = value.Value;
        }
    }

    /// <summary>
    /// Cannot be null as long as nothing removes the component: Parse refuses a root without it and
    /// New creates it.
    /// </summary>
    private JsonObject LevelComponent => LevelComponentOf(_root)!;
    private JsonArray Children => (JsonArray)_root["children"]!;
    /// <summary>
    /// A missing list is created and attached on first access, so even reading StageCount can add
    /// an empty "stages" to the level.
    /// </summary>
    private JsonArray StageList => LevelComponent["stages"] as JsonArray ?? (JsonArray)(LevelComponent["stages"] = new JsonArray());

    private static JsonObject? LevelComponentOf(JsonObject root) =>
        (root["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.GetValue<string>() == "Level");

    // ---- stages --------------------------------------------------------------------------------

    public int StageCount => StageList.Count;

    /// <summary>The stage nodes in play order.</summary>
    public IReadOnlyList<JsonObject> Stages =>
        StageList.Select(r => RefId(r) is { } id ? FindById(id) : null).OfType<JsonObject>().ToList();

    /// <summary>
    /// The number in the name comes from the current count. With stages 1, 2 and 3, removing the
    /// second and adding one gives number 3; "Stage 3" is taken, so the name becomes "Stage 3 2".
    /// </summary>
    public JsonObject AddStage()
    {
        int number = StageCount + 1;
        string stageId = UniqueId("stage");
        string spotId = UniqueId("spot");
        var z = StageCount == 0 ? 0f : Stages.Select(s => Position(s).Z).DefaultIfEmpty(0).Max() + 30f;
        var stage = new JsonObject
        {
            ["name"] = UniqueName($"Stage {number}"),
            ["id"] = stageId,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "LevelStage", ["playerPoint"] = Ref(spotId) }),
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "Player Spot", ["id"] = spotId, ["position"] = Vec(new Vector3(0, 0, z - 3)) },
                new JsonObject { ["template"] = "Prefabs/Blocks/Floor", ["name"] = UniqueName("Ground"), ["id"] = UniqueId("obj"), ["position"] = Vec(new Vector3(0, 0, z + 3)), ["scale"] = Vec(new Vector3(12, 1, 20)) }),
        };
        // Inserts before the first hero under the root so the hero stays last; without a hero the
        // stage goes at the end.
        int insertAt = Children.Count;
        for (int i = 0; i < Children.Count; i++)
            if (Children[i] is JsonObject c && IsPlayer(c)) { insertAt = i; break; }
        Children.Insert(insertAt, stage);
        StageList.Add(Ref(stageId));
        return stage;
    }

    public void RemoveStage(int index)
    {
        if (StageCount <= 1) throw new InvalidOperationException("a level keeps at least one stage");
        // The node must be fetched before the reference is removed, because Stages is built from
        // the list and the index would then mean the next stage.
        var stage = Stages[index];
        StageList.RemoveAt(index);
        Children.Remove(stage);
    }

    /// <summary>
    /// Only the references move; the nodes under the root stay where they are. The target index
    /// counts after the removal: moving 0 to 2 in A, B, C leaves B, C, then gives B, C, A. Targets
    /// past either end are clamped, but "from" must be a valid index.
    /// </summary>
    public void MoveStage(int from, int to)
    {
        var list = StageList;
        var node = list[from]!;
        list.RemoveAt(from);
        list.Insert(Math.Clamp(to, 0, list.Count), node);
    }

    /// <summary>
    /// Follows the reference in the stage's LevelStage component; null when the component, the
    /// reference or the node it names is missing.
    /// </summary>
    public JsonObject? PlayerPoint(int stage)
    {
        var component = (Stages[stage]["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.GetValue<string>() == "LevelStage");
        return RefId(component?["playerPoint"]) is { } id ? FindById(id) : null;
    }

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>The objects placed on a stage (everything but its player point).</summary>
    public IReadOnlyList<JsonObject> Objects(int stage)
    {
        // The player point is left out by node identity. Patrol stops are stage children as well,
        // so they stay in the result and count towards ObjectCount.
        var spot = PlayerPoint(stage);
        return ((Stages[stage]["children"] as JsonArray) ?? new JsonArray()).OfType<JsonObject>().Where(o => o != spot).ToList();
    }

    public IEnumerable<JsonObject> AllObjects => Enumerable.Range(0, StageCount).SelectMany(Objects);

    /// <summary>Everything the game builds from the level: for the limit on what a level may hold.</summary>
    public int ObjectCount => AllObjects.Count() + Children.OfType<JsonObject>().Count(c => !StageIds.Contains(c["id"]?.GetValue<string>() ?? ""));

    /// <summary>
    /// Lets ObjectCount leave out the stage nodes and count the other root children. A new level
    /// counts 2: its floor and the hero.
    /// </summary>
    private HashSet<string> StageIds => StageList.Select(RefId).OfType<string>().ToHashSet(StringComparer.Ordinal);

    public JsonObject Add(int stage, string template, string name, Vector3 position, float yaw = 0f)
    {
        var node = new JsonObject
        {
            ["template"] = template,
            ["name"] = UniqueName(name),
            ["id"] = UniqueId("obj"),
            ["position"] = Vec(position),
        };
        // No rotation is written for a zero turn, the same form SetYaw leaves behind.
        if (yaw != 0f) node["rotation"] = Vec(new Vector3(0, yaw, 0));
        StageChildren(stage).Add(node);
        return node;
    }

    /// <summary>A plain point (a patrol stop) on a stage.</summary>
    public JsonObject AddPoint(int stage, string name, Vector3 position)
    {
        var node = new JsonObject { ["name"] = UniqueName(name), ["id"] = UniqueId("point"), ["position"] = Vec(position) };
        StageChildren(stage).Add(node);
        return node;
    }

    public JsonObject Copy(JsonObject original, Vector3 offset)
    {
        // The clone has no parent yet, so it can be attached, but it still carries the original's
        // id and name, which must be replaced first. The original has to be a direct child of a
        // stage.
        var copy = (JsonObject)original.DeepClone();
        copy["id"] = UniqueId("obj");
        copy["name"] = UniqueName(original["name"]?.GetValue<string>() ?? "Object");
        copy["position"] = Vec(Position(original) + offset);
        // A copy walks its own path: the stops are shared, not duplicated.
        int stage = StageOf(original);
        StageChildren(stage).Add(copy);
        return copy;
    }

    public void Remove(JsonObject node)
    {
        // Stops go first, while the character's path can still be read and resolved. They also
        // leave the paths of copies that share them.
        foreach (var stop in PatrolStops(node)) Remove(stop);
        foreach (var stage in Stages) (stage["children"] as JsonArray)?.Remove(node);
        // Nothing keeps pointing at it: hostiles lose it from their paths.
        if (node["id"]?.GetValue<string>() is { } id)
            foreach (var other in AllObjects)
                (EnemyOverrides(other, create: false)?["targets"] as JsonArray)?.RemoveAll(r => RefId(r) == id);
    }

    /// <summary>
    /// Compares nodes by identity among direct stage children; -1 for anything else, including a
    /// node from another document.
    /// </summary>
    public int StageOf(JsonObject node)
    {
        var stages = Stages;
        for (int i = 0; i < stages.Count; i++)
            if ((stages[i]["children"] as JsonArray)?.Contains(node) == true) return i;
        return -1;
    }

    /// <summary>
    /// Searches depth first from the root, so the first match in that order wins if an id occurs
    /// twice.
    /// </summary>
    public JsonObject? FindById(string id) => Walk(_root).FirstOrDefault(o => o["id"]?.GetValue<string>() == id);

    // ---- patrol paths --------------------------------------------------------------------------

    /// <summary>The points a character walks between, in order.</summary>
    public IReadOnlyList<JsonObject> PatrolStops(JsonObject character) =>
        ((EnemyOverrides(character, create: false)?["targets"] as JsonArray) ?? new JsonArray())
            .Select(RefId).OfType<string>().Select(FindById).OfType<JsonObject>().ToList();

    /// <summary>
    /// The stop joins the character's own stage and the end of its path. For "Minion" the stops are
    /// named "Minion stop", then "Minion stop 2". The character must be on a stage.
    /// </summary>
    public JsonObject AddPatrolStop(JsonObject character, Vector3 position)
    {
        var stop = AddPoint(StageOf(character), (character["name"]?.GetValue<string>() ?? "Path") + " stop", position);
        var enemy = EnemyOverrides(character, create: true)!;
        if (enemy["targets"] is not JsonArray targets) enemy["targets"] = targets = new JsonArray();
        targets.Add(Ref(stop["id"]!.GetValue<string>()));
        return stop;
    }

    /// <summary>
    /// Steps down to the Enemy object inside the node's overrides. Readers pass false, so that
    /// looking at a path never adds empty objects to the file; with true, each missing level is
    /// created and attached.
    /// </summary>
    private static JsonObject? EnemyOverrides(JsonObject node, bool create)
    {
        if (node["overrides"] is not JsonObject overrides)
        {
            if (!create) return null;
            node["overrides"] = overrides = new JsonObject();
        }
        if (overrides[""] is not JsonObject rootOverride)
        {
            if (!create) return null;
            overrides[""] = rootOverride = new JsonObject();
        }
        if (rootOverride["Enemy"] is not JsonObject enemy)
        {
            if (!create) return null;
            rootOverride["Enemy"] = enemy = new JsonObject();
        }
        return enemy;
    }

    // ---- poses ---------------------------------------------------------------------------------

    public static Vector3 Position(JsonObject node) => ReadVec(node["position"], Vector3.Zero);

    public static void SetPosition(JsonObject node, Vector3 position) => node["position"] = Vec(position);

    /// <summary>The turn about the up axis, in degrees.</summary>
    public static float Yaw(JsonObject node) => ReadVec(node["rotation"], Vector3.Zero).Y;

    public static void SetYaw(JsonObject node, float degrees)
    {
        // The turns about the other two axes are kept as they are.
        var r = ReadVec(node["rotation"], Vector3.Zero);
        // Brings any finite angle into 0 up to but not including 360: -90 becomes 270 and 450
        // becomes 90. The second remainder is needed because C# keeps the sign of the first.
        float yaw = ((degrees % 360f) + 360f) % 360f;
        if (r.X == 0 && r.Z == 0 && yaw == 0) node.Remove("rotation");
        else node["rotation"] = Vec(new Vector3(r.X, yaw, r.Z));
    }

    /// <summary>
    /// Accepts one number for all axes, so 2 reads as (2, 2, 2), or an array of three; anything
    /// else reads as 1 on each axis.
    /// </summary>
    public static Vector3 Scale(JsonObject node) => node["scale"] switch
    {
        JsonValue v when v.TryGetValue(out float s) => new Vector3(s),
        var other => ReadVec(other, Vector3.One),
    };

    /// <summary>
    /// Null for nodes built without a template, such as stages, player points and patrol stops.
    /// </summary>
    public static string? TemplateOf(JsonObject node) => node["template"]?.GetValue<string>();

    public static bool IsPlayer(JsonObject node) => TemplateOf(node) == PlayerTemplate;

    /// <summary>Where the hero stands when the level starts: the first stage's point.</summary>
    public void PlaceHeroAtFirstPoint()
    {
        var hero = Children.OfType<JsonObject>().FirstOrDefault(IsPlayer);
        var spot = StageCount > 0 ? PlayerPoint(0) : null;
        // Copies the values once; the hero does not follow later, so this must be called again
        // after the first stage or its point changes.
        if (hero is not null && spot is not null) hero["position"] = Vec(Position(spot));
    }

    // ---- helpers -------------------------------------------------------------------------------

    private JsonArray StageChildren(int stage)
    {
        var node = Stages[stage];
        // The new array is attached to the stage; adding to a detached one would lose the object.
        if (node["children"] is not JsonArray children) node["children"] = children = new JsonArray();
        return children;
    }

    private void EnsureIds()
    {
        foreach (var stage in Enumerable.Range(0, StageCount))
            foreach (var node in Objects(stage))
                if (node["id"] is null) node["id"] = UniqueId("obj");
    }

    /// <summary>
    /// Takes the lowest free number: with obj1 and obj3 in use the next is obj2. Numbers of removed
    /// nodes are reused, so a reference left behind could come to mean a new object. Only attached
    /// nodes are seen, so attach one before asking again with the same stem.
    /// </summary>
    private string UniqueId(string stem)
    {
        var taken = Walk(_root).Select(o => o["id"]?.GetValue<string>()).OfType<string>().ToHashSet(StringComparer.Ordinal);
        for (int n = 1; ; n++)
        {
            var id = stem + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(id)) return id;
        }
    }

    /// <summary>
    /// The bare name is tried first and numbering starts at 2: "Ground", then "Ground 2".
    /// </summary>
    private string UniqueName(string stem)
    {
        var taken = Walk(_root).Select(o => o["name"]?.GetValue<string>()).OfType<string>().ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(stem)) return stem;
        for (int n = 2; ; n++)
        {
            var name = $"{stem} {n}";
            if (!taken.Contains(name)) return name;
        }
    }

    /// <summary>
    /// Yields the node itself, then everything below it, parents before children. It is lazy, so
    /// finish the walk before changing any children array.
    /// </summary>
    private static IEnumerable<JsonObject> Walk(JsonObject node)
    {
        yield return node;
        if (node["children"] is JsonArray children)
            foreach (var child in children.OfType<JsonObject>())
                foreach (var below in Walk(child))
                    yield return below;
    }

    private static string? RefId(JsonNode? node) => (node as JsonObject)?["ref"]?.GetValue<string>();

    /// <summary>
    /// Makes a new object each time, because a JSON node can have only one parent.
    /// </summary>
    private static JsonObject Ref(string id) => new() { ["ref"] = id };

    /// <summary>
    /// Coordinates are stored to three decimals, so 1.23456 is written as 1.235 and a value read
    /// back may differ slightly from the one set.
    /// </summary>
    private static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Round(float value) => MathF.Round(value, 3);

    private static Vector3 ReadVec(JsonNode? node, Vector3 fallback)
    {
        // It is all or nothing: [1, 2] or an array with a non-number among its first three items
        // gives the whole fallback, and items after the third are ignored.
        if (node is not JsonArray a || a.Count < 3) return fallback;
        return a[0] is JsonValue x && x.TryGetValue(out float fx) && a[1] is JsonValue y && y.TryGetValue(out float fy) && a[2] is JsonValue z && z.TryGetValue(out float fz)
            ? new Vector3(fx, fy, fz)
            : fallback;
    }
}
