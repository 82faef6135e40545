using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Content;

/// <summary>
/// The asset kinds the engine itself knows how to load, registered with every content library so
/// templates and data assets can name them by path from the start: audio clips ("Audio/Fart",
/// content/Audio/Fart.wav) and sprites ("Sprites/ui/coin", a sprite of a sheet). The loaders are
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
    }
}
