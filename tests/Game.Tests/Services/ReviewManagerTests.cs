/*
 * Drives the rating flow from the request to its end, through real clicks and key taps on a
 * headless host. ReviewManager starts a flow and holds its ticket, RatingDialog keeps the open
 * state and the stars, and RatingDialogPresenter shows them in a RatingDialogView. A test triggers
 * a request, steps until the widgets are up, presses them and then checks all three layers. Steps
 * matter throughout, because requests, clicks and closing take effect while the host runs.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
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
        // The manager must have its service by the time AddComponent returns, and the cast throws
        // if that service is not the in-game dialog.
        _dialog = (RatingDialog)_manager.Service!;
    }

    public void Dispose() => _host.Dispose();

    private RatingDialogPresenter Presenter => _manager.GetComponent<RatingDialogPresenter>()!;
    /// <summary>
    /// Looked up again at each use; the view has to exist by then, so the tests step the host
    /// before they touch it.
    /// </summary>
    private RatingDialogView View => Presenter.View!;

    /// <summary>
    /// Clicks the centre of the widget's screen rectangle, so the press goes through the real input
    /// path, and steps once so that it is handled.
    /// </summary>
    private void Press(Component widget)
    {
        _host.Input.Click(_host.Runtime.UI().ScreenRectOf(widget.GameObject).Center);
        _host.Step();
    }

    [Fact]
    public void A_granted_flow_shows_the_dialog_until_the_player_rates()
    {
        _manager.TriggerReview();
        _host.Step();
        Assert.True(_dialog.IsOpen);
        Assert.NotNull(_manager.PendingTicket);

        _host.Step();
        Press(View.submit!);                            // nothing chosen yet: stays open
        Assert.True(_dialog.IsOpen);
        // Stars are indexed from zero, so index 3 is the fourth star and selects 4.
        Press(View.stars[3]!);
        Assert.Equal(4, _dialog.SelectedStars);
        Press(View.submit!);
        _host.Step();

        Assert.False(_dialog.IsOpen);
        Assert.Equal(4, _dialog.LastRating);
        Assert.Null(_manager.PendingTicket);
        Assert.Equal(0, _host.Runtime.Tasks.RunningSequences);
        Assert.True(_host.LogLines.Contains("rated the game 4 of 5 stars"));
    }

    [Fact]
    public void Two_flows_started_together_share_the_dialog_and_both_end_when_it_is_dismissed()
    {
        _manager.TriggerReview();
        _manager.TriggerReview();
        _host.Step();
        // Both sequences are alive and wait on the same dialog, so one Escape has to release the
        // two of them.
        Assert.Equal(2, _host.Runtime.Tasks.RunningSequences);

        _host.Input.TapKey(Key.Escape);
        _host.Step(2);

        Assert.False(_dialog.IsOpen);
        Assert.Equal(0, _dialog.LastRating);
        Assert.Equal(0, _host.Runtime.Tasks.RunningSequences);
        Assert.Null(_manager.PendingTicket);
    }

    [Fact]
    public void After_a_rating_the_player_is_thanked_for_a_moment_with_the_stars_given()
    {
        _manager.TriggerReview();
        _host.Step(2);
        Press(View.stars[2]!);
        Press(View.submit!);
        _host.Step();

        Assert.False(_dialog.IsOpen);
        Assert.True(Presenter.ShowsThanks);
        Assert.True(View.thanks!.ActiveInHierarchy);
        Assert.False(View.ask!.ActiveInHierarchy);
        // Index 2 was pressed, so three images must carry the lit sprite.
        Assert.Equal(3, View.thanksStars.Count(s => s!.Sprite == View.starOn));
        Assert.True(_host.Runtime.UI().IsBlocked);

        _host.Time.TimeScale = 0f;                      // a paused game still sees the thanks go
        _host.StepSeconds(View.thanksSeconds + 0.1);
        Assert.False(Presenter.ShowsThanks);
        Assert.False(View.GameObject.ActiveSelf);
        Assert.False(_host.Runtime.UI().IsBlocked);
    }

    [Fact]
    public void A_press_on_the_thanks_or_escape_closes_it_early_and_a_new_request_asks_again()
    {
        // Both rounds run in one scene, so the second also proves that thanks closed early do not
        // stand in the way of the next request.
        foreach (bool byEscape in new[] { false, true })
        {
            _manager.TriggerReview();
            _host.Step(2);
            Press(View.stars[4]!);
            Press(View.submit!);
            _host.Step();
            Assert.True(Presenter.ShowsThanks);

            if (byEscape) { _host.Input.TapKey(Key.Escape); _host.Step(2); }
            else { Press(View.thanksClose!); _host.Step(); }
            Assert.False(Presenter.ShowsThanks);
            Assert.False(View.GameObject.ActiveSelf);
        }

        // A third request after two ratings must start from a clean question: stars unlit and
        // submit disabled until one is chosen.
        _manager.TriggerReview();
        _host.Step(2);
        Assert.True(View.ask!.ActiveInHierarchy);
        Assert.False(View.thanks!.ActiveInHierarchy);
        Assert.Equal(View.starOff, View.stars[0]!.GetComponent<UIImage>()!.Sprite);
        Assert.False(View.submit!.Interactable);
    }

    [Fact]
    public void The_dialog_is_drawn_above_the_ads()
    {
        _host.Scene.Instantiate(_host.Runtime.Content.LoadTemplate(TestAdPresenter.Template)!);
        _manager.TriggerReview();
        _host.Step(2);
        // The ad canvas was added first, so being last in the list is what places the dialog on
        // top.
        Assert.Same(View.GetComponent<Canvas>(), _host.Runtime.UI().Canvases[^1]);
    }

    [Fact]
    public void A_refused_request_shows_nothing_and_keeps_no_ticket()
    {
        _dialog.Available = false;
        _manager.TriggerReview();
        _host.Step(3);

        Assert.False(_dialog.IsOpen);
        Assert.Null(_manager.PendingTicket);
        Assert.Empty(_host.LogLines.Errors);
        // A refusal is an ordinary outcome: it leaves a log line but no error.
        Assert.True(_host.LogLines.Contains("review flow not offered"));
    }
}
