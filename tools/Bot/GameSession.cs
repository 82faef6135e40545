using Tolvane.Engine;

namespace Tolvane.Tools.Bot;

/// <summary>
/// The whole game booted from its main scene inside a runtime, as a player would start it, with
/// a way to put any level in front of the player. Disposing tears the game down again, so the next
/// session in the same process boots a fresh controller.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Frames allowed for a level to arrive and the game to reach the menu.</summary>
    public const int LoadFrameLimit = 600;

    private readonly Action<int> _step;

    private GameSession(Runtime runtime, Action<int> step)
    {
        Runtime = runtime;
        _step = step;
    }

    public Runtime Runtime { get; }
    public GameController Game => GameController.Instance ?? throw new InvalidOperationException("the game controller is gone");
    public LevelManager Levels => Game.LevelManager ?? throw new InvalidOperationException("the main scene has no level manager");
    public Level? Level => Game.LevelManager?.ActiveLevel;

    /// <summary>Boots the main scene and waits for the first level and the menu. Null, with the
    /// reason in the runtime's error log, when the game does not get there.</summary>
    public static GameSession? Boot(Runtime runtime, Action<int> step)
    {
        if (GameBoot.Start(runtime) is null) return null;
        var session = new GameSession(runtime, step);
        if (session.StepUntil(() => GameController.Instance is { State: GameController.GameState.Menu }, LoadFrameLimit)) return session;
        runtime.Log.Error("the game did not reach the menu after booting");
        session.Dispose();
        return null;
    }

    public static GameSession? Boot(HeadlessHost host) => Boot(host.Runtime, host.Step);

    /// <summary>Loads a level and waits until it is in place and the game shows the menu.</summary>
    public bool LoadLevel(int level)
    {
        var before = Level;
        Levels.Init(level);
        bool loaded = StepUntil(() => Level is { } now && now != before && !now.IsDestroyed
            && Game.State == GameController.GameState.Menu, LoadFrameLimit);
        if (!loaded) Runtime.Log.Error($"level {level} did not load within {LoadFrameLimit} frames");
        return loaded;
    }

    /// <summary>Loads a level from a template (one not among the shipped levels) and waits for the menu.</summary>
    public bool LoadTemplate(IObjectTemplate template, int label)
    {
        var before = Level;
        Levels.InitTemplate(template, label);
        bool loaded = StepUntil(() => Level is { } now && now != before && !now.IsDestroyed
            && Game.State == GameController.GameState.Menu, LoadFrameLimit);
        if (!loaded) Runtime.Log.Error($"level {template.Name} did not load within {LoadFrameLimit} frames");
        return loaded;
    }

    public void Step(int frames = 1) => _step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            _step(1);
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var root in Runtime.Scene.Roots.ToArray()) Runtime.Scene.Destroy(root.GameObject);
        _step(1);
    }
}
