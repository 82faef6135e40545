using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>One laid-out widget of a frame.</summary>
public readonly record struct UIEntry(
    GameObject Object,
    Canvas Canvas,
    /// <summary>The widget's rectangle in its parent's unscaled reference units.</summary>
    ScreenRect LocalRect,
    /// <summary>Maps <see cref="LocalRect"/>'s space to screen pixels (the widget's own scale included).</summary>
    UIMap Map,
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    ScreenRect Screen,
    float Alpha,
    bool BlocksRaycasts);

/// <summary>Every active widget of every enabled canvas in draw order (later entries are drawn on top).</summary>
public sealed class UIFrame
{
    public List<UIEntry> Entries { get; } = new();

    /// <summary>Index of the topmost active pop-up; entries before it receive no pointer. 0 without one.</summary>
    public int ModalStart { get; internal set; }
    public bool HasModal { get; internal set; }

    internal void Clear()
    {
        Entries.Clear();
        ModalStart = 0;
        HasModal = false;
    }

    public int IndexOf(GameObject obj)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Object == obj) return i;
        return -1;
    }
}

/// <summary>
/// Lays out a canvas tree: parents before children, children in sibling order, so the list is the
/// draw order and its reverse the hit-test order. Pure arithmetic over the scene; no window needed.
/// Objects without a <see cref="UIRect"/> fill their parent's rectangle. A canvas found below another
/// canvas is skipped here: it is laid out as a root of its own.
/// </summary>
public static class UILayout
{
    public static void Build(Canvas canvas, int screenWidth, int screenHeight, UIFrame into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var projected = WorldCanvasMap(canvas, screenWidth, screenHeight);
            // Bubbles over heads are for looking at: they never take the pointer from the game.
            if (projected is { } m) Add(canvas.GameObject, canvas, new ScreenRect(0, 0, canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y), m, 1f, false, into);
            return;
        }
        float scale = canvas.ScaleFactorFor(screenWidth, screenHeight);
        var size = canvas.SizeFor(screenWidth, screenHeight);
        var rootRect = new ScreenRect(0, 0, size.X, size.Y);
        var map = UIMap.Uniform(scale);
        Add(canvas.GameObject, canvas, rootRect, map, 1f, true, into);
    }

    /// <summary>The map of a world-space canvas: its centre on the projection of its position, scaled by
    /// how many pixels a metre covers at that depth. Null when the main camera does not see it.</summary>
    public static UIMap? WorldCanvasMap(Canvas canvas, int screenWidth, int screenHeight)
    {
        var camera = canvas.Scene is null ? null : Rendering.Camera.Main(canvas.Scene);
        if (camera is null) return null;
        var p = camera.WorldToScreenPoint(canvas.Transform.Position, screenWidth, screenHeight);
        if (!(p.Z > camera.nearClip) || float.IsNaN(p.X)) return null;
        float pixelsPerMetre = screenHeight / (2f * p.Z * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad / 2f));
        var lossy = canvas.Transform.LossyScale;
        var scale = new Vector2(lossy.X, lossy.Y) * canvas.WorldScale * pixelsPerMetre;
        var centre = canvas.ReferenceResolution * 0.5f;
        return new UIMap(new Vector2(p.X, p.Y) - scale * centre, scale);
    }

    /// <summary>Depth of a world-space canvas along the main camera's view (farther ones draw first).</summary>
    public static float WorldCanvasDepth(Canvas canvas)
    {
        var camera = canvas.Scene is null ? null : Rendering.Camera.Main(canvas.Scene);
        if (camera is null) return 0f;
        return camera.WorldToScreenPoint(canvas.Transform.Position, 1, 1).Z;
    }

    private static void Visit(GameObject obj, Canvas canvas, ScreenRect parentRect, UIMap parentMap, float alpha, bool blocks, UIFrame into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<Canvas>() is not null) return;
        // An object without a UIRect fills its parent, as a stretched rect with a centred pivot would,
        // so a plain holder object can still be scaled or moved by its transform.
        var rect = obj.GetComponent<UIRect>();
        var t = obj.Transform;
        var (local, pivot) = rect is null
            ? UIRectMath.Place(parentRect, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(t.LocalPosition.X, t.LocalPosition.Y))
            : UIRectMath.Place(parentRect, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, new Vector2(t.LocalPosition.X, t.LocalPosition.Y));
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var button = obj.GetComponent<UIPushButton>();
        if (button is not null) scale *= button.FeedbackScale;
        var map = parentMap.ScaledAbout(pivot, scale);
        Add(obj, canvas, local, map, alpha, blocks, into);
    }

    private static void Add(GameObject obj, Canvas canvas, ScreenRect local, UIMap map, float alpha, bool blocks, UIFrame into)
    {
        var group = obj.GetComponent<UICanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            if (group.Modal)
            {
                into.ModalStart = into.Entries.Count;
                into.HasModal = true;
            }
        }
        into.Entries.Add(new UIEntry(obj, canvas, local, map, map.Apply(local), alpha, blocks));
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)   // indexed: no enumerator is boxed per widget and frame
            Visit(t.GetChild(i).GameObject, canvas, local, map, alpha, blocks, into);
    }
}
