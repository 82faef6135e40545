using System.Runtime.CompilerServices;
using Tolvane.Engine.Content;

namespace Tolvane.Engine.Animation;

/// <summary>
/// Controllers read from content, built once per content library and path and shared by every
/// figure that names them. A path that cannot be read gives a stand-still controller (and one error
/// line), so a broken file never stops a level from playing.
/// </summary>
public static class AnimatorControllerLibrary
{
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, AnimatorController>> Loaded = new();

    public static AnimatorController Load(Runtime runtime, string resourcePath)
    {
        var cache = Loaded.GetValue(runtime.Content, _ => new Dictionary<string, AnimatorController>(StringComparer.Ordinal));
        lock (cache)
        {
            if (cache.TryGetValue(resourcePath, out var known)) return known;
            var data = runtime.Content.LoadData<AnimatorControllerData>(resourcePath);
            AnimatorController controller;
            if (data is null)
            {
                runtime.Log.Error($"animator controller '{resourcePath}' could not be read; figures using it stand still");
                controller = AnimatorController.StandStill(resourcePath);
            }
            else controller = AnimatorControllerBuilder.Build(resourcePath, data, runtime.Log, runtime.Content.Clips.Find);
            cache[resourcePath] = controller;
            return controller;
        }
    }
}
