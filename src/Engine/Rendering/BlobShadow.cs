using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under a character: cheaper than real shadows on a software
/// renderer, and enough to show where a jumping figure will land. It shrinks and fades as the
/// object rises above <see cref="groundHeight"/>, and vanishes above <see cref="fadeHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.5f;
    public float opacity = 0.45f;
    public float groundHeight;
    public float fadeHeight = 4f;

    /// <summary>Where and how dark the disc is drawn this frame; alpha 0 when it should not show.</summary>
    public (Vector3 Center, float Radius, float Alpha) Footprint()
    {
        var p = Transform.Position;
        float height = p.Y - groundHeight;
        if (height < -0.05f || fadeHeight <= 0) return (p, 0f, 0f);
        float k = 1f - Mathf.Clamp01(height / fadeHeight);
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return (new Vector3(p.X, groundHeight + 0.01f, p.Z), radius * scale * (0.5f + 0.5f * k), opacity * k);
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Shadows, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Shadows.Remove(this);
}
