using Tolvane.Engine;

namespace Tolvane;

/// <summary>Starts the game in a runtime: the game's components become known to content, then the
/// main scene (controller, managers, cameras, UI) is built. Window and headless hosts boot the same way.</summary>
public static class GameBoot
{
    public const string MainScene = "Scenes/Main";

    public static GameObject? Start(Runtime runtime) => Start(runtime, out _);

    /// <summary>Builds the main scene; null, with <paramref name="failure"/> saying why in a sentence
    /// a player can pass on, when the game cannot start (the scene missing, broken, or without its
    /// game controller).</summary>
    public static GameObject? Start(Runtime runtime, out string? failure)
    {
        runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        // The content's own line says what is wrong with the file; keep the first one for the player.
        var errors = new MemoryLogSink();
        runtime.Log.AddSink(errors);
        GameObject? root;
        try { root = runtime.Content.LoadScene(MainScene); }
        finally { runtime.Log.RemoveSink(errors); }
        failure = null;
        if (root is null)
        {
            var first = errors.Errors.Select(e => e.Message).FirstOrDefault() ?? "it could not be read";
            failure = $"the main scene {MainScene} could not be built: {first}";
        }
        else if (root.GetComponentInChildren<GameController>(includeInactive: true) is null)
        {
            failure = $"the main scene {MainScene} holds no game controller, so nothing would ever start";
        }
        if (failure is not null) runtime.Log.Error($"{failure}; the game cannot start");
        return failure is null ? root : null;
    }
}
