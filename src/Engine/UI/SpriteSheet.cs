using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>Named rectangles of one image: the sprites of a sheet.</summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteSheet(string path, string texturePath)
    {
        Path = path;
        TexturePath = texturePath;
    }

    /// <summary>Content path of the sheet description without extension ("Sprites/emoji").</summary>
    public string Path { get; }

    /// <summary>Image file, relative to the content folder.</summary>
    public string TexturePath { get; }

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>Adds a sprite; false (and nothing changes) when the name is taken.</summary>
    public bool Add(Sprite sprite) => _sprites.TryAdd(sprite.Name, sprite);
}
