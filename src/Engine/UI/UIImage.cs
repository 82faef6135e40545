using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum UIImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with <see cref="UIImage.PreserveAspect"/>).</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's <see cref="Sprite.Border"/> keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="UIImage.FillAmount"/> of the image is shown, cut by <see cref="UIImage.FillMethod"/>.</summary>
    Filled,
}

public enum UIFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain coloured rectangle when there is none) drawn in the widget's rectangle,
/// tinted by <see cref="UIGraphic.Color"/>. Progress bars and radial meters are Filled images whose
/// <see cref="FillAmount"/> the game moves.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public UIImageType ImageType { get; set; } = UIImageType.Simple;
    public UIFillMethod FillMethod { get; set; } = UIFillMethod.Horizontal;

    /// <summary>0 … 1; values outside are clamped (a bar told to show −0.2 shows empty).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise from their origin when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
