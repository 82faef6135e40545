using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvane.Engine.UI.Drawing;

namespace Tolvane.Engine.UI;

/// <summary>
/// The UI of one runtime: its enabled canvases, sprite sheets, text metrics, pointer handling and the
/// draw pass. Created on first use (<see cref="For"/>, or <c>runtime.UI()</c>), so a runtime without
/// a canvas pays nothing.
/// </summary>
public sealed class UISystem
{
    private static readonly ConditionalWeakTable<Runtime, UISystem> Systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly UIFrame _frame = new();
    private readonly UIDrawPass _drawPass;

    private UISystem(Runtime runtime)
    {
        Runtime = runtime;
        Sprites = new SpriteSheets(runtime.Options.ContentRoot, runtime.Log);
        Input = new UIInputModule(this);
        _drawPass = new UIDrawPass(this);
    }

    public static UISystem For(Runtime runtime) => Systems.GetValue(runtime, static r => new UISystem(r));

    /// <summary>Lets templates and data assets name sprites by path ("Sprites/ui/star"); the runtime
    /// calls it once when it is created.</summary>
    public static void RegisterContentLoaders(Runtime runtime) =>
        runtime.Content.RegisterAssetLoader<Rendering.Sprite>(path => For(runtime).Sprites.LoadSprite(path));

    public Runtime Runtime { get; }
    public SpriteSheets Sprites { get; }
    public UIInputModule Input { get; }

    /// <summary>Measures text for layout; the draw pass swaps in the loaded font's metrics.</summary>
    public ITextMetrics TextMetrics { get; set; } = SimpleTextMetrics.Instance;

    /// <summary>The UI font, relative to the content folder.</summary>
    public string FontPath { get; set; } = "Fonts/Quicksand-Bold.ttf";

    /// <summary>Enabled canvases in draw order (sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the pointer is over a widget that catches it (or an open pop-up blocks it):
    /// gameplay input ignores presses then.</summary>
    private readonly HashSet<object> _blockers = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while something drawn over the whole UI (an advertisement, a system dialog) takes the pointer.</summary>
    public bool IsBlocked => _blockers.Count > 0;

    /// <summary>Marks an overlay as covering (or no longer covering) the UI; while any does, no widget
    /// is hovered, pressed or clicked, and the pointer counts as over the UI. An overlay that is itself
    /// a <see cref="Canvas"/> keeps its own widgets working: only the widgets of blocking canvases
    /// take the pointer then.</summary>
    public void SetBlocking(object overlay, bool blocking)
    {
        if (blocking) _blockers.Add(overlay);
        else _blockers.Remove(overlay);
    }

    public bool IsPointerOverUI => Input.IsPointerOverUI;

    /// <summary>Whether the widgets of a canvas may take the pointer and the focus now: always, unless
    /// an overlay blocks the UI and the canvas is not one of the blocking ones.</summary>
    internal bool TakesInput(Canvas canvas) => _blockers.Count == 0 || _blockers.Contains(canvas);

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
        _canvases.Insert(at, canvas);
        Runtime.AddDrawPass(_drawPass);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        if (_canvases.Count == 0) Runtime.RemoveDrawPass(_drawPass);
    }

    /// <summary>Lays out every enabled canvas for the current screen size. The returned frame is reused
    /// by the next call: read it before laying out again.</summary>
    public UIFrame Layout() => Layout(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);

    public UIFrame Layout(int screenWidth, int screenHeight)
    {
        _frame.Clear();
        SortCanvases();
        // A copy: a canvas's hooks may enable or disable canvases while we walk them.
        _canvasBuffer.Clear();
        _canvasBuffer.AddRange(_canvases);
        var canvases = _canvasBuffer;
        // World-space canvases first, farthest first, so the nearest bubble and then the screen UI are on top.
        _worldCanvases.Clear();
        foreach (var c in canvases)
            if (c.RenderMode == CanvasRenderMode.WorldSpace) _worldCanvases.Add((UILayout.WorldCanvasDepth(c), c));
        _worldCanvases.Sort((a, b) => b.depth.CompareTo(a.depth));
        foreach (var (_, c) in _worldCanvases) UILayout.Build(c, screenWidth, screenHeight, _frame);
        foreach (var c in canvases)
            if (c.RenderMode == CanvasRenderMode.ScreenSpace) UILayout.Build(c, screenWidth, screenHeight, _frame);
        return _frame;
    }

    private readonly List<(float depth, Canvas canvas)> _worldCanvases = new();
    private readonly List<Canvas> _canvasBuffer = new();

    /// <summary>Frees the UI's textures and font; the window host calls it before closing the window.</summary>
    public void UnloadGraphics() => _drawPass.Unload();

    // Sort orders may change while enabled; an insertion sort keeps equal ones in the order they came.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    public ScreenRect ScreenRectOf(GameObject obj)
    {
        var frame = Layout();
        int i = frame.IndexOf(obj);
        return i < 0 ? default : frame.Entries[i].Screen;
    }

    /// <summary>The widget's rectangle in reference units of its parent's space (its unscaled size).</summary>
    public ScreenRect LocalRectOf(GameObject obj)
    {
        var frame = Layout();
        int i = frame.IndexOf(obj);
        return i < 0 ? default : frame.Entries[i].LocalRect;
    }

    /// <summary>The topmost widget under a screen point (pixels, origin bottom-left), in reverse draw order.</summary>
    public UIHit HitTest(Vector2 screenPoint)
    {
        var frame = Layout();
        bool blocked = IsBlocked;
        for (int i = frame.Entries.Count - 1; i >= frame.ModalStart; i--)
        {
            var e = frame.Entries[i];
            if (blocked && !TakesInput(e.Canvas)) continue;
            if (!e.BlocksRaycasts || !e.Screen.Contains(screenPoint) || !CatchesPointer(e.Object)) continue;
            return new UIHit(e.Object, ButtonFor(e.Object), true);
        }
        return frame.HasModal || blocked ? new UIHit(null, null, true) : UIHit.None;
    }

    private static bool CatchesPointer(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic { RaycastTarget: true, IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static UIPushButton? ButtonFor(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var button = t.GameObject.GetComponent<UIPushButton>();
            if (button is { IsActiveAndEnabled: true }) return button;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }
}

public static class RuntimeUIExtensions
{
    /// <summary>The UI of this runtime.</summary>
    public static UISystem UI(this Runtime runtime) => UISystem.For(runtime);
}
