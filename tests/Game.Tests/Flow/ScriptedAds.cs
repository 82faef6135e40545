namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// An ad-mediation service a test drives by hand: it says "loaded" only when told to, records every
/// command, and delivers reward and close events when the test calls for them.
/// </summary>
public sealed class ScriptedAds : IAdMediationSdk
{
    private Action<bool, AdError?>? _onInitialized;
    private Action<AdEventKind, AdError?>? _onRewarded;
    private Action<AdEventKind, AdError?>? _onInterstitial;

    public bool InitializationSucceeds { get; set; } = true;
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }

    /// <summary>Commands received, in order ("Initialize", "ShowBanner", "ShowInterstitial", "ShowRewardedVideo").</summary>
    public List<string> Commands { get; } = new();

    public int Count(string command) => Commands.Count(c => c == command);

    public void SetInitializationHandler(Action<bool, AdError?> handler) => _onInitialized = handler;
    public void SetRewardedVideoEventHandler(Action<AdEventKind, AdError?> handler) => _onRewarded = handler;
    public void SetInterstitialEventHandler(Action<AdEventKind, AdError?> handler) => _onInterstitial = handler;

    public void Initialize()
    {
        Commands.Add("Initialize");
        _onInitialized?.Invoke(InitializationSucceeds, InitializationSucceeds ? null : new AdError(508, "scripted failure"));
    }

    public bool IsInterstitialLoaded() => InterstitialReady;
    public bool IsRewardedVideoLoaded() => RewardedReady;

    public void ShowInterstitial()
    {
        Commands.Add("ShowInterstitial");
        InterstitialReady = false;
    }

    public void ShowRewardedVideo()
    {
        Commands.Add("ShowRewardedVideo");
        RewardedReady = false;
    }

    public void ShowBanner() => Commands.Add("ShowBanner");

    /// <summary>The rewarded video ends: with its reward, or with an error.</summary>
    public void FinishRewarded(bool earned) =>
        _onRewarded?.Invoke(earned ? AdEventKind.AdReward : AdEventKind.AdError, earned ? null : new AdError(509, "scripted error"));

    public void CloseRewarded() => _onRewarded?.Invoke(AdEventKind.AdClosed, null);

    public void CloseInterstitial() => _onInterstitial?.Invoke(AdEventKind.AdClosed, null);
}
