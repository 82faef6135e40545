using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The desktop review service: an in-game "rate this game" dialog with five stars, "Submit" and
/// "Not now". Requests succeed while the service is available; launching opens the dialog (or joins
/// the one already open) and completes when the player closes it. The rating is written to the log.
/// <see cref="RatingDialogPresenter"/> shows it, feeds it clicks and thanks the player after a rating.
/// </summary>
public sealed class RatingDialog : IReviewService
{
    public const int MaxStars = 5;

    private readonly Logger _log;
    private TaskCompletionSource? _open;

    public RatingDialog(Logger log) => _log = log;

    /// <summary>False makes every request fail, as a service without a store listing would.</summary>
    public bool Available { get; set; } = true;

    public bool IsOpen => _open is not null;

    /// <summary>Stars chosen so far in the open dialog; 0 for none.</summary>
    public int SelectedStars { get; private set; }

    /// <summary>The stars of the last submitted rating; 0 while the player has not rated.</summary>
    public int LastRating { get; private set; }

    /// <summary>How many ratings have been submitted; a change tells the presenter to say thank you.</summary>
    public int Submissions { get; private set; }

    public Task<ReviewFlowRequest> RequestReviewFlowAsync() => Task.FromResult(Available
        ? new ReviewFlowRequest(ReviewErrorCode.NoError, new ReviewTicket())
        : new ReviewFlowRequest(ReviewErrorCode.Unavailable, null));

    public Task LaunchReviewFlowAsync(ReviewTicket ticket)
    {
        if (_open is null)
        {
            _open = new TaskCompletionSource();
            SelectedStars = 0;
        }
        return _open.Task;
    }

    public void SelectStars(int stars)
    {
        if (IsOpen) SelectedStars = Math.Clamp(stars, 1, MaxStars);
    }

    /// <summary>Sends the chosen rating and closes; does nothing until a star is chosen.</summary>
    public void Submit()
    {
        if (!IsOpen || SelectedStars == 0) return;
        LastRating = SelectedStars;
        Submissions++;
        _log.Info($"the player rated the game {LastRating} of {MaxStars} stars");
        Close();
    }

    /// <summary>"Not now": closes without a rating.</summary>
    public void Dismiss()
    {
        if (!IsOpen) return;
        _log.Info("the player closed the rating dialog without rating");
        Close();
    }

    private void Close()
    {
        var open = _open!;
        _open = null;
        SelectedStars = 0;
        open.SetResult();
    }
}
