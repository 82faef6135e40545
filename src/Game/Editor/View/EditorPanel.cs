/*
 * Builds the level editor's on-screen controls and turns their clicks into calls on the session,
 * its level editor and the tools. Build creates the widgets once. From then on LateUpdate reads
 * the state back each frame: live labels, the tint of the armed entry, the status text and the
 * progress bar, so click handlers change state without touching the widgets that show it. Armed
 * and the tools' Mode carry the choice of what a click on the ground does. The palette is laid out
 * again when the window's height changes, while the list of saved levels is built on opening and
 * destroyed on closing.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Editor;

/// <summary>
/// The editor's buttons, in the game's own kit: two rows of tools along the top, the palette down
/// the left, the level's name, the list of saved levels, and a status line with the bot's progress
/// bar along the bottom. Laid out in window pixels so it reads the same at any size.
/// </summary>
public sealed class EditorPanel : Component
{
    private const float Row = 30, Gap = 4, FontSize = 15;
    private const float EntryWidth = 128, EntryHeight = 22, EntryGap = 2;
    /// <summary>The status line and the bot's progress bar along the bottom, which the palette keeps above.</summary>
    private const float StatusClearance = Gap + 28 + 10 + Gap;

    private static readonly Color Ink = new(0.12f, 0.12f, 0.18f);
    private static readonly Color Light = new(1f, 1f, 1f);

    /// <summary>
    /// Labels whose text is asked for again every frame. Nothing takes a pair out, so only widgets
    /// that last as long as the panel belong here.
    /// </summary>
    private readonly List<(UIText label, Func<string> text)> _live = new();
    /// <summary>
    /// In the order of the palette's entries: button i takes slot i when the palette is laid out.
    /// </summary>
    private readonly List<(UIPushButton button, string template)> _paletteButtons = new();
    private UIImage? _bar;
    private UIText? _status;
    private GameObject? _openList;
    private GameObject? _root;
    /// <summary>
    /// The y of the first palette row, measured from the window's top edge and so negative: -4 less
    /// three rows of 34 gives -106.
    /// </summary>
    private float _paletteTop;
    /// <summary>
    /// The screen height the palette was last laid out for; -1 matches no real height.
    /// </summary>
    private int _laidOutFor = -1;

    public EditorSession? Session { get; set; }
    public EditorTools? Tools { get; set; }

    /// <summary>The palette entry a click on the ground places, or null.</summary>
    public string? Armed { get; set; }

    /// <summary>
    /// Call it once, on a component already in a scene; a second call would add a second set of
    /// widgets. Session and Tools must be set before the next LateUpdate, because the live labels
    /// use them without a null check.
    /// </summary>
    public void Build(EditorPalette palette)
    {
        var scene = Scene!;
        _root = scene.CreateObject("Editor panel", Transform);
        var canvas = _root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = 10;

        float x = Gap;
        float top = -Gap;
        // Adds one button at the shared x and moves x past it, so the order of the calls is the
        // order on screen. A new row needs x set back to Gap and top lowered.
        void Tool(string label, float width, Action act, Func<string>? live = null, string sprite = "button_blue")
        {
            var b = Button(_root!, label, new Vector2(x, top), new Vector2(width, Row), sprite, act, live);
            x += width + Gap;
            GC.KeepAlive(b);
        }
        Tool("New", 48, () => Session!.New());
        Tool("Open", 54, ToggleOpenList);
        Tool("Save", 50, () => Session!.Save(), sprite: "button_green");
        Tool("Verify", 64, () => Session!.Verify(), () => Session!.Verifying ? "Cancel" : "Verify", "button_orange");
        Tool("Play", 46, () => Session!.Play(), sprite: "button_green");
        Tool("Undo", 50, () => Session!.Editor.Undo());
        Tool("Redo", 50, () => Session!.Editor.Redo());
        Tool("Grid", 70, () => Session!.Editor.Snap = !Session.Editor.Snap, () => Session!.Editor.Snap ? "Grid on" : "Grid off");

        x = Gap;
        top -= Row + Gap;
        // SelectStage clamps the number, so stepping past either end stays on the same stage,
        // though it still clears the selection.
        Tool("<", 28, () => Session!.Editor.SelectStage(Session.Editor.CurrentStage - 1));
        Tool("Stage", 80, () => { }, () => $"Stage {Session!.Editor.CurrentStage + 1}/{Session.Editor.Document.StageCount}", "button_grey");
        Tool(">", 28, () => Session!.Editor.SelectStage(Session.Editor.CurrentStage + 1));
        Tool("+ Stage", 66, () => Session!.Editor.AddStage());
        Tool("- Stage", 66, () => Session!.Editor.RemoveStage(), sprite: "button_red");
        // A negative theme counts as 0, as the preview draws it, so the first click on "World:
        // auto" gives 1, Desert; then 2, Night, then 0, Meadow.
        Tool("World", 84, () => Session!.Editor.SetTheme((Math.Max(0, Session.Editor.Document.Theme) + 1) % 3), () => WorldName(Session!.Editor.Document.Theme), "button_purple");
        // Brackets mark the mode in force. A second click does not leave it; picking a palette
        // entry does, since Arm sets the mode to Place.
        Tool("Hero", 58, () => Tools!.Mode = EditorTools.ClickMode.HeroPoint, () => Tools!.Mode == EditorTools.ClickMode.HeroPoint ? "[Hero]" : "Hero", "button_yellow");
        Tool("Path", 56, () => Tools!.Mode = EditorTools.ClickMode.PatrolStop, () => Tools!.Mode == EditorTools.ClickMode.PatrolStop ? "[Path]" : "Path", "button_yellow");

        top -= Row + Gap;
        var name = Button(_root, "Name", new Vector2(Gap, top), new Vector2(248, Row), "button_grey", () => Tools!.BeginRename(),
            () => Tools!.Renaming ? $"Name: {Tools.NameDraft}_" : $"Name: {Session!.Editor.Document.Name}{(Session.Editor.Dirty ? " *" : "")}");
        GC.KeepAlive(name);

        _paletteTop = top - Row - Gap;
        foreach (var entry in palette.Entries)
        {
            var template = entry.Template;
            var button = Button(_root, entry.Label, new Vector2(Gap, _paletteTop), new Vector2(EntryWidth, EntryHeight), "button_grey", () => Arm(template), null, 13);
            _paletteButtons.Add((button, template));
        }
        // The palette buttons were all created at the same spot; this spreads them into their
        // columns.
        LayOutPalette(Runtime.Input.ScreenHeight);

        var status = Widget(_root, "Status", new Vector2(0, 0), new Vector2(2000, 26), new Vector2(Gap, Gap), new Vector2(0, 0));
        Image(status, "panel_dark", new Color(1, 1, 1, 0.85f));
        _status = Label(Widget(status, "Text", new Vector2(0, 0.5f), new Vector2(1990, 24), new Vector2(8, 0), new Vector2(0, 0.5f)), "", 14, Light);
        _status.Alignment = TextAlignment.MiddleLeft;
        _status.Wrap = false;
        var barBack = Widget(_root, "Verify bar", new Vector2(0, 0), new Vector2(300, 10), new Vector2(Gap, Gap + 28), new Vector2(0, 0));
        Image(barBack, "bar_frame", Color.White);
        _bar = Image(Widget(barBack, "Fill", new Vector2(0.5f, 0.5f), new Vector2(296, 8)), "bar_fill_green", Color.White);
        _bar.ImageType = UIImageType.Filled;
        barBack.SetActive(false);
    }

    /// <summary>Where each palette entry sits, top-left, in a window <paramref name="screenHeight"/> pixels tall:
    /// down the left, in as many columns as it takes to keep every entry above the status line.</summary>
    public static IReadOnlyList<Vector2> PaletteSlots(int count, float paletteTop, float screenHeight)
    {
        // y grows upwards from the top edge, so the lowest allowed point is negative: 720 pixels
        // less a clearance of 46 gives -674.
        float lowest = -(screenHeight - StatusClearance);
        // The last entry needs no gap below it, hence the added EntryGap: from -106 to -674 that
        // is 570 / 24, so 23 entries. At least one keeps the divisions below valid in a tiny
        // window, even if entries then reach the status line.
        int perColumn = Math.Max(1, (int)((paletteTop - lowest + EntryGap) / (EntryHeight + EntryGap)));
        var slots = new Vector2[count];
        for (int i = 0; i < count; i++)
            slots[i] = new Vector2(Gap + i / perColumn * (EntryWidth + Gap), paletteTop - i % perColumn * (EntryHeight + EntryGap));
        return slots;
    }

    private void LayOutPalette(int screenHeight)
    {
        _laidOutFor = screenHeight;
        var slots = PaletteSlots(_paletteButtons.Count, _paletteTop, screenHeight);
        for (int i = 0; i < slots.Count; i++)
            if (_paletteButtons[i].button.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = slots[i];
    }

    /// <summary>True when the pointer is over one of the panel's widgets (clicks there are not on the level).</summary>
    public bool PointerOver => UISystem.For(Runtime).IsPointerOverUI;

    private void Arm(string template)
    {
        // Clicking the armed entry again disarms it. The message shows what follows the last
        // slash, "Floor" for "Prefabs/Blocks/Floor", or the whole name when there is no slash.
        Armed = Armed == template ? null : template;
        if (Tools is not null) Tools.Mode = EditorTools.ClickMode.Place;
        Session?.Say(Armed is null ? "Nothing to place." : $"Click the ground to place: {Armed[(Armed.LastIndexOf('/') + 1)..]}. Esc stops.");
    }

    protected override void LateUpdate()
    {
        if (Runtime.Input.ScreenHeight != _laidOutFor) LayOutPalette(Runtime.Input.ScreenHeight);
        foreach (var (label, text) in _live) label.Text = text();
        foreach (var (button, template) in _paletteButtons)
            button.NormalColor = template == Armed ? new Color(1f, 0.85f, 0.35f) : Color.White;
        if (_status is not null && Session is not null) _status.Text = Session.Status;
        if (_bar is not null && Session is not null)
        {
            // The fill's parent is the bar's frame, so this shows or hides both together.
            _bar.Transform.Parent!.GameObject.SetActive(Session.Verifying);
            _bar.FillAmount = Session.VerifyProgress;
        }
    }

    private void ToggleOpenList()
    {
        if (_openList is not null)
        {
            Scene!.Destroy(_openList);
            _openList = null;
            return;
        }
        _openList = Widget(_root!, "Open list", new Vector2(0.5f, 0.5f), new Vector2(420, 380));
        Image(_openList, "panel", Color.White);
        Label(Widget(_openList, "Title", new Vector2(0.5f, 1f), new Vector2(400, 34), new Vector2(0, -24)), "Your levels", 20, Ink);
        // Each saved text is checked with the game's own reader. A level with a problem is still
        // listed, greyed and not clickable, with its problem line. Only the first ten entries get
        // a row.
        var entries = Session!.Store.List((text, key) => CustomLevelCheck.ReaderProblem(Runtime, text, key));
        float y = -56;
        foreach (var entry in entries.Take(10))
        {
            string name = entry.Name;
            string line = entry.Problem is not null ? entry.ProblemLine : entry.Verified ? $"{name}  (verified, par {entry.Par})" : $"{name}  (not verified)";
            var b = Button(_openList, line, new Vector2(10, y), new Vector2(400, 26), entry.Problem is null ? "button_blue" : "button_grey",
                () => { ToggleOpenList(); if (entry.Problem is null) Session!.Open(name); }, null, 13, anchorTopLeft: true);
            b.Interactable = entry.Problem is null;
            y -= 30;
        }
        if (entries.Count == 0) Label(Widget(_openList, "Empty", new Vector2(0.5f, 0.5f), new Vector2(380, 60)), "No levels saved yet.", 16, Ink);
        Button(_openList, "Close", new Vector2(160, -340), new Vector2(100, 28), "button_red", ToggleOpenList, null, 14, anchorTopLeft: true);
    }

    private static string WorldName(int theme) => theme switch { 1 => "Desert", 2 => "Night", 0 => "Meadow", _ => "World: auto" };

    // ---- widget helpers ---------------------------------------------------------------------

    private UIPushButton Button(GameObject parent, string label, Vector2 topLeft, Vector2 size, string sprite, Action act,
        Func<string>? live = null, float fontSize = FontSize, bool anchorTopLeft = true)
    {
        var obj = Widget(parent, label, anchorTopLeft ? new Vector2(0, 1) : new Vector2(0.5f, 0.5f), size, topLeft, new Vector2(0, 1));
        var (button, text) = KitWidgets.Button(Runtime, obj, size, label, sprite, act, fontSize, Light, new Vector2(6, 2));
        // Buttons of the open list pass no live text: their labels are destroyed with the list,
        // but would stay registered here.
        if (live is not null) _live.Add((text, live));
        return button;
    }

    private GameObject Widget(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null) =>
        KitWidgets.Widget(Scene!, parent.Transform, name, anchor, size, position, pivot);

    private UIImage Image(GameObject obj, string sprite, Color color) => KitWidgets.Image(Runtime, obj, sprite, color);

    private static UIText Label(GameObject obj, string text, float size, Color color) => KitWidgets.Label(obj, text, size, color);
}
