using System.Text.Json.Serialization;
using Tolvane.Engine.Content;

namespace Tolvane;

/// <summary>When advertisements may be shown.</summary>
public sealed class AdConfig : DataAsset
{
    // The field keeps its historical spelling; the property is spelled right.
    [SerializeField] private int showInterstitalAdsAfterLevel = 6;
    [SerializeField] private int interstitialAdsTimeOutSec = 30;
    [SerializeField] private bool showBanner = true;

    public AdConfig() { }

    public AdConfig(int showInterstitialAdsAfterLevel, int interstitialAdsTimeOutSec, bool showBanner)
    {
        showInterstitalAdsAfterLevel = showInterstitialAdsAfterLevel;
        this.interstitialAdsTimeOutSec = interstitialAdsTimeOutSec;
        this.showBanner = showBanner;
    }

    /// <summary>Interstitials are possible only when the level progress is greater than this.</summary>
    [JsonIgnore] public int ShowInterstitialAdsAfterLevel => showInterstitalAdsAfterLevel;

    /// <summary>Least number of counted seconds between two interstitials.</summary>
    [JsonIgnore] public int InterstitialAdsTimeOutSec => interstitialAdsTimeOutSec;

    [JsonIgnore] public bool ShowBanner => showBanner;
}
