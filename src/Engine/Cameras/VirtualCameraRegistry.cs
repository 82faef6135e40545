using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Cameras;

/// <summary>
/// The enabled virtual cameras of one runtime, in the order they were switched on, so the brain
/// can pick the live one without searching the scene each frame.
/// </summary>
public sealed class VirtualCameraRegistry
{
    private static readonly ConditionalWeakTable<Runtime, VirtualCameraRegistry> ByRuntime = new();
    private readonly List<VirtualCamera> _enabled = new();
    private long _nextActivation;

    public static VirtualCameraRegistry For(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new VirtualCameraRegistry());

    public IReadOnlyList<VirtualCamera> Enabled => _enabled;

    internal long Register(VirtualCamera camera)
    {
        if (!_enabled.Contains(camera)) _enabled.Add(camera);
        return ++_nextActivation;
    }

    internal void Unregister(VirtualCamera camera) => _enabled.Remove(camera);

    /// <summary>The camera the brain shows: highest priority; among equals, the one switched on last.</summary>
    public VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        foreach (var c in _enabled)
        {
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.ActivationOrder > best.ActivationOrder))
                best = c;
        }
        return best;
    }
}
