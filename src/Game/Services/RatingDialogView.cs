using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The widgets of the rating dialog, laid out in its UI template; <see cref="RatingDialogPresenter"/> fills them.</summary>
public sealed class RatingDialogView : Component
{
    /// <summary>The question: five stars, "Submit" and "Not now".</summary>
    public GameObject? ask;
    public UIPushButton?[] stars = new UIPushButton?[RatingDialog.MaxStars];
    public Sprite? starOn;
    public Sprite? starOff;
    public UIPushButton? submit;
    public Sprite? submitOn;
    public Sprite? submitOff;
    public UIPushButton? notNow;

    /// <summary>The thanks after a rating; a press anywhere on it (or Escape) closes it early.</summary>
    public GameObject? thanks;
    public UIPushButton? thanksClose;
    /// <summary>The stars the player gave, lit on the thank-you panel.</summary>
    public UIImage?[] thanksStars = new UIImage?[RatingDialog.MaxStars];
    public float thanksSeconds = 2f;
}
