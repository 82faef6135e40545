using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Runs the desktop test-ad provider in the frame loop: counts its time in real seconds (ads play
/// on while the game is paused), shows its banner and full-screen advertisements with the game's UI
/// kit, and presses its close button when the player does (or presses Escape) once it may be closed.
/// </summary>
public sealed class TestAdPresenter : OverlayPresenter<TestAdView>
{
    public const string Template = "Prefabs/UI/TestAds";

    /// <summary>The provider to run; it may be set after the component is already enabled.</summary>
    public TestAdProvider? Provider { get; set; }

    protected override string ViewTemplate => Template;

    protected override bool IsShown => Provider is { BannerVisible: true } or { Showing: not null };

    /// <summary>True while a full-screen advertisement covers the game; the game's input should wait.</summary>
    public override bool CoversScreen => Provider?.Showing is not null;

    protected override void Tick(float realSeconds)
    {
        Provider?.Tick(realSeconds);
        HoldGameTime(CoversScreen);
    }

    protected override void Bind(TestAdView view)
    {
        if (view.close is not null) view.close.Clicked += CloseIfAllowed;
    }

    protected override void OnBack() => CloseIfAllowed();

    private void CloseIfAllowed()
    {
        if (Provider?.Showing is { CanClose: true }) Provider.PressClose();
    }

    protected override void Refresh(TestAdView view)
    {
        if (Provider is null) return;
        view.banner?.SetActive(Provider.BannerVisible);
        var ad = Provider.Showing;
        view.fullScreen?.SetActive(ad is not null);
        if (ad is null) return;

        bool rewarded = ad.Format == TestAdFormat.RewardedVideo;
        if (view.background is not null) view.background.Color = rewarded ? view.rewardedColor : view.interstitialColor;
        if (view.title is not null) view.title.Text = rewarded ? view.rewardedTitle : view.interstitialTitle;
        string seconds = ((int)Math.Ceiling(ad.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        if (view.status is not null)
            view.status.Text = ad.CanClose
                ? rewarded ? view.rewardEarned : view.closable
                : (rewarded ? view.rewardIn : view.closeIn).Replace("{0}", seconds);
        view.closeIcon?.SetActive(ad.CanClose);
        if (view.countdown is not null)
        {
            view.countdown.GameObject.SetActive(!ad.CanClose);
            view.countdown.Text = seconds;
        }
        if (view.close is not null) view.close.Interactable = ad.CanClose;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        HoldGameTime(false);
    }

    private bool _holdingTime;
    private float _timeScaleBefore = 1f;

    /// <summary>A phone leaves the game while a full-screen ad plays; here the game's time stands
    /// still instead, so a level started behind an interstitial is not lost before the player sees it.</summary>
    private void HoldGameTime(bool covered)
    {
        if (covered && !_holdingTime)
        {
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            _holdingTime = true;
        }
        else if (!covered && _holdingTime)
        {
            // Whatever paused the game meanwhile keeps its say; only our own freeze is undone.
            if (Time.TimeScale == 0f) Time.TimeScale = _timeScaleBefore;
            _holdingTime = false;
        }
    }
}
