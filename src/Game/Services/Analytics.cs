namespace Tolvane;

/// <summary>
/// Where the parts that move coins (win screen, shop, daily rewards) send their resource events.
/// The analytics listener installs the game's client when it wakes; until then events are counted
/// and dropped, as an analytics service does before it is started.
/// </summary>
public static class Analytics
{
    private static readonly DroppingClient NotStarted = new();

    public static IAnalyticsClient Client { get; private set; } = NotStarted;

    /// <summary>Events sent before any client was installed.</summary>
    public static int DroppedBeforeStart => NotStarted.Dropped;

    public static void Use(IAnalyticsClient client) => Client = client;

    private sealed class DroppingClient : IAnalyticsClient
    {
        public int Dropped;
        public void Initialize() { }
        public void ProgressionEvent(ProgressionStatus status, string progression) => Dropped++;
        public void DesignEvent(string eventName) => Dropped++;
        public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) => Dropped++;
    }
}
