using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The engine demo the window shows with --demo: a stack of blocks, a trigger sphere that the
/// "KNOCK!" button sends through it, two dancing figures, and a red block at +x and a blue one at
/// −x to tell at a glance that the view is not mirrored. All of it is content
/// (content/Scenes/Demo.prefab.json); the few components it needs live in this assembly.
/// </summary>
public static class DemoScene
{
    public const string Address = "Scenes/Demo";

    /// <summary>Lets the content name this assembly's components, then builds the demo scene.</summary>
    public static void Build(Runtime runtime)
    {
        runtime.Content.RegisterAssembly(typeof(DemoScene).Assembly);
        runtime.Content.RegisterAssembly(typeof(GameClips).Assembly);   // the figures dance the game's dances
        if (runtime.Content.LoadScene(Address) is null)
            runtime.Log.Error($"the demo scene {Address} did not load; the window stays empty");
    }
}
