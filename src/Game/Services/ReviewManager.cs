using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Runs the in-app review flow: asks the review service for a flow and, when one is granted,
/// launches it. A refused request only leaves a line in the log: the prompt is simply not shown. Without a service
/// set before it wakes, it brings the in-game rating dialog.
/// </summary>
public sealed class ReviewManager : Component
{
    private IReviewService? _reviewManager;
    private ReviewTicket? _playReviewInfo;

    /// <summary>The review service; set it before the component wakes to use another one.</summary>
    public IReviewService? Service { get => _reviewManager; set => _reviewManager = value; }

    /// <summary>The ticket of a flow between a granted request and the end of its launch.</summary>
    public ReviewTicket? PendingTicket => _playReviewInfo;

    protected override void Awake()
    {
        if (_reviewManager is not null) return;
        var dialog = new RatingDialog(Log);
        _reviewManager = dialog;
        AddComponent<RatingDialogPresenter>().Dialog = dialog;
    }

    /// <summary>Starts a review flow without waiting for it.</summary>
    public void TriggerReview() => Tasks.Run(TriggerReviewDeferred, "review flow");

    public async Task TriggerReviewDeferred()
    {
        if (_reviewManager is null) return;
        // Start from the frame loop whoever called, so every later step resumes on the main thread.
        await Tasks.NextFrame(this);
        var request = await _reviewManager.RequestReviewFlowAsync();
        if (request.Error != ReviewErrorCode.NoError || request.Ticket is null)
        {
            Log.Info($"review flow not offered: the review service answered {request.Error}");
            return;
        }
        _playReviewInfo = request.Ticket;
        await _reviewManager.LaunchReviewFlowAsync(request.Ticket);
        _playReviewInfo = null;
    }
}
