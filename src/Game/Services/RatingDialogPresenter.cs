using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// Shows the rating dialog with the game's UI kit, turns presses on its stars and buttons into
/// choices, and after a rating thanks the player for a moment (in real time, so a paused game
/// still sees it go) before the game comes back.
/// </summary>
public sealed class RatingDialogPresenter : OverlayPresenter<RatingDialogView>
{
    public const string Template = "Prefabs/UI/RatingDialog";

    private int _submissionsSeen;
    private float _thanksLeft;

    /// <summary>The dialog to present; it may be set after the component is already enabled.</summary>
    public RatingDialog? Dialog { get; set; }

    /// <summary>True while the thank-you after a rating is on the screen.</summary>
    public bool ShowsThanks => _thanksLeft > 0f;

    protected override string ViewTemplate => Template;

    protected override bool IsShown => Dialog is { IsOpen: true } || ShowsThanks;

    public override bool CoversScreen => IsShown;

    protected override void Tick(float realSeconds)
    {
        if (Dialog is null) return;
        if (Dialog.Submissions != _submissionsSeen)
        {
            _submissionsSeen = Dialog.Submissions;
            _thanksLeft = View?.thanksSeconds is > 0f and var s ? s : 2f;
        }
        else if (_thanksLeft > 0f) _thanksLeft -= realSeconds;
        if (Dialog.IsOpen) _thanksLeft = 0f;   // a new request asks again
    }

    protected override void Bind(RatingDialogView view)
    {
        for (int i = 0; i < view.stars.Length; i++)
        {
            int stars = i + 1;
            if (view.stars[i] is { } star) star.Clicked += () => Dialog?.SelectStars(stars);
        }
        if (view.submit is not null) view.submit.Clicked += () => Dialog?.Submit();
        if (view.notNow is not null) view.notNow.Clicked += () => Dialog?.Dismiss();
        if (view.thanksClose is not null) view.thanksClose.Clicked += () => _thanksLeft = 0f;
    }

    protected override void OnBack()
    {
        if (Dialog is { IsOpen: true }) Dialog.Dismiss();
        else _thanksLeft = 0f;
    }

    protected override void Refresh(RatingDialogView view)
    {
        bool asking = Dialog is { IsOpen: true };
        view.ask?.SetActive(asking);
        view.thanks?.SetActive(!asking);
        int lit = asking ? Dialog!.SelectedStars : Dialog?.LastRating ?? 0;
        for (int i = 0; i < view.stars.Length; i++)
            if (view.stars[i]?.GetComponent<UIImage>() is { } image) image.Sprite = i < lit ? view.starOn : view.starOff;
        for (int i = 0; i < view.thanksStars.Length; i++)
            if (view.thanksStars[i] is { } image) image.Sprite = i < lit ? view.starOn : view.starOff;
        if (view.submit is not null)
        {
            view.submit.Interactable = lit > 0;
            if (view.submit.GetComponent<UIImage>() is { } image) image.Sprite = lit > 0 ? view.submitOn : view.submitOff;
        }
    }
}
