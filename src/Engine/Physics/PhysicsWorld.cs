using System.Numerics;
using Jitter2;

namespace Tolvane.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped at a fixed rate from game time.
///
/// Each frame the game time (scaled, so a time scale of 0 freezes physics) fills an accumulator;
/// each whole fixed step in it runs, at most <see cref="MaxStepsPerFrame"/> a frame (the rest is
/// dropped so a long stall cannot snowball). One step: connect waiting joints → copy transforms
/// moved by game code into their bodies → simulate → copy moved bodies into their transforms →
/// find trigger overlaps → run the contact and trigger hooks on the main thread.
/// The Jitter2 world is made when the first physics component is enabled.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int MaxStepsPerFrame = 5;
    private const float LargestStep = 1f / 60f;

    private readonly Runtime _runtime;
    private readonly PhysicsEvents _events;
    private readonly ContactRecorder _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly PairFilter _filter = new();
    private World? _world;
    private double _accumulator;
    private long _unmanagedBytes;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld(Runtime runtime, float fixedStep, bool deterministic)
    {
        _runtime = runtime;
        _events = new PhysicsEvents(runtime.Log);
        FixedStep = CheckStep(fixedStep, runtime.Log);
        Deterministic = deterministic;
        // Deterministic runs (tests, the bot) step on the calling thread: several runtimes can then
        // step side by side without queueing for Jitter2's shared worker pool.
        Multithreaded = !deterministic;
    }

    /// <summary>Seconds of game time one physics step covers.</summary>
    public float FixedStep { get; }

    /// <summary>The solver gives the same outcome every run, at some cost.</summary>
    public bool Deterministic { get; }

    /// <summary>Let Jitter2 spread a step over its worker threads.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Steps skipped because a frame asked for more than <see cref="MaxStepsPerFrame"/>.</summary>
    public long DroppedSteps { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!value.IsFinite()) { _runtime.Log.Error($"physics gravity {value} is not finite, ignored"); return; }
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Number of bodies in the simulation (rigid bodies and static colliders).</summary>
    public int BodyCount => _links.Count;

    /// <summary>Rigid bodies that are awake now (counted on each call, for diagnostics).</summary>
    public int AwakeBodyCount
    {
        get
        {
            int awake = 0;
            foreach (var link in _links)
                if (link.Owner is not null && link.Body.IsActive) awake++;
            return awake;
        }
    }

    internal World World => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var world = new World
        {
            ThreadModel = World.ThreadModelType.Regular,
            SolveMode = Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            BroadPhaseFilter = _filter,
            Gravity = _gravity.ToJ(),
        };
        // Jitter2 keeps its bodies in unmanaged memory; let the collector know what a world costs,
        // so runtimes dropped without Dispose (many short tests) are finalized in good time.
        _unmanagedBytes = new World.SpanData(world).TotalBytesAllocated;
        if (_unmanagedBytes > 0) GC.AddMemoryPressure(_unmanagedBytes);
        return world;
    }

    internal void Step(float gameDeltaSeconds)
    {
        if (_world is null)
        {
            _accumulator = 0;
            _events.Dispatch();
            return;
        }
        if (float.IsFinite(gameDeltaSeconds) && gameDeltaSeconds > 0f) _accumulator += gameDeltaSeconds;
        // A hair of tolerance: a frame of exactly one step must not wait a frame for rounding.
        double due = FixedStep * (1 - 1e-5);
        int steps = 0;
        while (_accumulator >= due && steps < MaxStepsPerFrame)
        {
            _accumulator = Math.Max(0, _accumulator - FixedStep);
            SimulateOnce();
            steps++;
        }
        if (_accumulator >= due)
        {
            long dropped = (long)Math.Floor(_accumulator / FixedStep + 1e-5);
            DroppedSteps += dropped;
            _accumulator -= dropped * (double)FixedStep;
        }
        _events.Dispatch(); // exits queued by colliders disabled outside a step
    }

    // Each part of a step is guarded on its own: one that throws (a pose or joint Jitter2 refuses)
    // is logged once with its stack and skipped, and the rest of the step and the frame go on;
    // bodies keep their last good poses and the next step tries again.
    private void SimulateOnce()
    {
        Guarded(static w => w.ConnectWaitingJoints(), "connecting joints");
        Guarded(static w => w.PushTransformsToBodies(), "copying moved transforms into bodies");
        Guarded(static w => w.RememberPosesBeforeStep(), "remembering poses");
        Guarded(static w => w._triggers.BeforeStep(w.World), "preparing triggers");
        Guarded(static w => w.World.Step(w.FixedStep, w.Multithreaded), "step");
        StepCount++;
        Guarded(static w => w.PullBodiesToTransforms(), "copying bodies into transforms");
        Guarded(static w => w._contacts.Flush(w._events), "collecting contacts");
        Guarded(static w => w._triggers.Update(w.World, w._events), "finding trigger overlaps");
        _events.Dispatch();
    }

    private readonly RepeatFilter _failures = new();

    private void Guarded(Action<PhysicsWorld> part, string what)
    {
        try { part(this); }
        catch (Exception e)
        {
            if (_failures.IsNew(what, e)) _runtime.Log.Error($"physics {what} failed: {e.Message} (logged once; the game goes on)", e);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        switch (c)
        {
            case Collider col: Unregister(col); break;
            case Rigidbody rb: Unregister(rb); break;
            case CharacterJoint joint: RemoveJoint(joint); break;
        }
    }

    public void Dispose()
    {
        ReleaseWorld();
        foreach (var link in _links) link.StopWatching();
        _links.Clear();
        GC.SuppressFinalize(this);
    }

    ~PhysicsWorld() => ReleaseWorld();

    private void ReleaseWorld()
    {
        if (_world is null) return;
        _world.Dispose();
        _world = null;
        if (_unmanagedBytes > 0) GC.RemoveMemoryPressure(_unmanagedBytes);
        _unmanagedBytes = 0;
    }

    private static float CheckStep(float step, Logger log)
    {
        if (!float.IsFinite(step) || step <= 0f)
        {
            log.Error($"physics step {step} s is not a positive number, using 1/60 s");
            return LargestStep;
        }
        if (step > LargestStep * 1.0001f)
        {
            log.Warning($"physics step {step} s is longer than Jitter2 is tuned for, using 1/60 s");
            return LargestStep;
        }
        return step;
    }
}
