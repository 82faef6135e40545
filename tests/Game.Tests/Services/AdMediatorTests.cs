/*
 * Plays test ads through a headless host and checks which events the mediator raises, what it logs
 * and how the ads affect game time and input. StartAds puts a mediator in the scene and starts it,
 * but the outcome arrives only when frames run, and an ad can be shown only after it has had time
 * to load. Tests therefore step the host, show an ad through the provider, and close it with a
 * click or the Escape key. The start-up callback and the static events all write to _events, so
 * one list shows their order.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Services;

/// <summary>
/// The ad mediator over the desktop test-ad provider, driven through the frame loop and the
/// pointer as a player would. The mediator's events are process-wide, so these run apart.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class AdMediatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// The delegates are kept in fields so that Dispose removes the very instances the constructor
    /// added; a lambda written again there would not match and the handler would stay attached.
    /// </summary>
    private readonly Action<bool> _onRewarded;
    private readonly Action _onRewardedClosed, _onInterstitialClosed;
    private AdMediator? _mediator;

    public AdMediatorTests()
    {
        _onRewarded = rewarded => _events.Add($"OnRewardedAd({rewarded})");
        _onRewardedClosed = () => _events.Add("OnRewardedAdClosed");
        _onInterstitialClosed = () => _events.Add("OnInterstitialClosed");
        AdMediator.OnRewardedAd += _onRewarded;
        AdMediator.OnRewardedAdClosed += _onRewardedClosed;
        AdMediator.OnInterstitialClosed += _onInterstitialClosed;
    }

    public void Dispose()
    {
        // Handlers come off before the host is disposed, so nothing raised during its shutdown is
        // recorded.
        AdMediator.OnRewardedAd -= _onRewarded;
        AdMediator.OnRewardedAdClosed -= _onRewardedClosed;
        AdMediator.OnInterstitialClosed -= _onInterstitialClosed;
        _host.Dispose();
    }

    /// <summary>
    /// Without settings the mediator brings its own provider and presenter. With settings both are
    /// supplied here, before Initialize, and the presenter must be given the same provider instance
    /// as the mediator or it would not follow the ads being shown.
    /// </summary>
    private (AdMediator mediator, TestAdProvider provider) StartAds(TestAdSettings? settings = null)
    {
        var obj = new GameObject("Ads");
        var mediator = obj.AddComponent<AdMediator>();
        if (settings is not null)
        {
            var custom = new TestAdProvider(settings);
            mediator.Sdk = custom;
            obj.AddComponent<TestAdPresenter>().Provider = custom;
        }
        _host.Scene.Add(obj);
        _mediator = mediator;
        mediator.Initialize(ok => _events.Add($"initialized {ok}"));
        // Sdk is read after Initialize, when the mediator's own provider is in place as well.
        return (mediator, (TestAdProvider)mediator.Sdk!);
    }

    /// <summary>
    /// Needs StartAds to have run and the presenter to have built its view. It aims at the button's
    /// place on screen, so a button that is not yet active gets the click without closing the ad.
    /// </summary>
    private void ClickClose() => Click(((AdMediator)_mediator!).GetComponent<TestAdPresenter>()!.View!.close!.GameObject);

    /// <summary>
    /// The click is only input until a frame handles it, hence the step.
    /// </summary>
    private void Click(GameObject widget)
    {
        _host.Input.Click(_host.Runtime.UI().ScreenRectOf(widget).Center);
        _host.Step();
    }

    /// <summary>
    /// Keeps the mediator's lines alone, so messages from other parts of the host cannot disturb
    /// the comparisons.
    /// </summary>
    private IEnumerable<string> AdLogLines() =>
        _host.LogLines.Entries.Select(e => e.Message).Where(m => m.StartsWith("[AdMediator]"));

    [Fact]
    public void A_rewarded_video_watched_to_the_end_logs_and_raises_opened_reward_closed_in_order()
    {
        var (_, provider) = StartAds();
        Assert.False(provider.IsRewardedVideoLoaded());
        // After 0.6 seconds start-up has finished but loading has not; another 1.6 seconds are
        // enough for the load.
        _host.StepSeconds(0.6);
        Assert.Equal(new[] { "initialized True" }, _events);
        Assert.False(provider.IsRewardedVideoLoaded());   // loading takes a moment
        _host.StepSeconds(1.6);
        Assert.True(provider.IsRewardedVideoLoaded());

        provider.ShowRewardedVideo();
        _host.Step();
        // Showing uses up the loaded video, so another has to load before the next show.
        Assert.False(provider.IsRewardedVideoLoaded());
        ClickClose();                                    // too early: the close button is not there yet
        Assert.NotNull(provider.Showing);
        _host.StepSeconds(5.1);
        ClickClose();

        Assert.Null(provider.Showing);
        Assert.Equal(new[] { "initialized True", "OnRewardedAd(True)", "OnRewardedAdClosed" }, _events);
        // Each callback logs the raw event first and then what was made of it. Opening is logged
        // but raises no event, which is why _events has no entry for it.
        Assert.Equal(new[]
        {
            "[AdMediator] RewardVideoDelegate:AdOpened\n",
            "[AdMediator] Reward video ad has shown successful.",
            "[AdMediator] RewardVideoDelegate:AdReward\n",
            "[AdMediator] Reward video ad reward, give rewards to the player.",
            "[AdMediator] RewardVideoDelegate:AdClosed\n",
            "[AdMediator] Reward video ad has been closed.",
        }, AdLogLines());

        _host.StepSeconds(1.6);
        Assert.True(provider.IsRewardedVideoLoaded());   // the next one has loaded
    }

    [Fact]
    public void Game_time_stands_still_while_an_ad_covers_the_window_and_runs_on_after_it()
    {
        var (_, provider) = StartAds(new TestAdSettings { InitializationSeconds = 0, LoadSeconds = 0.5, InterstitialSeconds = 1 });
        _host.StepSeconds(0.6);
        // Half speed, not 1, shows that closing the ad restores the earlier scale and does not
        // just reset it.
        _host.Time.TimeScale = 0.5f;
        provider.ShowInterstitial();
        _host.Step(2);
        Assert.Equal(0f, _host.Time.TimeScale);
        double gameTime = _host.Time.GameTimeExact;
        // The ad's one-second countdown must run on while game time stands still, otherwise Escape
        // could not close the ad afterwards.
        _host.StepSeconds(1.1);
        Assert.Equal(gameTime, _host.Time.GameTimeExact);
        _host.Input.TapKey(Engine.Input.Key.Escape);
        _host.Step(2);
        Assert.Null(provider.Showing);
        Assert.Equal(0.5f, _host.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_raises_only_its_close_and_an_ad_not_loaded_reports_an_error()
    {
        var (_, provider) = StartAds(new TestAdSettings { InitializationSeconds = 0, LoadSeconds = 0.5, InterstitialSeconds = 1 });
        // No frame has run since Initialize, so the error says that the service is not
        // initialised. It is logged only; the event list below has no entry for it.
        provider.ShowInterstitial();                      // nothing loaded yet
        _host.Step();
        _host.StepSeconds(0.6);
        Assert.True(provider.IsInterstitialLoaded());
        provider.ShowInterstitial();
        _host.StepSeconds(1.1);
        _host.Input.TapKey(Engine.Input.Key.Escape);
        _host.Step();

        Assert.Equal(new[] { "initialized True", "OnInterstitialClosed" }, _events);
        Assert.Equal(new[]
        {
            "[AdMediator] InterstitialAdDelegate:AdError\nErrorCode 508: the ad service is not initialised",
            "[AdMediator] Interstital ad error, ErrorCode 508: the ad service is not initialised",
            "[AdMediator] InterstitialAdDelegate:AdOpened\n",
            "[AdMediator] Interstital ad has been shown.",
            "[AdMediator] InterstitialAdDelegate:AdClosed\n",
            "[AdMediator] Interstital ad has been closed.",
        }, AdLogLines());
    }

    [Fact]
    public void A_failed_start_reports_false_and_nothing_ever_loads()
    {
        var (_, provider) = StartAds(new TestAdSettings { InitializationSucceeds = false, InitializationSeconds = 0.1 });
        // The banner is asked for before the failure is known, and it must still not appear later.
        provider.ShowBanner();
        _host.StepSeconds(3);
        Assert.Equal(new[] { "initialized False" }, _events);
        Assert.False(provider.IsInterstitialLoaded() || provider.IsRewardedVideoLoaded() || provider.BannerVisible);

        provider.ShowRewardedVideo();
        _host.Step();
        // A rewarded video that cannot be shown still answers with False, so a caller waiting for
        // the reward hears back; no close event follows.
        Assert.Equal(new[] { "initialized False", "OnRewardedAd(False)" }, _events);
    }

    [Fact]
    public void The_built_in_provider_shows_its_ads_on_a_canvas_of_its_own_while_its_object_lives()
    {
        var (mediator, provider) = StartAds();
        provider.ShowBanner();
        _host.StepSeconds(2.2);
        var presenter = mediator.GetComponent<TestAdPresenter>()!;
        var view = presenter.View!;
        Assert.True(view.banner!.ActiveInHierarchy);
        Assert.False(view.fullScreen!.ActiveInHierarchy);
        Assert.False(presenter.CoversScreen);

        provider.ShowInterstitial();
        // Half a second in, the countdown still reads 3 and the close button is inactive. Three
        // more seconds, 3.5 in all, take it past the end.
        _host.StepSeconds(0.5);
        Assert.True(view.fullScreen.ActiveInHierarchy);
        Assert.Equal("TEST INTERSTITIAL AD", view.title!.Text);
        Assert.Equal("Close in 3", view.status!.Text);
        Assert.Equal("3", view.countdown!.Text);
        Assert.False(view.closeIcon!.ActiveInHierarchy);
        Assert.False(view.close!.Interactable);
        _host.StepSeconds(3);
        Assert.Equal("You may close this ad.", view.status.Text);
        Assert.True(view.closeIcon.ActiveInHierarchy);
        Assert.False(view.countdown.GameObject.ActiveInHierarchy);

        // The canvas is fetched while the view still exists, so its removal can be checked after
        // the mediator's object is destroyed.
        var canvas = view.GetComponent<Canvas>()!;
        Assert.Contains(canvas, _host.Runtime.UI().Canvases);
        _host.Scene.Destroy(mediator.GameObject);
        _host.Step();
        Assert.DoesNotContain(canvas, _host.Runtime.UI().Canvases);
        Assert.Empty(_host.LogLines.Errors);
    }

    [Fact]
    public void While_an_ad_covers_the_screen_only_its_own_close_button_takes_the_pointer()
    {
        var game = _host.Scene.CreateObject("Game UI");
        game.AddComponent<Canvas>().SortOrder = 10;
        var under = _host.Scene.CreateObject("Everywhere", game.Transform);
        under.AddComponent<UIImage>();
        int gameClicks = 0;
        under.AddComponent<UIPushButton>().Clicked += () => gameClicks++;

        var (_, provider) = StartAds(new TestAdSettings { InitializationSeconds = 0, LoadSeconds = 0.2, InterstitialSeconds = 1 });
        _host.StepSeconds(0.4);
        // This first click proves that the game's button reacts, so an unchanged count later means
        // that the ad held the click back.
        Click(under);
        Assert.Equal(1, gameClicks);                     // nothing over the game yet

        provider.ShowInterstitial();
        _host.StepSeconds(1.2);
        ClickClose();

        Assert.Null(provider.Showing);
        Assert.Equal(1, gameClicks);
        Assert.Contains("OnInterstitialClosed", _events);
        Click(under);
        Assert.Equal(2, gameClicks);                     // the game has the pointer back
    }

    [Fact]
    public void Events_the_handlers_do_not_know_are_only_logged()
    {
        var (mediator, _) = StartAds();
        // A reward has no meaning for the interstitial handler, so the raw line is logged with no
        // second line after it.
        mediator.InterstitialAdDelegate(AdEventKind.AdReward, null);
        // 3000 has no name in the enum, so it is printed as a number. A given error adds its code
        // and text after the line break, where null adds nothing.
        mediator.RewardVideoDelegate((AdEventKind)3000, new AdError(7, "odd"));

        Assert.Empty(_events);   // no frame has run, so not even the start-up callback
        Assert.Equal(new[]
        {
            "[AdMediator] InterstitialAdDelegate:AdReward\n",
            "[AdMediator] RewardVideoDelegate:3000\nErrorCode 7: odd",
        }, AdLogLines());
    }
}
