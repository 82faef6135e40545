using Tolvane.Engine;

namespace Tolvane;

/// <summary>Stops and restarts game time.</summary>
public class TimeManager : Component
{
    public void Pause() => Time.TimeScale = 0f;
    public void Resume() => Time.TimeScale = 1f;
}
