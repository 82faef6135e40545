namespace Tolvane;

/// <summary>Timings and outcomes of the desktop test-ad provider, in real seconds.</summary>
public sealed class TestAdSettings
{
    public bool InitializationSucceeds { get; init; } = true;
    public double InitializationSeconds { get; init; } = 0.5;
    /// <summary>Time an advertisement takes to load, after start-up and after each one shown.</summary>
    public double LoadSeconds { get; init; } = 1.5;
    /// <summary>Countdown before an interstitial may be closed.</summary>
    public double InterstitialSeconds { get; init; } = 3;
    /// <summary>Length of a rewarded video; the reward comes at its end, then it may be closed.</summary>
    public double RewardedSeconds { get; init; } = 5;
}

public enum TestAdFormat { Interstitial, RewardedVideo }

/// <summary>The full-screen advertisement on show, as the presenter draws it.</summary>
public sealed class ShownTestAd
{
    internal ShownTestAd(TestAdFormat format, double seconds)
    {
        Format = format;
        SecondsLeft = seconds;
    }

    public TestAdFormat Format { get; }
    public double SecondsLeft { get; internal set; }
    public bool RewardGiven { get; internal set; }
    public bool CanClose => SecondsLeft <= 0;
}

/// <summary>
/// A local stand-in for an ad-mediation service in test mode: a banner, an interstitial and a
/// rewarded video that load after a short delay, show as placeholders with a countdown and a close
/// button, and report the real event kinds. "Loaded" is answered truthfully: only a loaded
/// advertisement that is not on show can be shown. It runs on the real time given to
/// <see cref="Tick"/>; <see cref="TestAdPresenter"/> ticks it, feeds it clicks and draws it.
/// Events are delivered from <see cref="Tick"/> and <see cref="PressClose"/>, never from a show call.
/// </summary>
public sealed class TestAdProvider : IAdMediationSdk
{
    private enum Stage { Idle, Initializing, Ready, Failed }

    private readonly TestAdSettings _settings;
    private readonly Queue<Action> _pending = new();
    private Stage _stage;
    private double _initLeft;
    private double _interstitialLoadLeft = -1, _rewardedLoadLeft = -1, _bannerLoadLeft = -1;
    private bool _interstitialLoaded, _rewardedLoaded, _bannerLoaded, _bannerRequested;

    private Action<bool, AdError?>? _onInitialized;
    private Action<AdEventKind, AdError?>? _onRewarded;
    private Action<AdEventKind, AdError?>? _onInterstitial;

    public TestAdProvider(TestAdSettings? settings = null) => _settings = settings ?? new TestAdSettings();

    public bool IsInitialized => _stage == Stage.Ready;
    public bool BannerVisible => _bannerRequested && _bannerLoaded;
    public ShownTestAd? Showing { get; private set; }

    public void SetInitializationHandler(Action<bool, AdError?> handler) => _onInitialized = handler;
    public void SetRewardedVideoEventHandler(Action<AdEventKind, AdError?> handler) => _onRewarded = handler;
    public void SetInterstitialEventHandler(Action<AdEventKind, AdError?> handler) => _onInterstitial = handler;

    public void Initialize()
    {
        if (_stage != Stage.Idle) return;
        _stage = Stage.Initializing;
        _initLeft = _settings.InitializationSeconds;
    }

    public bool IsInterstitialLoaded() => _interstitialLoaded && Showing is null;
    public bool IsRewardedVideoLoaded() => _rewardedLoaded && Showing is null;

    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded())
        {
            _pending.Enqueue(() => _onInterstitial?.Invoke(AdEventKind.AdError, NotReady("interstitial")));
            return;
        }
        _interstitialLoaded = false;
        Showing = new ShownTestAd(TestAdFormat.Interstitial, _settings.InterstitialSeconds);
        _pending.Enqueue(() => _onInterstitial?.Invoke(AdEventKind.AdOpened, null));
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoLoaded())
        {
            _pending.Enqueue(() => _onRewarded?.Invoke(AdEventKind.AdError, NotReady("rewarded video")));
            return;
        }
        _rewardedLoaded = false;
        Showing = new ShownTestAd(TestAdFormat.RewardedVideo, _settings.RewardedSeconds);
        _pending.Enqueue(() => _onRewarded?.Invoke(AdEventKind.AdOpened, null));
    }

    public void ShowBanner() => _bannerRequested = true;

    /// <summary>The player pressed the close button; ignored until the countdown has run out.</summary>
    public bool PressClose()
    {
        var ad = Showing;
        if (ad is null || !ad.CanClose) return false;
        Showing = null;
        Deliver();
        if (ad.Format == TestAdFormat.Interstitial)
        {
            _onInterstitial?.Invoke(AdEventKind.AdClosed, null);
            _interstitialLoadLeft = _settings.LoadSeconds;
        }
        else
        {
            _onRewarded?.Invoke(AdEventKind.AdClosed, null);
            _rewardedLoadLeft = _settings.LoadSeconds;
        }
        return true;
    }

    /// <summary>Advances loading and countdowns by <paramref name="realSeconds"/> and delivers due events.</summary>
    public void Tick(double realSeconds)
    {
        Deliver();
        if (_stage == Stage.Initializing && (_initLeft -= realSeconds) <= 0) FinishInitialization();
        if (_stage != Stage.Ready) return;

        _interstitialLoaded |= Loaded(ref _interstitialLoadLeft, realSeconds);
        _rewardedLoaded |= Loaded(ref _rewardedLoadLeft, realSeconds);
        _bannerLoaded |= Loaded(ref _bannerLoadLeft, realSeconds);

        var ad = Showing;
        if (ad is null) return;
        ad.SecondsLeft = Math.Max(0, ad.SecondsLeft - realSeconds);
        if (ad.Format == TestAdFormat.RewardedVideo && ad.CanClose && !ad.RewardGiven)
        {
            ad.RewardGiven = true;
            _onRewarded?.Invoke(AdEventKind.AdReward, null);
        }
    }

    private void FinishInitialization()
    {
        if (!_settings.InitializationSucceeds)
        {
            _stage = Stage.Failed;
            _onInitialized?.Invoke(false, new AdError(508, "test ads are switched off"));
            return;
        }
        _stage = Stage.Ready;
        _interstitialLoadLeft = _rewardedLoadLeft = _bannerLoadLeft = _settings.LoadSeconds;
        _onInitialized?.Invoke(true, null);
    }

    private static bool Loaded(ref double left, double seconds)
    {
        if (left < 0) return false;
        left -= seconds;
        if (left > 0) return false;
        left = -1;
        return true;
    }

    private AdError NotReady(string what) => _stage == Stage.Ready
        ? new AdError(509, $"no {what} is loaded")
        : new AdError(508, "the ad service is not initialised");

    private void Deliver()
    {
        while (_pending.TryDequeue(out var deliver)) deliver();
    }
}
