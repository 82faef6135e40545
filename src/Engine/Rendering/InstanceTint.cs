using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Packs a copy's colour and glow into the spare last column of its row-vector model matrix (an
/// affine one has 0, 0, 0, 1 there), so every plain shape, glowing or not, joins its shape's
/// instanced draw. Red, green and blue go 8 bits each into one float (24 bits, which a float holds
/// exactly); the instanced vertex shader unpacks them.
/// </summary>
public static class InstanceTint
{
    public static void Pack(ref Matrix4x4 model, Color color, Color emission)
    {
        model.M14 = PackRgb(color);
        model.M24 = Math.Clamp(float.IsFinite(color.A) ? color.A : 1f, 0f, 1f);
        model.M34 = PackRgb(emission);
        model.M44 = 1f;
    }

    public static float PackRgb(Color c) => Byte(c.R) * 65536f + Byte(c.G) * 256f + Byte(c.B);

    /// <summary>What the shader reads back from <see cref="PackRgb"/>, for checking the packing.</summary>
    public static Color UnpackRgb(float packed)
    {
        float r = MathF.Floor(packed / 65536f);
        float g = MathF.Floor((packed - r * 65536f) / 256f);
        return new Color(r / 255f, g / 255f, (packed - r * 65536f - g * 256f) / 255f, 1f);
    }

    private static float Byte(float channel) =>
        float.IsFinite(channel) ? MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f) : 0f;
}
