namespace Tolvane.Engine;

/// <summary>The UTC wall clock in 100-ns ticks since 0001-01-01 00:00 UTC.</summary>
public interface IUtcClock
{
    long UtcTicks { get; }
}

public sealed class SystemUtcClock : IUtcClock
{
    public long UtcTicks => DateTime.UtcNow.Ticks;
}

/// <summary>A clock that only moves when told; tests and bots use it.</summary>
public sealed class ManualUtcClock : IUtcClock
{
    public ManualUtcClock(long ticks) => UtcTicks = ticks;
    public ManualUtcClock(DateTime utc) => UtcTicks = utc.Ticks;
    public long UtcTicks { get; set; }
    public void Advance(TimeSpan span) => UtcTicks += span.Ticks;
}
