using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under a character: cheaper than real shadows on a software
/// renderer, and enough to show where a jumping figure will land. The ground is the first solid
/// collider straight below (so a figure on a raised stage keeps its shadow), or
/// <see cref="groundHeight"/> when nothing is found. The disc shrinks and fades as the object rises
/// above the ground, and vanishes at <see cref="fadeHeight"/> above it.
/// </summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.5f;
    public float opacity = 0.45f;
    public float groundHeight;
    public float fadeHeight = 4f;

    /// <summary>Look for the ground with a ray each frame; off keeps the shadow at <see cref="groundHeight"/>.</summary>
    public bool findGround = true;

    private float? _foundGround;

    /// <summary>Height of the ground under the object as last found, or <see cref="groundHeight"/>.</summary>
    public float GroundUnder => _foundGround ?? groundHeight;

    protected internal override void LateUpdate()
    {
        _foundGround = null;
        if (!findGround) return;
        // From just above the feet, so the character's own body (which the ray starts inside) is not the ground.
        var origin = Transform.Position + new Vector3(0, 0.2f, 0);
        if (Runtime.Physics.Raycast(origin, -Vector3.UnitY, fadeHeight + 0.2f, out var hit))
            _foundGround = hit.Point.Y;
    }

    /// <summary>Where and how dark the disc is drawn this frame; alpha 0 when it should not show.</summary>
    public (Vector3 Center, float Radius, float Alpha) Footprint()
    {
        var p = Transform.Position;
        float ground = GroundUnder;
        float height = p.Y - ground;
        if (height < -0.05f || fadeHeight <= 0) return (p, 0f, 0f);
        float k = 1f - Mathf.Clamp01(height / fadeHeight);
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return (new Vector3(p.X, ground + 0.01f, p.Z), radius * scale * (0.5f + 0.5f * k), opacity * k);
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Shadows, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Shadows.Remove(this);
}
