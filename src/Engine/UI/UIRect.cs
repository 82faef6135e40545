using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference units of its <see cref="Canvas"/>.
/// The anchors (0 … 1 of the parent's size) give a box in the parent; <see cref="SizeDelta"/> is added to
/// that box's size and <see cref="AnchoredPosition"/> moves the widget's <see cref="Pivot"/> away from the
/// point of the box under the pivot. With both anchors equal the size delta is simply the size.
///
/// The object's transform still counts: its local position (x, y) is an extra offset in reference
/// units and its local scale scales the widget and its children about the pivot, so the screens'
/// pop-up scale tweens work unchanged on UI objects. Rotation is not applied to widgets.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors the widget to fill its parent exactly.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors the widget at one point of its parent with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>This widget's rectangle in screen pixels as laid out now (empty when not under an active canvas).</summary>
    public ScreenRect ScreenRect => Scene is null ? default : UISystem.For(Runtime).ScreenRectOf(GameObject);
}
