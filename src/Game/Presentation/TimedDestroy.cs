using Tolvane.Engine;

namespace Tolvane;

/// <summary>Removes its object a while after it appears: for effects the game spawns without a
/// lifetime of their own, such as the smoke puff of a destroyed block.</summary>
public class TimedDestroy : Component
{
    public float seconds = 2f;

    protected override void Start()
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            Log.Error($"TimedDestroy on '{Name}': {seconds} s is not a usable delay, using 2 s");
            seconds = 2f;
        }
        Scene!.Destroy(GameObject, seconds);
    }
}
