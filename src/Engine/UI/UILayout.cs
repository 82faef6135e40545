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
/// Objects without a <see cref="UIRect"/> take their parent's rectangle. A canvas found below another
/// canvas is skipped here: it is laid out as a root of its own.
/// </summary>
public static class UILayout
{
    public static void Build(Canvas canvas, int screenWidth, int screenHeight, UIFrame into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        float scale = canvas.ScaleFactorFor(screenWidth, screenHeight);
        var size = canvas.SizeFor(screenWidth, screenHeight);
        var rootRect = new ScreenRect(0, 0, size.X, size.Y);
        var map = UIMap.Uniform(scale);
        Add(canvas.GameObject, canvas, rootRect, map, 1f, true, into);
    }

    private static void Visit(GameObject obj, Canvas canvas, ScreenRect parentRect, UIMap parentMap, float alpha, bool blocks, UIFrame into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<Canvas>() is not null) return;
        var rect = obj.GetComponent<UIRect>();
        var local = parentRect;
        var map = parentMap;
        if (rect is not null)
        {
            var t = obj.Transform;
            var (placed, pivot) = UIRectMath.Place(parentRect, rect.AnchorMin, rect.AnchorMax, rect.Pivot,
                rect.AnchoredPosition, rect.SizeDelta, new Vector2(t.LocalPosition.X, t.LocalPosition.Y));
            var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            var button = obj.GetComponent<UIPushButton>();
            if (button is not null) scale *= button.FeedbackScale;
            local = placed;
            map = parentMap.ScaledAbout(pivot, scale);
        }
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
        foreach (var child in obj.Transform.Children)
            Visit(child.GameObject, canvas, local, map, alpha, blocks, into);
    }
}
