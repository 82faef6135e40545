using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The widgets of the test ads, laid out in their UI template; <see cref="TestAdPresenter"/> fills them.
/// "{0}" in a countdown text stands for the seconds left.</summary>
public sealed class TestAdView : Component
{
    public GameObject? banner;
    public GameObject? fullScreen;
    public UIImage? background;
    public UIText? title;
    public UIText? status;
    public UIPushButton? close;
    /// <summary>The cross on the close button, shown once the advertisement may be closed.</summary>
    public GameObject? closeIcon;
    /// <summary>The seconds left, shown on the close button until then.</summary>
    public UIText? countdown;

    public Color interstitialColor = new(0.09f, 0.24f, 0.43f, 1f);
    public Color rewardedColor = new(0.29f, 0.12f, 0.41f, 1f);
    public string interstitialTitle = "TEST INTERSTITIAL AD";
    public string rewardedTitle = "TEST REWARDED VIDEO";
    public string closeIn = "Close in {0}";
    public string rewardIn = "Reward in {0}";
    public string closable = "You may close this ad.";
    public string rewardEarned = "Reward earned! Close to collect.";
}
