using Tolvane.Engine;

namespace Tolvane;

/// <summary>Starts the game in a runtime: the game's components become known to content, then the
/// main scene (controller, managers, cameras, UI) is built. Window and headless hosts boot the same way.</summary>
public static class GameBoot
{
    public const string MainScene = "Scenes/Main";

    public static GameObject? Start(Runtime runtime)
    {
        runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        var root = runtime.Content.LoadScene(MainScene);
        if (root is null) runtime.Log.Error($"the main scene {MainScene} could not be built; the game cannot start");
        return root;
    }
}
