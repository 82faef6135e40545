namespace Tolvane;

/// <summary>The advertisement event kinds as the ad-mediation service reports them, with its codes.</summary>
public enum AdEventKind
{
    AdError = -1,
    AdOpened = 1001,
    AdClosed = 1002,
    AdReward = 2001,
}

/// <summary>What went wrong with an advertisement; absent for events that are no error.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"ErrorCode {Code}: {Message}";
}

/// <summary>
/// The ad-mediation service as the game calls it. Every call returns at once; outcomes arrive later
/// through the handlers. One handler of each kind: a later set replaces the earlier one.
/// All calls use the service's default placements.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Called once when initialisation ends, with a success flag and the error (if any).</summary>
    void SetInitializationHandler(Action<bool, AdError?> handler);
    void Initialize();
    void SetRewardedVideoEventHandler(Action<AdEventKind, AdError?> handler);
    void SetInterstitialEventHandler(Action<AdEventKind, AdError?> handler);
    /// <summary>True only when an interstitial can be shown at once.</summary>
    bool IsInterstitialLoaded();
    void ShowInterstitial();
    /// <summary>True only when a rewarded video can be shown at once.</summary>
    bool IsRewardedVideoLoaded();
    void ShowRewardedVideo();
    /// <summary>Shows the banner at its default place; the game never hides it.</summary>
    void ShowBanner();
}
