/*
 * Turns pointer, touch and button input into a 0 to 1 meter, a turn of the player and a blast on
 * release. Each frame Update checks that play is possible, lets UpdateButtons claim the frame,
 * then handles release or press, the held drag and finally the turning. Pointer and buttons share
 * mouseDown and mouseDownValue, so only one charge runs at a time. The blast goes through the
 * static release event, which this component also listens to, and other components follow the
 * meter through the same events. Init must supply the player before Update does anything.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// One gesture does it all: press to start the meter, drag down to fill it, let go to blast; while
/// held, horizontal travel turns the hero (swipe mode) or pointing at the ground aims it (target mode).
/// Works only while the game is in Play and the hero stands ready.
/// </summary>
public partial class InputController : Component
{
    /// <summary>Degrees-per-unit factor of the turning formula (kept as the designers tuned it).</summary>
    private const float TurnFactor = 0.017453292f;

    public float fartForce;
    public float explosionRadius;
    public float upwardsModifier;
    public float inputMultiplier = 1f;
    public static event Action<float>? OnInputMeterUpdated;
    public static event Action<float>? OnInputMeterReleased;
    public bool mouseDown;
    public float mouseDownValue;
    private Vector2 _mousePos;
    private Vector2 _screen;
    private Vector3 _startingPosition;
    private Vector3 _startAimPosition;
    public bool active;
    private Player? _player;
    public static event Action? OnInputMeterStarted;
    private Camera? _mainCamera;
    private Plane _groundPlane;
    public UIRect? _swipeRotationArea;
    public float swipeRotationSpeed = 100f;
    public bool rotateTowardsTarget;

    public Player? Player => _player;

    protected override void OnEnable()
    {
        // The controller hears its own event, so pointer and button releases reach TriggerFart by
        // the same route.
        OnInputMeterReleased += GameController_OnInputMeterReleased;
        GameController.OnGameStateChanged += OnGameStateChanged;
        UIScreen.OnShowScreen += OnShowScreen;
        UIScreen.OnCloseScreen += OnCloseScreen;
    }

    protected override void OnDisable()
    {
        OnInputMeterReleased -= GameController_OnInputMeterReleased;
        GameController.OnGameStateChanged -= OnGameStateChanged;
        UIScreen.OnShowScreen -= OnShowScreen;
        UIScreen.OnCloseScreen -= OnCloseScreen;
    }

    public void Init(Player player)
    {
        _player = player;
        _groundPlane = new Plane(Vector3.UnitY, 0f);
        _mainCamera = Camera.Main(Scene!);
        // Taken once here; touch swipes are measured against this width, while AimAtGround reads
        // the current screen size.
        _screen = new Vector2(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        ResetMeter();
    }

    public void ResetMeter()
    {
        mouseDownValue = 0;
        _player?.UpdateArrow(0, false);
        OnInputMeterUpdated?.Invoke(0);
    }

    /// <summary>
    /// Drops a charge without raising the release event, so nothing is fired. Clearing
    /// _buttonCharging matters as well: otherwise UpdateButtons would carry on with the charge or
    /// release it.
    /// </summary>
    public void CancelInput()
    {
        ResetMeter();
        mouseDown = false;
        _buttonCharging = false;
    }

    public void OnGameStateChanged(GameController.GameState state)
    {
        active = state == GameController.GameState.Play;
        // UpdateButtons ignores a charge press up to and including this frame, so the press that
        // started play does not begin a charge.
        if (active) _activatedFrame = Time.FrameCount;
    }

    public void OnShowScreen(UIScreen screen) => CancelInput();

    public void OnCloseScreen(UIScreen screen) { }

    public void GameController_OnInputMeterReleased(float value)
    {
        _player?.TriggerFart(explosionRadius, fartForce, upwardsModifier, value);
        // Sets mouseDownValue to 0 while the release event is still being raised. Other listeners
        // still get the released value, because it was passed as an argument.
        ResetMeter();
    }

    protected override void Update()
    {
        if (!active || _player is null || _player.PlayerState != Player.State.IdleFart) return;
        // An advertisement or dialog over the game takes the pointer until it closes.
        if (Runtime.UI().IsBlocked) return;
        var input = Runtime.Input;
        // Buttons come first: a charge of theirs also sets mouseDown, which the pointer code below
        // would otherwise take for its own drag and overwrite the meter.
        if (UpdateButtons(input)) return;
        var n = input.NormalizedPointer;

        if (input.PointerReleasedThisFrame && mouseDown)
        {
            mouseDown = false;
            _player.UpdateArrow(mouseDownValue, false);
            // A press let go at zero fires nothing. After a real release the handler above has
            // already reset the meter, so the update that follows sends 0.
            if (mouseDownValue > 0) OnInputMeterReleased?.Invoke(mouseDownValue);
            OnInputMeterUpdated?.Invoke(mouseDownValue);
        }
        else if (input.PointerPressedThisFrame)
        {
            _startAimPosition = new Vector3(n.X, n.Y, 0);
            mouseDownValue = 0;
            mouseDown = true;
            OnInputMeterStarted?.Invoke();
            _player.UpdateArrow(0, false);
            OnInputMeterUpdated?.Invoke(0);
        }

        if (mouseDown)
        {
            // Measured from where the press began: a start at Y 0.6 and a pointer now at 0.35 give
            // 0.25 with a multiplier of 1. Moving above the start clamps to 0.
            mouseDownValue = Math.Clamp((_startAimPosition.Y - n.Y) * inputMultiplier, 0f, 1f);
            OnInputMeterUpdated?.Invoke(mouseDownValue);
            _player.UpdateArrow(mouseDownValue, false);
        }

        if (rotateTowardsTarget) AimAtGround(input);
        else Swipe(input);
    }

    private void Swipe(InputState input)
    {
        float angle;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                _startingPosition = new Vector3(touch.Position, 0);
                _player!.UpdateArrow(mouseDownValue, false);
                return;
            }
            if (touch.Phase != TouchPhase.Moved) return;
            if (!StartedInSwipeArea()) return;
            // A move of a tenth of the screen width at speed 100 gives 0.1 * 100 * 0.01745, about
            // 0.17, whatever the resolution.
            angle = touch.DeltaPosition.X / _screen.X * swipeRotationSpeed * TurnFactor;
        }
        else
        {
            if (input.PointerPressedThisFrame)
            {
                _startingPosition = new Vector3(input.PointerPosition, 0);
                return;
            }
            if (!input.PointerHeld) return;
            if (!StartedInSwipeArea()) return;
            angle = input.MouseX * (swipeRotationSpeed / 10f) * TurnFactor;
        }
        // A width of 0 with no movement gives 0 / 0, which is NaN and would spoil the rotation.
        if (angle == 0 || float.IsNaN(angle)) return;
        _player!.Transform.Rotate(new Vector3(0, -angle, 0));
    }

    private bool StartedInSwipeArea()
    {
        // Without an area the whole screen accepts swipes. With one, only the starting point
        // counts, so a swipe may leave the area and still turn the player.
        if (_swipeRotationArea is null) return true;
        var start = new Vector2(_startingPosition.X, _startingPosition.Y);
        var rect = _swipeRotationArea.ScreenRect;
        _mousePos = start - new Vector2(rect.X, rect.Y);
        return rect.Contains(start);
    }

    private void AimAtGround(InputState input)
    {
        if (input.PointerPressedThisFrame || !input.PointerHeld) return;
        _mainCamera ??= Camera.Main(Scene!);
        if (_mainCamera is null) return;
        var ray = _mainCamera.ScreenPointToRay(input.PointerPosition, input.ScreenWidth, input.ScreenHeight);
        if (!ray.Intersects(_groundPlane, out var distance)) return;
        var p = ray.GetPoint(distance);
        var c = _player!.Transform.Position;
        // Looks at the ground point mirrored through the player, so pulling back aims forward:
        // player at X 1, Z 2 and pointer at X 3, Z 6 give X -1, Z -2. Keeping the player's own Y
        // stops it tilting.
        _player.Transform.LookAt(new Vector3(2 * c.X - p.X, c.Y, 2 * c.Z - p.Z), Vector3.UnitY);
    }
}
