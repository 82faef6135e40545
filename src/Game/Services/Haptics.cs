namespace Tolvane;

public enum HapticImpact { Light, Medium, Heavy }

/// <summary>Haptic feedback as the game asks for it: short impacts, a global switch, and a stop.</summary>
public interface IHaptics
{
    /// <summary>The global switch, set from the haptics setting; off means impacts do nothing.</summary>
    bool Enabled { get; set; }
    void Impact(HapticImpact impact);
    /// <summary>Stops any feedback still running.</summary>
    void Stop();
}

/// <summary>
/// The game's haptics. The desktop boot installs <see cref="CameraShakeHaptics"/>; until something is
/// installed the switch is kept but impacts have nothing to drive.
/// </summary>
public static class Haptics
{
    public static IHaptics Current { get; private set; } = new NoDevice();

    /// <summary>Installs a haptics form, carrying the current switch over.</summary>
    public static void Use(IHaptics haptics)
    {
        haptics.Enabled = Current.Enabled;
        Current = haptics;
    }

    private sealed class NoDevice : IHaptics
    {
        public bool Enabled { get; set; } = true;
        public void Impact(HapticImpact impact) { }
        public void Stop() { }
    }
}
