using Raylib_cs;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.UI.Drawing;

/// <summary>Textures of the UI's sprites, loaded on first draw from the content folder (with mipmaps and
/// trilinear filtering so scaled-down icons stay smooth; uploaded as decoded ahead by
/// <see cref="UIGraphicsPreparation"/> when it was) and kept. A missing or unreadable image is
/// reported once and drawn as a plain coloured rectangle.</summary>
internal sealed class UITextureCache
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public UITextureCache(Runtime runtime) => _runtime = runtime;

    public Texture2D? Get(string texturePath)
    {
        if (_textures.TryGetValue(texturePath, out var known)) return known;
        Texture2D? result = null;
        var file = _runtime.Content.PathOf(texturePath);
        if (Content.ContentAddress.PathProblem(texturePath) is { } problem) _runtime.Log.Error($"UI image path {problem}; drawn as a plain rectangle");
        else if (!File.Exists(file)) _runtime.Log.Error($"UI image {texturePath} is missing: no file {file}; drawn as a plain rectangle");
        else
        {
            // Decoded with its mipmaps on a worker while the window opened, and uploaded before the first frame, when it was prepared.
            var uploaded = UIGraphicsPreparation.TakeTexture(file);
            var prepared = uploaded is null ? UIGraphicsPreparation.TakeImage(file) : null;
            Texture2D texture;
            if (uploaded is { } ready) texture = ready;
            else if (prepared is { } image)
            {
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            else texture = Raylib.LoadTexture(file);
            if (!Raylib.IsTextureValid(texture)) _runtime.Log.Error($"UI image {texturePath} ({file}) could not be loaded; drawn as a plain rectangle");
            else
            {
                if (prepared is null && uploaded is null) Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                result = texture;
            }
        }
        _textures[texturePath] = result;
        return result;
    }

    public void Unload()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
