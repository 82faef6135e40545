using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Places the active children of its object in rows of <see cref="Columns"/> cells, left to right and
/// top to bottom, centred across the parent's width. It writes each child's <see cref="UIRect"/>
/// (adding one when missing) every late update, so children made at run time (a shop's item buttons)
/// and children switched on or off fall into place in the frame they appear.
/// </summary>
public sealed class UIGridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(300f, 300f);
    public Vector2 Spacing { get; set; } = new(24f, 24f);
    public int Columns { get; set; } = 3;

    /// <summary>Space kept free above the first row, in reference units.</summary>
    public float PaddingTop { get; set; }

    protected internal override void OnEnable() => Arrange();
    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        int columns = Math.Max(1, Columns);
        int index = 0;
        foreach (var child in Transform.Children)
        {
            var obj = child.GameObject;
            if (obj.IsDestroyed || !obj.ActiveSelf) continue;
            int column = index % columns, row = index / columns;
            var rect = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(
                (column - (columns - 1) / 2f) * (CellSize.X + Spacing.X),
                -(PaddingTop + row * (CellSize.Y + Spacing.Y) + CellSize.Y / 2f));
            index++;
        }
    }
}
