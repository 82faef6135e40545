using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Cameras;

/// <summary>
/// Sits on the real camera and puts it where the live virtual camera is. When the live camera
/// changes it blends (eased in and out) from wherever the real camera was to the new one, which may
/// itself be moving; <see cref="Cut"/> makes the next change, or the blend in progress, jump instead.
/// With no virtual camera enabled, the real camera holds its last pose. The first camera ever to go
/// live is cut to, so the game does not open on a swoop from the camera's placed pose.
/// Runs in LateUpdate, after the frame's game code and tweens have moved the targets.
/// One brain per runtime: it also moves every enabled virtual camera, each frame.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Seconds a blend between two virtual cameras takes, unless the incoming one says otherwise.</summary>
    public float defaultBlendSeconds = 1f;

    /// <summary>Blends and damping on real time, so a paused game still moves its camera.</summary>
    public bool ignoreTimeScale;

    /// <summary>Added to the framed position every frame while set, outside any blend: a camera
    /// shake writes it each frame and clears it when done.</summary>
    public Vector3 positionNudge;

    private VirtualCamera? _live;
    private bool _hasOutput;
    private CameraPose _output;
    private CameraPose _blendFrom;
    private float _blendDuration;
    private float _blendElapsed;
    private bool _cutRequested;

    /// <summary>The virtual camera shown (or being blended to); null when none is enabled.</summary>
    public VirtualCamera? LiveCamera => _live;
    // A hair of slack so that a blend of 1 s ends on the 60th frame of 1/60 s, whatever float sums give.
    public bool IsBlending => _blendElapsed + 1e-4f < _blendDuration;

    /// <summary>The pose given to the real camera this frame.</summary>
    public CameraPose Output => _output;

    /// <summary>Jump to the live camera on the next update instead of blending.</summary>
    public void Cut() => _cutRequested = true;

    protected internal override void LateUpdate() => Tick(ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Tick(float deltaSeconds)
    {
        var registry = VirtualCameraRegistry.For(Runtime);
        var cameras = registry.Enabled;
        for (int i = 0; i < cameras.Count; i++) cameras[i].UpdatePose(deltaSeconds);

        _blendElapsed += deltaSeconds;
        var live = registry.Live();
        if (live != _live) SwitchTo(live);
        if (_cutRequested)
        {
            _cutRequested = false;
            _blendDuration = 0f;
        }
        if (_live is not null)
        {
            var target = _live.Pose;
            _output = IsBlending ? CameraPose.Blend(_blendFrom, target, CameraPose.EaseInOut(_blendElapsed / _blendDuration)) : target;
            _hasOutput = true;
        }
        // Until a virtual camera has gone live the real camera is left as placed; after that the
        // brain owns it, holding the last pose while none is live.
        if (_hasOutput) Apply(_output);
    }

    private void Apply(in CameraPose pose)
    {
        Transform.SetPositionAndRotation(pose.Position + positionNudge, pose.Rotation);
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.fieldOfView = pose.FieldOfView;
    }

    private void SwitchTo(VirtualCamera? live)
    {
        if (_live is not null) _live.IsLive = false;
        _live = live;
        if (live is null) return;
        live.IsLive = true;
        _blendFrom = _output;
        _blendElapsed = 0f;
        float seconds = live.blendInSeconds >= 0f ? live.blendInSeconds : defaultBlendSeconds;
        _blendDuration = _hasOutput && float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }
}
