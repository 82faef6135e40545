/*
 * Compares screen width to height in Awake and every Update, and raises the static event only when
 * the stored orientation changes; that starts as Unknown, so the first shape found is reported
 * too.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>Watches the screen's shape and reports when it turns between portrait and landscape.</summary>
public class DeviceOrientation : Component
{
    public enum Orientation { Unknown = 0, Portrait = 1, LandscapeLeft = 3 }

    private Orientation _deviceOrientation = Orientation.Unknown;

    /// <summary>
    /// Static, so it holds its subscribers until they unsubscribe.
    /// </summary>
    public static event Action<Orientation>? OnDeviceOrientationChanged;

    public Orientation Current => _deviceOrientation;

    protected override void Awake() => DetectDeviceOrientation();
    protected override void Update() => DetectDeviceOrientation();

    public Orientation DetectDeviceOrientation()
    {
        var input = Runtime.Input;
        float aspect = input.ScreenWidth / (float)input.ScreenHeight;
        if (aspect > 1 && _deviceOrientation != Orientation.LandscapeLeft)
        {
            // Stored before the event is raised, so handlers reading Current see the new value.
            _deviceOrientation = Orientation.LandscapeLeft;
            OnDeviceOrientationChanged?.Invoke(_deviceOrientation);
        }
        else if (aspect <= 1 && _deviceOrientation != Orientation.Portrait)
        {
            // A square screen, aspect exactly 1, counts as portrait.
            _deviceOrientation = Orientation.Portrait;
            OnDeviceOrientationChanged?.Invoke(_deviceOrientation);
        }
        return _deviceOrientation;
    }
}
