using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;

namespace Tolvane.Editor;

/// <summary>
/// The mouse and keys on the level: a click on the ground places what the palette has armed (or
/// sets the hero's point, or a patrol stop), a click on an object selects it (Shift adds to the
/// selection), a drag moves it, Q/E or the wheel turn the selection, Page Up/Down raise and lower it,
/// Ctrl+D copies, Delete removes, Ctrl+Z/Ctrl+Y undo and redo, Ctrl+S saves, G switches the grid.
/// A drag is one edit, so one undo takes it back.
/// </summary>
public sealed class EditorTools : Component
{
    public enum ClickMode { Place, HeroPoint, PatrolStop }

    private const float DragThreshold = 4f;

    private string? _pressedOn;
    private Vector2 _pressAt;
    private bool _dragging;
    private Vector3 _dragStartGround;
    private Vector3 _dragStartObject;

    public EditorSession? Session { get; set; }
    public EditorPanel? Panel { get; set; }
    public EditorPreview? Preview { get; set; }
    public Camera? Camera { get; set; }

    public ClickMode Mode { get; set; } = ClickMode.Place;

    public bool Renaming { get; private set; }
    public string NameDraft { get; private set; } = "";

    private LevelEditor Editor => Session!.Editor;

    public void BeginRename()
    {
        Renaming = true;
        NameDraft = Editor.Document.Name;
    }

    protected override void Update()
    {
        if (Session is null || Camera is null) return;
        var input = Runtime.Input;
        if (Renaming) { TypeName(input); return; }
        Keys(input);
        Mouse(input);
    }

    private void TypeName(InputState input)
    {
        NameDraft += input.TypedText;
        if (NameDraft.Length > CustomLevelStore.MaxNameLength) NameDraft = NameDraft[..CustomLevelStore.MaxNameLength];
        if (input.GetKeyDown(Key.Backspace) && NameDraft.Length > 0) NameDraft = NameDraft[..^1];
        if (input.GetKeyDown(Key.Escape)) Renaming = false;
        if (!input.GetKeyDown(Key.Enter)) return;
        Renaming = false;
        if (CustomLevelStore.NameProblem(NameDraft) is { } problem) { Session!.Say($"That name won't do: {problem}."); return; }
        Editor.Rename(NameDraft);
        Session!.Say($"Renamed to '{NameDraft}'.");
    }

    private void Keys(InputState input)
    {
        // A quick chord can let Ctrl go in the very frame its letter arrives: that still counts.
        bool ctrl = input.GetKey(Key.Control) || input.GetKeyUp(Key.Control);
        if (ctrl && input.GetKeyDown(Key.Z)) Editor.Undo();
        if (ctrl && input.GetKeyDown(Key.Y)) Editor.Redo();
        if (ctrl && input.GetKeyDown(Key.S)) Session!.Save();
        if (ctrl && input.GetKeyDown(Key.D)) Editor.Duplicate();
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) Editor.Delete();
        if (!ctrl && input.GetKeyDown(Key.G)) Editor.Snap = !Editor.Snap;
        if (!ctrl && input.GetKeyDown(Key.Q)) Editor.Turn(-LevelEditor.TurnStep);
        if (!ctrl && input.GetKeyDown(Key.E)) Editor.Turn(LevelEditor.TurnStep);
        if (input.GetKeyDown(Key.PageUp)) Editor.Raise(0.25f);
        if (input.GetKeyDown(Key.PageDown)) Editor.Raise(-0.25f);
        if (input.WheelDelta != 0 && Editor.Selection.Count > 0 && !(Panel?.PointerOver ?? false))
            Editor.Turn(MathF.Sign(input.WheelDelta) * LevelEditor.TurnStep);
        if (input.GetKeyDown(Key.Escape))
        {
            if (Panel is not null) Panel.Armed = null;
            Mode = ClickMode.Place;
            Editor.Select(null);
        }
    }

    private void Mouse(InputState input)
    {
        var screen = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            if (Panel?.PointerOver ?? false) { _pressedOn = null; _pressAt = new Vector2(float.NaN); return; }
            _pressAt = screen;
            _dragging = false;
            _pressedOn = PickObject(screen);
            if (_pressedOn is not null && Editor.Document.FindById(_pressedOn) is { } node && Ground(screen) is { } g)
            {
                _dragStartGround = g;
                _dragStartObject = LevelDocument.Position(node);
            }
        }
        if (input.PointerHeld && _pressedOn is not null && !float.IsNaN(_pressAt.X))
        {
            if (!_dragging && Vector2.Distance(screen, _pressAt) > DragThreshold) _dragging = true;
            // While dragging only the view moves; the level changes once, at the release. A drag on
            // a selected object carries the whole selection along.
            if (_dragging && Ground(screen) is { } g && Preview?.ObjectOf(_pressedOn) is { } shown)
            {
                var offset = (g - _dragStartGround) with { Y = 0 };
                shown.Transform.Position = _dragStartObject + offset;
                if (Editor.Selection.Contains(_pressedOn))
                    foreach (var id in Editor.Selection)
                        if (id != _pressedOn && Preview.ObjectOf(id) is { } other && Editor.Document.FindById(id) is { } node)
                            other.Transform.Position = LevelDocument.Position(node) + offset;
            }
        }
        if (!input.PointerReleasedThisFrame || float.IsNaN(_pressAt.X)) return;
        var pressedOn = _pressedOn;
        _pressedOn = null;
        if (_dragging && pressedOn is not null)
        {
            _dragging = false;
            if (Ground(screen) is not { } g) return;
            var offset = (g - _dragStartGround) with { Y = 0 };
            if (Editor.Selection.Contains(pressedOn) && Editor.Selection.Count > 1) Editor.Move(offset);
            else Editor.MoveTo(pressedOn, _dragStartObject + offset);
            return;
        }
        Click(screen, pressedOn, input.GetKey(Key.Shift));
    }

    private void Click(Vector2 screen, string? onObject, bool add)
    {
        var ground = Ground(screen);
        switch (Mode)
        {
            case ClickMode.HeroPoint when ground is { } g:
                Editor.SetPlayerPoint(g);
                Mode = ClickMode.Place;
                Session!.Say($"The hero starts stage {Editor.CurrentStage + 1} here.");
                return;
            case ClickMode.PatrolStop when ground is { } g:
                int before = Editor.Version;
                Editor.AddPatrolStop(g);
                Session!.Say(Editor.Version != before ? "Patrol stop added; click again for the next, Esc to finish." : "Select a character that walks first.");
                return;
        }
        if (onObject is not null) { Editor.Select(onObject, add); return; }
        if (Panel?.Armed is { } template && ground is { } at)
        {
            Editor.Place(template, at);
            return;
        }
        Editor.Select(null);
    }

    private string? PickObject(Vector2 screen)
    {
        var ray = Camera!.ScreenPointToRay(screen, Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        if (!Runtime.Physics.Raycast(ray, 500f, out var hit)) return null;
        var id = Preview?.IdOf(hit.Transform);
        // The ground is placed on, not picked, unless it is what the palette arms.
        if (id is not null && Editor.Document.FindById(id) is { } node && LevelDocument.TemplateOf(node) == "Prefabs/Blocks/Floor" && Panel?.Armed is not null) return null;
        return id;
    }

    /// <summary>Where a screen point meets the level: the top of what is under it, or the ground plane.</summary>
    private Vector3? Ground(Vector2 screen)
    {
        var ray = Camera!.ScreenPointToRay(screen, Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        if (Runtime.Physics.Raycast(ray, 500f, out var hit) && hit.Normal.Y > 0.7f && hit.Point.Y < 0.05f) return hit.Point with { Y = 0 };
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        return t > 0 ? ray.Origin + ray.Direction * t : null;
    }
}
