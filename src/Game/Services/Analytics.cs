namespace Tolvane;

/// <summary>
/// Where the parts that move coins (win screen, shop, daily rewards) send their resource events.
/// <see cref="Client"/> is always the same object, which passes events on to the client the
/// analytics listener installs when it wakes, so a part may keep it from before that moment. Events
/// sent while no client is installed are counted and dropped, as an analytics service does before
/// it is started.
/// </summary>
public static class Analytics
{
    private static readonly Forwarder Shared = new();

    public static IAnalyticsClient Client => Shared;

    /// <summary>Events sent while no client was installed.</summary>
    public static int Dropped => Shared.Dropped;

    public static void Use(IAnalyticsClient client)
    {
        if (!ReferenceEquals(client, Shared)) Shared.Target = client;
    }

    private sealed class Forwarder : IAnalyticsClient
    {
        public IAnalyticsClient? Target;
        public int Dropped;

        public void Initialize() => Target?.Initialize();

        public void ProgressionEvent(ProgressionStatus status, string progression)
        {
            if (Target is null) Dropped++;
            else Target.ProgressionEvent(status, progression);
        }

        public void DesignEvent(string eventName)
        {
            if (Target is null) Dropped++;
            else Target.DesignEvent(eventName);
        }

        public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
        {
            if (Target is null) Dropped++;
            else Target.ResourceEvent(flow, currency, amount, itemType, itemId);
        }
    }
}
