namespace Tolvane.Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour (multiplied with the texture), an emission colour added on
/// top of the lighting, and an optional texture file under the content folder. Plain data: the
/// window renderer turns it into GPU state when it draws, so headless code can read and tint it.
/// </summary>
public class Material
{
    public string name = "Material";
    public Color color = Color.White;
    public Color emissionColor = Color.Black;

    /// <summary>Image file relative to the content folder, or null for an untextured surface.</summary>
    public string? texture;

    public Material() { }

    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    public Color Color { get => color; set => color = value; }
    public Color EmissionColor { get => emissionColor; set => emissionColor = value; }

    /// <summary>
    /// Sets a colour by the property names content and tinting code use: "_Color" and
    /// "_BaseColor" are the main colour, "_EmissionColor" the emission. An unknown name is
    /// reported by returning false, so the caller can log it.
    /// </summary>
    public bool SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color" or "_BaseColor" or "color": color = value; return true;
            case "_EmissionColor" or "emissionColor": emissionColor = value; return true;
            default: return false;
        }
    }

    public Color GetColor(string property) => property is "_EmissionColor" or "emissionColor" ? emissionColor : color;

    /// <summary>A copy that can be tinted without touching this one.</summary>
    public virtual Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material '{name}' {color}";
}

/// <summary>A sky drawn as a vertical gradient behind everything, from the top of the screen to the bottom.</summary>
public sealed class SkyMaterial : Material
{
    public Color topColor = new(0.35f, 0.62f, 0.95f);
    public Color bottomColor = new(0.85f, 0.93f, 1f);

    public SkyMaterial() => name = "Sky";

    public SkyMaterial(Color top, Color bottom, string name = "Sky")
    {
        topColor = top;
        bottomColor = bottom;
        color = top;
        this.name = name;
    }

    public override Material Clone() => (SkyMaterial)MemberwiseClone();
}
