using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// Haptics on the desktop: an impact is a short shake of the main camera, stronger for heavier
/// impacts, and nothing at all while the haptics setting is off.
/// </summary>
public sealed class CameraShakeHaptics(Scene scene) : IHaptics
{
    public const float ShakeSeconds = 0.15f;

    private bool _enabled = true;

    /// <summary>Switching off also ends a shake in progress.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Stop();
        }
    }

    public static float AmplitudeOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => 0.03f,
        HapticImpact.Medium => 0.06f,
        _ => 0.12f,
    };

    public void Impact(HapticImpact impact)
    {
        if (!Enabled) return;
        var camera = Camera.Main(scene);
        if (camera is null) return;   // between scenes there is no camera to shake
        var shake = camera.GetComponent<CameraShake>() ?? camera.AddComponent<CameraShake>();
        shake.Shake(AmplitudeOf(impact), ShakeSeconds);
    }

    public void Stop()
    {
        foreach (var shake in scene.FindObjectsOfType<CameraShake>()) shake.Stop();
    }
}
