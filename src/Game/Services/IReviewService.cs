namespace Tolvane;

public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>The review service cannot show a flow now (none on this platform, or a quota was reached).</summary>
    Unavailable = 1,
}

/// <summary>Permission to show one review flow, handed out by a successful request.</summary>
public sealed class ReviewTicket
{
    private static int _next;
    public int Number { get; } = Interlocked.Increment(ref _next);
}

public readonly record struct ReviewFlowRequest(ReviewErrorCode Error, ReviewTicket? Ticket);

/// <summary>The in-app review service: ask for a review flow, then launch it with the ticket.</summary>
public interface IReviewService
{
    /// <summary>Completes with an error code and, on success, a ticket.</summary>
    Task<ReviewFlowRequest> RequestReviewFlowAsync();

    /// <summary>Completes when the flow has ended; whether the player rated is not reported.</summary>
    Task LaunchReviewFlowAsync(ReviewTicket ticket);
}
