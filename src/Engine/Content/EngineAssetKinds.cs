using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Content;

/// <summary>
/// The asset kinds the engine itself knows how to load, registered with every content library so
/// templates and data assets can name them by path from the start: audio clips ("Audio/Click",
/// content/Audio/Click.wav), sprites ("Sprites/ui/star", a sprite of a sheet) and materials
/// ("Materials/Skin_Red", content/Materials/Skin_Red.json; a sky material for a sky field). The loaders are
/// looked up when first used, since the library is made before the audio and UI services.
/// Other modules register their own kinds with <see cref="ContentLibrary.RegisterAssetLoader{T}"/>.
/// </summary>
internal static class EngineAssetKinds
{
    public static void Register(ContentLibrary content)
    {
        var runtime = content.Runtime;
        content.RegisterAssetLoader<AudioClip>(path => runtime.Audio.LoadClip(path));
        content.RegisterAssetLoader<Sprite>(path => UISystem.For(runtime).Sprites.LoadSprite(path));
        var materials = MaterialAssets.LoaderFor(runtime);
        content.RegisterAssetLoader(materials);
        content.RegisterAssetLoader(path =>
        {
            var material = materials(path);
            if (material is not null and not SkyMaterial)
                runtime.Log.Error($"material {path} is not a sky material (it has no \"topColor\" or \"bottomColor\")");
            return material as SkyMaterial;
        });
    }
}
