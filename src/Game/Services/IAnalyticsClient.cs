namespace Tolvane;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Whether coins came into the player's purse (source) or left it (sink).</summary>
public enum ResourceFlow { Source, Sink }

/// <summary>
/// The analytics service as the game uses it: fire-and-forget events, no result looked at.
/// </summary>
public interface IAnalyticsClient
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression);
    void DesignEvent(string eventName);
    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
}
