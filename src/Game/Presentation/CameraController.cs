/*
 * Switches between three virtual cameras by listening to the hero's state changes. Init is called
 * with a level and its hero: it moves the subscription to that hero, aims the cameras, picks the
 * level camera and sets the field of view. After that, state changes decide which camera is
 * enabled and orientation changes adjust the view. Init enables no camera itself; that waits for
 * the hero's next state change.
 */
using Tolvane.Engine;
using Tolvane.Engine.Cameras;

namespace Tolvane;

/// <summary>
/// Chooses which of the three virtual cameras is live from the hero's state (level camera while
/// aiming, player camera at a win, jump camera between stages) and sets their field of view by the
/// screen's shape.
/// </summary>
public class CameraController : Component
{
    public VirtualCamera? playerCamera;
    public VirtualCamera? fpsCamera;
    public VirtualCamera? playerJumpCamera;
    public float fovPortrait = 80f;
    public float fovLandscape = 40f;
    private VirtualCamera? _originalLevelCamera;
    private Player? _player;
    private bool _orientationSubscribed;

    public VirtualCamera? LevelCamera => fpsCamera;

    /// <summary>
    /// Init may replace fpsCamera with a level's own camera, so the first one is remembered to be
    /// put back for levels without one.
    /// </summary>
    protected override void Awake() => _originalLevelCamera = fpsCamera;

    public void Init(Transform levelTransform, Transform playerTransform, Level level)
    {
        var player = playerTransform.GameObject.GetComponent<Player>();
        // The old hero is dropped and the new one added only when they differ, so repeating Init
        // with the same hero keeps exactly one subscription.
        if (_player is not null && !ReferenceEquals(_player, player)) _player.OnStateChanged -= OnStateChanged;
        if (player is not null && !ReferenceEquals(_player, player)) player.OnStateChanged += OnStateChanged;
        _player = player;
        if (!_orientationSubscribed)
        {
            DeviceOrientation.OnDeviceOrientationChanged += OnDeviceOrientationChanged;
            _orientationSubscribed = true;
        }

        foreach (var cam in new[] { playerCamera, playerJumpCamera })
        {
            if (cam is null) continue;
            cam.lookAt = playerTransform;
            cam.follow = playerTransform;
        }

        // A level's own camera keeps its targets as built; only the shared one is pointed at the
        // level.
        var own = level.GetComponentInChildren<VirtualCamera>();
        if (own is not null) fpsCamera = own;
        else
        {
            fpsCamera = _originalLevelCamera;
            if (fpsCamera is not null)
            {
                fpsCamera.lookAt = levelTransform;
                fpsCamera.follow = levelTransform;
            }
        }

        var input = Runtime.Input;
        // Runs after the level camera is chosen, so that camera gets the field of view too. The
        // cast matters: 1920 / 1080 as integers is 1 and would count as portrait, as a square
        // screen does.
        if ((float)input.ScreenWidth / input.ScreenHeight > 1) SetLandscape();
        else SetPortrait();
    }

    public void OnStateChanged(Player.State state)
    {
        // All three go off first, even the one about to be used, so it is always freshly switched
        // on. States without a case, such as Fall, leave all three off.
        SetLive(playerCamera, false);
        SetLive(fpsCamera, false);
        SetLive(playerJumpCamera, false);
        switch (state)
        {
            case Player.State.IdleFart or Player.State.Lose: SetLive(fpsCamera, true); break;
            case Player.State.Win or Player.State.StageWin: SetLive(playerCamera, true); break;
            case Player.State.Jump: SetLive(playerJumpCamera, true); break;
        }
    }

    private static void SetLive(VirtualCamera? cam, bool live)
    {
        // The brain shows the enabled camera switched on last among equal priorities.
        if (cam is not null) cam.Enabled = live;
    }

    public void OnDeviceOrientationChanged(DeviceOrientation.Orientation value)
    {
        // Other orientation values leave the field of view as it was.
        if (value == DeviceOrientation.Orientation.LandscapeLeft) SetLandscape();
        else if (value == DeviceOrientation.Orientation.Portrait) SetPortrait();
    }

    public void SetLandscape() => SetFieldOfView(fovLandscape);
    public void SetPortrait() => SetFieldOfView(fovPortrait);

    private void SetFieldOfView(float fov)
    {
        foreach (var cam in new[] { playerCamera, fpsCamera, playerJumpCamera })
            if (cam is not null) cam.fieldOfView = fov;
    }

    protected override void OnDestroy()
    {
        // Both publishers can outlive this component and would go on calling it if the handlers
        // stayed attached.
        if (_player is not null) _player.OnStateChanged -= OnStateChanged;
        if (_orientationSubscribed) DeviceOrientation.OnDeviceOrientationChanged -= OnDeviceOrientationChanged;
    }
}

/// <summary>Carried by content; does nothing.</summary>
public class CameraAimAtTarget : Component
{
}

/// <summary>Carried by content; does nothing.</summary>
public class LineOfSight : Component
{
}
