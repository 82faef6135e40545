using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Physics;
using Tolvane.Engine.UI.Drawing;

namespace Tolvane;

/// <summary>
/// What the window runs on a worker while it opens: the main scene and the first level are read and
/// built (never placed, so none of their hooks run and the game's shared state is not touched) in a
/// throwaway runtime, the game's data assets read, and a small pile of bodies is stepped; the UI
/// sheet and font of the menu are decoded on workers of their own. The real boot then finds that code
/// compiled and the files in the disk cache, and the menu shows sooner.
/// </summary>
public static class GameWarmUp
{
    private const string FirstLevel = "Assets/Levels/World-1/Level1.prefab";
    private const string MenuSheet = "Sprites/ui.png";
    private const string UIFont = "Fonts/Quicksand-Bold.ttf";

    public static void Run(string contentRoot)
    {
        var log = new Logger();
        // The menu's first frame draws the UI sheet and its font: their CPU work goes to workers now.
        UIGraphicsPreparation.PrepareImages(contentRoot, log, MenuSheet);
        UIGraphicsPreparation.PrepareFont(contentRoot, log, UIFont);
        // The game's data (economy, characters, rewards, themes) is read beside the scenes, in a
        // runtime of its own: one content library is not shared between threads.
        var configs = Task.Run(() =>
        {
            var data = NewRuntime(contentRoot, log);
            GameConfigs.Load(data.Content, log);
            data.Physics.Dispose();
        });
        // The first physics steps cost as much as the scenes: they run beside them, in a world of their own.
        var physics = Task.Run(() =>
        {
            var pile = NewRuntime(contentRoot, log);
            StepAPile(pile);
            pile.Physics.Dispose();
        });
        var runtime = NewRuntime(contentRoot, log);
        runtime.Content.LoadTemplate(GameBoot.MainScene)?.Build(runtime);
        runtime.Content.LoadTemplate(FirstLevel)?.Build(runtime);
        runtime.Physics.Dispose();
        configs.GetAwaiter().GetResult();
        physics.GetAwaiter().GetResult();
    }

    /// <summary>
    /// What the window runs on a worker once the game's own runtime is made, while its own thread
    /// readies the GPU: the main scene and the first level are read into that runtime's content, and
    /// the figures' animator controller built, so the boot and the first frame find them ready.
    /// Reading only: nothing is built or placed, and a file that cannot be read is read (and
    /// reported) again by the boot.
    /// </summary>
    public static void Preload(Runtime runtime)
    {
        runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        runtime.Content.LoadTemplate(GameBoot.MainScene);
        runtime.Content.LoadTemplate(FirstLevel);
        // Built once per content and shared by every figure: the first minion would build it in the first frame.
        AnimatorControllerLibrary.Load(runtime, Animator.DefaultControllerPath);
    }

    private static Runtime NewRuntime(string contentRoot, Logger log)
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, DataFolder = Path.GetTempPath(), Log = log });
        runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        return runtime;
    }

    private static void StepAPile(Runtime runtime)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        runtime.Scene.Add(floor);
        for (int i = 0; i < 8; i++)
        {
            var box = new GameObject("Box");
            box.Transform.Position = new Vector3(i % 3, 0.5f + i / 3, 0);
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
            runtime.Scene.Add(box);
        }
        var sphere = new GameObject("Sphere");
        sphere.Transform.Position = new Vector3(0, 1, -2);
        var body = sphere.AddComponent<Rigidbody>();
        body.useGravity = false;
        var trigger = sphere.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        runtime.Scene.Add(sphere);
        body.Velocity = new Vector3(0, 0, 4);
        for (int i = 0; i < 30; i++) runtime.Step(1.0 / 60.0);
    }
}
