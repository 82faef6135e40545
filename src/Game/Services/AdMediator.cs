using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The game's thin layer over the ad-mediation service: initialises it, writes every advertisement
/// event to the log and turns the ones the game follows into its own events. When to show an
/// advertisement is the callers' business; they ask <see cref="Sdk"/> whether one is loaded and show it.
/// Without a service set before it wakes, it brings the desktop test-ad provider.
/// </summary>
public sealed class AdMediator : Component
{
    /// <summary>A rewarded video ended with a reward (true) or with an error (false).</summary>
    public static event Action<bool>? OnRewardedAd;
    public static event Action? OnRewardedAdClosed;
    public static event Action? OnInterstitialClosed;

    /// <summary>The ad-mediation service; set it before the component wakes to use another one.</summary>
    public IAdMediationSdk? Sdk { get; set; }

    protected override void Awake() => EnsureSdk();

    /// <summary>The game controller initialises the service while it is created itself, which can be
    /// before this component wakes (it sits earlier in the main scene): the default service is
    /// brought by whichever comes first.</summary>
    private void EnsureSdk()
    {
        if (Sdk is not null) return;
        var provider = new TestAdProvider();
        Sdk = provider;
        AddComponent<TestAdPresenter>().Provider = provider;
    }

    /// <summary>Starts the service; <paramref name="callback"/> receives its success flag when it is ready.</summary>
    public void Initialize(Action<bool>? callback)
    {
        EnsureSdk();
        if (Sdk is null)
        {
            Log.Error("[AdMediator] no ad-mediation service to initialise; advertisements stay off");
            callback?.Invoke(false);
            return;
        }
        Sdk.SetInitializationHandler((success, _) => callback?.Invoke(success));
        Sdk.Initialize();
        Sdk.SetRewardedVideoEventHandler(RewardVideoDelegate);
        Sdk.SetInterstitialEventHandler(InterstitialAdDelegate);
    }

    private static string NameOf(AdEventKind kind) => Enum.IsDefined(kind) ? kind.ToString() : ((int)kind).ToString();

    internal void RewardVideoDelegate(AdEventKind kind, AdError? error)
    {
        Log.Info("[AdMediator] RewardVideoDelegate:" + NameOf(kind) + "\n" + error);
        switch (kind)
        {
            case AdEventKind.AdOpened:
                Log.Info("[AdMediator] Reward video ad has shown successful.");
                break;
            case AdEventKind.AdClosed:
                Log.Info("[AdMediator] Reward video ad has been closed.");
                OnRewardedAdClosed?.Invoke();
                break;
            case AdEventKind.AdReward:
                Log.Info("[AdMediator] Reward video ad reward, give rewards to the player.");
                OnRewardedAd?.Invoke(true);
                break;
            case AdEventKind.AdError:
                Log.Info("[AdMediator] Reward video ad error, " + error);
                OnRewardedAd?.Invoke(false);
                break;
        }
    }

    internal void InterstitialAdDelegate(AdEventKind kind, AdError? error)
    {
        Log.Info("[AdMediator] InterstitialAdDelegate:" + NameOf(kind) + "\n" + error);
        switch (kind)
        {
            case AdEventKind.AdError:
                Log.Info("[AdMediator] Interstital ad error, " + error);
                break;
            case AdEventKind.AdOpened:
                Log.Info("[AdMediator] Interstital ad has been shown.");
                break;
            case AdEventKind.AdClosed:
                Log.Info("[AdMediator] Interstital ad has been closed.");
                OnInterstitialClosed?.Invoke();
                break;
        }
    }
}
