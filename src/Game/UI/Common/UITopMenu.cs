/*
 * Forwards each call to one part of the bar and stores no state of its own; a part whose reference
 * is null is skipped, so a bar may leave some out.
 */
using Tolvane.Engine;

namespace Tolvane.Common.UI;

/// <summary>The top bar: coins, level statistics, meters, daily reward and settings buttons.</summary>
public class UITopMenu : Component
{
    public UICoins? uiCoins;
    public GameObject? levelStats;
    public GameObject? meters;
    public GameObject? dailyRewardButton;
    public GameObject? settingsButton;

    public void Init() => uiCoins?.Init();
    public void ToggleLevelStats(bool value) => levelStats?.SetActive(value);
    public void ToggleDailyRewardButton(bool value) => dailyRewardButton?.SetActive(value);
    public void ToggleSettingsButton(bool value) => settingsButton?.SetActive(value);
    public void ToggleMeters(bool value) => meters?.SetActive(value);
}
