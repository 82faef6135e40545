using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A rectangle of an image file in content, drawn by the UI and as world sprites. The texture is
/// loaded by the window host's renderer on first draw; headless code only reads the numbers.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string texturePath, float x, float y, float width, float height)
    {
        Name = name;
        TexturePath = texturePath;
        X = x; Y = y; Width = width; Height = height;
    }

    public string Name { get; }

    /// <summary>Image file, relative to the content folder (for example "Sprites/ui.png").</summary>
    public string TexturePath { get; }

    /// <summary>Source rectangle in the image, pixels from its top-left corner.</summary>
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot in 0 … 1 of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }

    public override string ToString() => $"Sprite '{Name}' ({TexturePath})";
}
