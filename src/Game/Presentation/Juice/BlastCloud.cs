using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// Makes the blast's cloud as thick as the blast is strong: the puffs its effects stream out come
/// faster for a bigger blast (their size already grows with the sphere's scale).
/// </summary>
public class BlastCloud : Component
{
    /// <summary>Stream rate at power 0, as a share of the effect's own; power 1 gives 1 + this.</summary>
    public float thinnest = 0.4f;

    protected override void Start()
    {
        float power = Math.Clamp(GetComponent<FartSphere>()?.Power ?? 1f, 0f, 1f);
        float density = thinnest + power;
        foreach (var cloud in GetComponentsInChildren<ParticleBurst>())
            cloud.settings.ratePerSecond *= density;
    }
}
