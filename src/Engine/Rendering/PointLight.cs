using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A small warm light (a street lamp) that lights what is near it and fades to nothing at
/// <see cref="range"/> metres. Only the few nearest where the camera looks are drawn in a frame
/// (see <see cref="LitShader.MaxPointLights"/>). With <see cref="glowSize"/> above 0 a soft
/// glow is drawn round it, facing the camera.
/// </summary>
public sealed class PointLight : Component
{
    public Color color = new(1f, 0.8f, 0.5f);
    public float intensity = 1f;
    public float range = 5f;

    /// <summary>Metres across the glow drawn round the light; 0 for none.</summary>
    public float glowSize;
    public float glowOpacity = 0.6f;

    public Vector3 Position => Transform.Position;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).PointLights, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).PointLights.Remove(this);
}
