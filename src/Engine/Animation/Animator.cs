namespace Tolvane.Engine.Animation;

/// <summary>
/// Poses a character figure from its controller: parameters drive transitions between states, each
/// state plays a procedural clip, and a transition crossfades from the pose shown when it fired.
/// Poses follow game time, so a time scale of 0 freezes them (<see cref="unscaledTime"/> lets a
/// preview on a paused screen keep moving). Runs in LateUpdate, after the frame's game code has
/// set its parameters.
///
/// Disabled (<c>Enabled = false</c>, as for a ragdoll) it writes nothing, so the parts stay wherever
/// the physics bodies put them; parameters can still be set and the state is kept. Enabled again,
/// it blends from where the parts are back into its clip over <see cref="reenableBlendSeconds"/>.
/// </summary>
public sealed class Animator : Component
{
    public const string DefaultControllerPath = "Animation/Character.controller";

    /// <summary>Content path of the controller description (without ".json").</summary>
    public string controllerPath = DefaultControllerPath;

    /// <summary>Plays on real time instead of game time (menus and previews shown while paused).</summary>
    public bool unscaledTime;

    /// <summary>Playback speed of every clip and crossfade.</summary>
    public float speed = 1f;

    /// <summary>Seconds to blend from the parts' current pose into the clip after being re-enabled.</summary>
    public float reenableBlendSeconds = 0.3f;

    private AnimatorController? _controller;
    private AnimatorParameters? _parameters;
    private AnimatorStateMachine? _machine;
    private FigureRig? _rig;
    private FigurePose _lastOutput;
    private FigurePose _fadeFrom;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _blendFromParts;
    private bool _partsChecked;

    /// <summary>The controller in use; read from <see cref="controllerPath"/> the first time it is
    /// needed. Assigning one starts the figure afresh in its default state with default parameters.</summary>
    public AnimatorController Controller
    {
        get => _controller ?? Load();
        set
        {
            _controller = value;
            _parameters = new AnimatorParameters(value, () => Log, Name);
            _machine = new AnimatorStateMachine(value);
            _fadeElapsed = _fadeDuration = 0f;
        }
    }

    public AnimatorParameters Parameters => _parameters ?? Init().Parameters;
    private AnimatorStateMachine Machine => _machine ?? Init().Machine;

    public string CurrentStateName => Machine.Current.Name;
    public float StateTime => Machine.StateTime;
    // A hair of slack so that a fade of 0.5 s ends on the 30th frame of 1/60 s, whatever float sums give.
    public bool IsInTransition => _fadeElapsed + 1e-4f < _fadeDuration;

    /// <summary>The parts being posed, with the rest pose they had when the animator woke
    /// (or at <see cref="Rebind"/>).</summary>
    public FigureRig Rig => _rig ??= FigureRig.Bind(Transform);

    public void SetTrigger(string name) => Parameters.SetTrigger(name);
    public void ResetTrigger(string name) => Parameters.ResetTrigger(name);
    public bool IsTriggerSet(string name) => Parameters.IsTriggerSet(name);
    public void SetInteger(string name, int value) => Parameters.SetInteger(name, value);
    public int GetInteger(string name) => Parameters.GetInteger(name);
    public void SetBool(string name, bool value) => Parameters.SetBool(name, value);
    public bool GetBool(string name) => Parameters.GetBool(name);
    public void SetFloat(string name, float value) => Parameters.SetFloat(name, value);
    public float GetFloat(string name) => Parameters.GetFloat(name);

    /// <summary>Starts a state from its beginning, crossfading over <paramref name="crossfadeSeconds"/>.</summary>
    public void Play(string stateName, float crossfadeSeconds = 0f)
    {
        var state = Controller.FindState(stateName);
        if (state is null)
        {
            if (Controller.FirstComplaint("state:" + stateName))
                Log.Warning($"animator on '{Name}': {Controller} has no state '{stateName}'; Play is ignored");
            return;
        }
        Machine.Play(state);
        BeginFade(crossfadeSeconds);
    }

    /// <summary>Finds the parts again and takes their current pose as rest (after rebuilding a figure).</summary>
    public void Rebind()
    {
        _rig = FigureRig.Bind(Transform);
        WarnAboutMissingParts();
    }

    protected internal override void Awake()
    {
        if (!float.IsFinite(speed) || speed < 0f)
        {
            Log.Warning($"animator on '{Name}': speed {speed} is not a playback speed; 1 is used");
            speed = 1f;
        }
        _ = Machine;
        // The rest pose is taken now, before anything (a ragdoll, say) can have moved the parts.
        _rig ??= FigureRig.Bind(Transform);
    }

    protected internal override void OnEnable()
    {
        // Coming back from a ragdoll the parts are where the bodies left them; on a new figure
        // they are at rest, and blending from there costs nothing.
        _blendFromParts = true;
    }

    protected internal override void LateUpdate() => Tick(unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Tick(float deltaSeconds)
    {
        float step = deltaSeconds * speed;
        if (!(step > 0f)) return;
        if (!_partsChecked) CheckParts();
        var rig = Rig;
        var machine = Machine;
        _fadeElapsed += step;
        if (_blendFromParts)
        {
            _blendFromParts = false;
            _lastOutput = rig.Read();
            BeginFade(reenableBlendSeconds);
        }

        machine.Advance(step);
        var fired = machine.Evaluate(Parameters);
        if (fired is not null) BeginFade(fired.Duration);

        var state = machine.Current;
        var pose = state.Clip.Sample(machine.StateTime, state.Loop);
        if (IsInTransition) pose = FigurePose.Blend(_fadeFrom, pose, _fadeElapsed / _fadeDuration);
        rig.Apply(pose);
        _lastOutput = pose;
    }

    private void BeginFade(float seconds)
    {
        _fadeFrom = _lastOutput;
        _fadeDuration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        _fadeElapsed = 0f;
    }

    private AnimatorController Load()
    {
        Controller = AnimatorControllerLibrary.Load(Runtime, string.IsNullOrEmpty(controllerPath) ? DefaultControllerPath : controllerPath);
        return _controller!;
    }

    private (AnimatorParameters Parameters, AnimatorStateMachine Machine) Init()
    {
        if (_controller is null) Load();
        return (_parameters!, _machine!);
    }

    // A figure built in code may get its parts after the animator woke: look once more before
    // the first pose, and say which parts are still missing.
    private void CheckParts()
    {
        _partsChecked = true;
        if (Rig.Missing.Count == 0) return;
        _rig = FigureRig.Bind(Transform);
        WarnAboutMissingParts();
    }

    private void WarnAboutMissingParts()
    {
        var missing = Rig.Missing;
        if (missing.Count > 0)
            Log.Warning($"animator on '{Name}': the figure has no part named {string.Join(", ", missing)}; those parts are not posed");
    }
}
