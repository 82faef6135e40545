using System.Numerics;
using System.Text.Json.Nodes;

namespace Tolvane.Editor;

/// <summary>
/// The editor's commands, the same ones its buttons, keys and mouse call: placing from the palette,
/// moving, turning, raising, copying and deleting the selection, stages, the player point, patrol
/// paths and the world's look, with undo and redo of every edit. It works on a
/// <see cref="LevelDocument"/> and knows nothing of the window, so tests build levels through it.
/// Any edit clears the level's verification: what the bot proved was another level.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Grid step on the ground, in metres, and of turns, in degrees.</summary>
    public const float GridStep = 0.5f;
    public const float TurnStep = 15f;

    private readonly EditHistory _history = new();
    private readonly EditorPalette _palette;
    private readonly List<string> _selection = new();

    public LevelEditor(EditorPalette palette, LevelDocument? document = null)
    {
        _palette = palette;
        Document = document ?? LevelDocument.New("My level");
    }

    public LevelDocument Document { get; private set; }

    /// <summary>Raised after every change of the level (edits, undo, redo, loading).</summary>
    public event Action? Changed;

    /// <summary>Counts changes, so a view can tell whether it must rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Edited since it was loaded or saved.</summary>
    public bool Dirty { get; private set; }

    public bool Snap { get; set; } = true;

    public int CurrentStage { get; private set; }

    public IReadOnlyList<string> Selection => _selection;

    public bool CanUndo => _history.CanUndo;
    public bool CanRedo => _history.CanRedo;

    public IEnumerable<JsonObject> Selected => _selection.Select(Document.FindById).OfType<JsonObject>();

    public void Open(LevelDocument document)
    {
        Document = document;
        _history.Clear();
        _selection.Clear();
        CurrentStage = 0;
        Dirty = false;
        Announce();
    }

    public void MarkSaved() => Dirty = false;

    // ---- selection ---------------------------------------------------------------------------

    public void Select(string? id, bool add = false)
    {
        if (!add) _selection.Clear();
        if (id is null || Document.FindById(id) is null) return;
        if (add && _selection.Remove(id)) return;   // a second click with the modifier takes it out again
        _selection.Add(id);
        int stage = Document.StageOf(Document.FindById(id)!);
        if (stage >= 0) CurrentStage = stage;
    }

    public void SelectStage(int stage)
    {
        CurrentStage = Math.Clamp(stage, 0, Document.StageCount - 1);
        _selection.Clear();
        Announce();
    }

    // ---- placing and changing objects --------------------------------------------------------

    /// <summary>Places a palette entry standing on the ground at <paramref name="ground"/> and selects it.</summary>
    public string Place(string template, Vector3 ground)
    {
        var entry = _palette.Find(template) ?? throw new ArgumentException($"'{template}' is not in the editor's palette", nameof(template));
        string id = "";
        Edit(() =>
        {
            var at = SnapGround(ground) with { Y = ground.Y + entry.Lift };
            // Characters face the hero, as on the shipped stages.
            float yaw = EditorPalette.Walks(entry.Kind) || entry.Kind == EditorPalette.Kind.Hostile ? 180f : 0f;
            var node = Document.Add(CurrentStage, entry.Template, entry.Label, at, yaw);
            id = node["id"]!.GetValue<string>();
        });
        Select(id);
        return id;
    }

    /// <summary>Moves the selection by an offset on the ground (a drag), snapping to the grid when on.</summary>
    public void Move(Vector3 offset) => EditSelection(node =>
    {
        var p = LevelDocument.Position(node) + offset;
        LevelDocument.SetPosition(node, SnapGround(p) with { Y = p.Y });
    });

    /// <summary>Puts one object at a ground point, keeping its height (the end of a drag).</summary>
    public void MoveTo(string id, Vector3 ground)
    {
        if (Document.FindById(id) is not { } node) return;
        Edit(() =>
        {
            var y = LevelDocument.Position(node).Y;
            LevelDocument.SetPosition(node, SnapGround(ground) with { Y = y });
        });
    }

    public void Turn(float degrees) => EditSelection(node =>
    {
        float yaw = LevelDocument.Yaw(node) + degrees;
        if (Snap) yaw = MathF.Round(yaw / TurnStep) * TurnStep;
        LevelDocument.SetYaw(node, yaw);
    });

    public void Raise(float metres) => EditSelection(node =>
    {
        var p = LevelDocument.Position(node);
        LevelDocument.SetPosition(node, p with { Y = MathF.Max(0f, p.Y + metres) });
    });

    public void Duplicate()
    {
        var originals = Selected.ToList();
        if (originals.Count == 0) return;
        var copies = new List<string>();
        Edit(() =>
        {
            foreach (var node in originals)
                copies.Add(Document.Copy(node, new Vector3(1f, 0, 0))["id"]!.GetValue<string>());
        });
        _selection.Clear();
        _selection.AddRange(copies);
    }

    public void Delete()
    {
        var doomed = Selected.Where(n => !LevelDocument.IsPlayer(n)).ToList();
        if (doomed.Count == 0) return;
        Edit(() =>
        {
            foreach (var node in doomed) Document.Remove(node);
        });
        _selection.Clear();
    }

    /// <summary>Adds a stop to the selected character's patrol path (it walks between its stops).</summary>
    public void AddPatrolStop(Vector3 ground)
    {
        var walker = Selected.FirstOrDefault(n => _palette.Find(LevelDocument.TemplateOf(n) ?? "") is { } e && EditorPalette.Walks(e.Kind));
        if (walker is null) return;
        Edit(() => Document.AddPatrolStop(walker, SnapGround(ground)));
    }

    // ---- stages and the level ----------------------------------------------------------------

    public void AddStage()
    {
        Edit(() => Document.AddStage());
        CurrentStage = Document.StageCount - 1;
        _selection.Clear();
    }

    public void RemoveStage()
    {
        if (Document.StageCount <= 1) return;
        int stage = CurrentStage;
        Edit(() => Document.RemoveStage(stage));
        CurrentStage = Math.Min(stage, Document.StageCount - 1);
        _selection.Clear();
    }

    /// <summary>Moves the current stage one place earlier (−1) or later (+1) in the play order.</summary>
    public void MoveStage(int by)
    {
        int to = CurrentStage + by;
        if (to < 0 || to >= Document.StageCount) return;
        int from = CurrentStage;
        Edit(() => Document.MoveStage(from, to));
        CurrentStage = to;
    }

    /// <summary>Where the hero stands on the current stage (the first stage's point is where he starts).</summary>
    public void SetPlayerPoint(Vector3 ground)
    {
        Edit(() =>
        {
            if (Document.PlayerPoint(CurrentStage) is { } spot) LevelDocument.SetPosition(spot, SnapGround(ground));
            Document.PlaceHeroAtFirstPoint();
        });
    }

    public void SetTheme(int world) => Edit(() => Document.Theme = Math.Clamp(world, 0, 2));

    public void Rename(string name) => Edit(() => Document.Name = name);

    // ---- undo --------------------------------------------------------------------------------

    public void Undo() => Restore(_history.Undo(Document.ToJson()));

    public void Redo() => Restore(_history.Redo(Document.ToJson()));

    private void Restore(string? snapshot)
    {
        if (snapshot is null) return;
        Document = LevelDocument.Parse(snapshot);
        _selection.RemoveAll(id => Document.FindById(id) is null);
        CurrentStage = Math.Clamp(CurrentStage, 0, Document.StageCount - 1);
        Dirty = true;
        Announce();
    }

    // ---- plumbing ----------------------------------------------------------------------------

    private void EditSelection(Action<JsonObject> change)
    {
        var nodes = Selected.ToList();
        if (nodes.Count == 0) return;
        Edit(() => { foreach (var node in nodes) change(node); });
    }

    private void Edit(Action change)
    {
        _history.BeforeEdit(Document.ToJson());
        change();
        Document.Par = null;
        Document.ParCompletion = null;
        Dirty = true;
        Announce();
    }

    private void Announce()
    {
        Version++;
        Changed?.Invoke();
    }

    private Vector3 SnapGround(Vector3 p) =>
        Snap ? new Vector3(MathF.Round(p.X / GridStep) * GridStep, p.Y, MathF.Round(p.Z / GridStep) * GridStep) : p;
}
