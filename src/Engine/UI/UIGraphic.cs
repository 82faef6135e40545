namespace Tolvane.Engine.UI;

/// <summary>A widget that draws something in its rectangle: an image or a text.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the widget catches the pointer (and blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Setter for tweens and code: changes only the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
