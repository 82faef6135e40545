/*
 * Turns each analytics call into text whose first word tells the kind of call, so a test can check
 * kinds, values and order by comparing one list, as in "resource Source gold 50 Reward
 * day1_coins".
 */
namespace Tolvane.Game.Tests.Rewards;

/// <summary>Keeps every analytics call as one line of text, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Events { get; } = new();
    public void Initialize() => Events.Add("initialize");
    public void ProgressionEvent(ProgressionStatus status, string progression) => Events.Add($"progression {status} {progression}");
    public void DesignEvent(string eventName) => Events.Add($"design {eventName}");
    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Events.Add($"resource {flow} {currency} {amount} {itemType} {itemId}");
}
