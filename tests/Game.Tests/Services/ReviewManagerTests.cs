using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Input;

namespace Tolvane.Game.Tests.Services;

public sealed class ReviewManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ReviewManager _manager;
    private readonly RatingDialog _dialog;

    public ReviewManagerTests()
    {
        _manager = _host.Scene.CreateObject("Review").AddComponent<ReviewManager>();
        _dialog = (RatingDialog)_manager.Service!;
    }

    public void Dispose() => _host.Dispose();

    private void Press(ScreenRect r)
    {
        _host.Input.Click(new Vector2(r.X + r.Width / 2, _host.Options.ScreenHeight - (r.Y + r.Height / 2)));
        _host.Step();
    }

    [Fact]
    public void AGrantedFlowShowsTheDialogUntilThePlayerRates()
    {
        int w = _host.Options.ScreenWidth, h = _host.Options.ScreenHeight;
        _manager.TriggerReview();
        _host.Step();
        Assert.True(_dialog.IsOpen);
        Assert.NotNull(_manager.PendingTicket);

        Press(OverlayLayout.RatingSubmit(w, h));        // nothing chosen yet: stays open
        Assert.True(_dialog.IsOpen);
        Press(OverlayLayout.RatingStar(w, h, 3));
        Assert.Equal(4, _dialog.SelectedStars);
        Press(OverlayLayout.RatingSubmit(w, h));
        _host.Step();

        Assert.False(_dialog.IsOpen);
        Assert.Equal(4, _dialog.LastRating);
        Assert.Null(_manager.PendingTicket);
        Assert.Equal(0, _host.Runtime.Tasks.RunningSequences);
        Assert.True(_host.LogLines.Contains("rated the game 4 of 5 stars"));
    }

    [Fact]
    public void TwoFlowsStartedTogetherShareTheDialogAndBothEndWhenItIsDismissed()
    {
        _manager.TriggerReview();
        _manager.TriggerReview();
        _host.Step();
        Assert.Equal(2, _host.Runtime.Tasks.RunningSequences);

        _host.Input.TapKey(Key.Escape);
        _host.Step(2);

        Assert.False(_dialog.IsOpen);
        Assert.Equal(0, _dialog.LastRating);
        Assert.Equal(0, _host.Runtime.Tasks.RunningSequences);
        Assert.Null(_manager.PendingTicket);
    }

    [Fact]
    public void TheDialogIsDrawnAboveTheAds() =>
        Assert.Equal(210, Assert.Single(_host.Runtime.DrawPasses.OfType<RatingDialogDrawPass>()).Order);

    [Fact]
    public void ARefusedRequestShowsNothingAndKeepsNoTicket()
    {
        _dialog.Available = false;
        _manager.TriggerReview();
        _host.Step(3);

        Assert.False(_dialog.IsOpen);
        Assert.Null(_manager.PendingTicket);
        Assert.Empty(_host.LogLines.Errors);
        Assert.True(_host.LogLines.Contains("review flow not offered"));
    }
}
