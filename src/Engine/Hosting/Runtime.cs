using Tolvane.Engine.Audio;
using Tolvane.Engine.Content;
using Tolvane.Engine.Input;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine;

/// <summary>What a host hands to the runtime it creates.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the game's content (data assets, templates, sounds, sprites, fonts).</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Per-application data folder (save file, logs, analytics). Hosts always give one; the
    /// fallback is a neutral per-user folder so a runtime made by hand never writes into a game's.</summary>
    public string DataFolder { get; init; } = Storage.DataFolder.Default("Tolvane");

    public Logger? Log { get; init; }
    public IUtcClock UtcClock { get; init; } = new SystemUtcClock();
    public IRandomSource Random { get; init; } = new RandomSource();

    /// <summary>Fixed physics step in seconds; Jitter2 wants at most 1/60.</summary>
    public float PhysicsStep { get; init; } = 1f / 60f;

    /// <summary>Same physics outcome every run (tests, bots), at some cost.</summary>
    public bool DeterministicPhysics { get; init; }

    public IAudioBackend? Audio { get; init; }
}

/// <summary>
/// Everything one running game owns: its scene, clock, schedulers, physics, input and services.
/// A host (window or headless) creates it and calls <see cref="Step"/> once per frame; the order of
/// a frame is written there.
/// </summary>
public sealed class Runtime
{
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = Options.Log ?? new Logger(new ConsoleLogSink());
        Time = new Time();
        Scene = new Scene(this);
        Tasks = new StepScheduler(this);
        Timers = new TimerRegistry(this);
        Input = new InputState();
        UtcClock = Options.UtcClock;
        Random = Options.Random;
        Files = new Storage.FileStore(Options.DataFolder, Log);
        Content = new ContentLibrary(this, Options.ContentRoot);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this, Options.PhysicsStep, Options.DeterministicPhysics);
        Audio = new AudioSystem(this, Options.Audio ?? new SilentAudioBackend());
        UI.UISystem.RegisterContentLoaders(this);
    }

    public RuntimeOptions Options { get; }
    public Logger Log { get; }
    public Time Time { get; }
    public Scene Scene { get; }
    public StepScheduler Tasks { get; }
    public TimerRegistry Timers { get; }
    public InputState Input { get; }
    public IUtcClock UtcClock { get; }
    public IRandomSource Random { get; }
    public Storage.FileStore Files { get; }
    public ContentLibrary Content { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }

    private readonly List<IDrawPass> _drawPasses = new();
    private readonly RepeatFilter _failures = new();

    /// <summary>Draw passes in order; only the window host draws them.</summary>
    public IReadOnlyList<IDrawPass> DrawPasses => _drawPasses;

    public void AddDrawPass(IDrawPass pass)
    {
        if (_drawPasses.Contains(pass)) return;
        _drawPasses.Add(pass);
        _drawPasses.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveDrawPass(IDrawPass pass) => _drawPasses.Remove(pass);

    /// <summary>The window the game runs in; null on the headless host.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>Where input comes from each frame (the window, or a script).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Raised when a host is asked to close (for example by a quit button).</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Destroys every object not marked persistent, then builds the given scene template.</summary>
    public GameObject LoadScene(IObjectTemplate sceneTemplate)
    {
        Scene.Clear();
        Scene.ApplyDestructions();
        return Scene.Instantiate(sceneTemplate);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledSeconds"/> real seconds. This is the one place the
    /// frame order is written down (the component hooks refer here); tests hold it. Each frame:
    /// <list type="number">
    /// <item>Time advances: frame time scaled by the time scale, unscaled time, the frame count.</item>
    /// <item>Audio voices advance; finished one-shots let go of their voice.</item>
    /// <item>Input: last frame's presses and releases are cleared, then the input source is polled.</item>
    /// <item>Waiting step sequences whose wait is over resume, then timed calls that are due run.</item>
    /// <item>Physics takes its fixed steps for the frame's game time; contact and trigger hooks are
    /// called inside those steps.</item>
    /// <item>Start of every component enabled since the last frame, before its first Update.</item>
    /// <item>Update of every active, enabled component.</item>
    /// <item>Tweens advance (scaled and unscaled ones by their own clocks); their callbacks run here.</item>
    /// <item>LateUpdate of every active, enabled component (cameras follow what Update moved).</item>
    /// <item>Drawing, when the host passes <paramref name="draw"/>: moving bodies are shown at blended
    /// poses when the physics world interpolates drawing, and put back right after.</item>
    /// <item>End of frame: delayed destructions that are due, then objects marked for destruction
    /// (OnDisable, then OnDestroy).</item>
    /// </list>
    /// An exception in a hook, a physics step or the drawing is logged and the frame goes on.
    /// </summary>
    public void Step(double unscaledSeconds, Action? draw = null)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        try
        {
            Time.Advance(unscaledSeconds);
            Audio.Update(Time.UnscaledDeltaTime);
            Input.BeginFrame();
            InputSource?.Poll(Input, Time);
            Tasks.Resume();
            Timers.Run();
            try { Physics.Step(Time.DeltaTime); }
            catch (Exception e)
            {
                // Each part of a physics step guards itself; this is the last line, so the frame goes on.
                if (_failures.IsNew("physics", e)) Log.Error($"physics failed: {e.Message} (logged once; the game goes on)", e);
            }
            Scene.RunStarts();
            Scene.RunUpdate();
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            Scene.RunLateUpdate();
            if (draw is not null)
            {
                Physics.ApplyDrawPoses();
                Guard(draw, "draw");
                Physics.RestoreSimulatedPoses();
            }
            Scene.ApplyDestructions();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{what} failed: {e.Message}", e); }
    }

    /// <summary>Calls a hook; an exception is logged with its stack and the frame goes on.</summary>
    internal void Invoke(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{hookName} of {c} failed: {e.Message}", e); }
    }

    internal void OnComponentDestroyed(Component c)
    {
        Timers.OnComponentDestroyed(c);
        Tweens.KillOwner(c);
        Physics.OnComponentDestroyed(c);
    }

    internal void OnObjectDestroyed(GameObject obj) => Tweens.KillOwner(obj);
}
