/*
 * Fills a 0 to 1 meter while the pointer is held and sends it out through two static events.
 * Update raises the release event, and the class listens to that event itself: its handler passes
 * the value to the player's blast, then empties the meter. Update does nothing until Init has
 * supplied a player and active is set, which a game-state change to Play does.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A simpler input kept beside the main one: holding runs the meter up over a second and round again
/// from 0; letting go fires with the value reached. Idle until a scene gives it a player.
/// </summary>
public class InputDragController : Component
{
    public float fartForce;
    public float explosionRadius;
    public float upwardsModifier;
    public static event Action<float>? OnInputMeterUpdated;
    public static event Action<float>? OnInputMeterReleased;
    public bool mouseDown;
    public float mouseDownValue;
    public Transform? rotationElement;
    public bool active;
    private Player? _player;
    private bool _subscribed;

    /// <summary>
    /// The event is static, so an enabled instance also answers a release raised by another
    /// instance.
    /// </summary>
    protected override void OnEnable() => OnInputMeterReleased += GameController_OnInputMeterReleased;
    protected override void OnDisable() => OnInputMeterReleased -= GameController_OnInputMeterReleased;

    public void Init(Player player)
    {
        _player = player;
        rotationElement = player.Transform;
        // Init can run again with a new player; the flag keeps this to one subscription, so the
        // single removal in OnDestroy is enough.
        if (!_subscribed)
        {
            GameController.OnGameStateChanged += OnGameStateChanged;
            _subscribed = true;
        }
        ResetMeter();
    }

    public void ResetMeter()
    {
        mouseDownValue = 0;
        OnInputMeterUpdated?.Invoke(0);
    }

    public void OnGameStateChanged(GameController.GameState state) => active = state == GameController.GameState.Play;

    public void ResetRotation()
    {
        if (rotationElement is not null) rotationElement.Rotation = System.Numerics.Quaternion.Identity;
    }

    public void GameController_OnInputMeterReleased(float value)
    {
        _player?.TriggerFart(explosionRadius, fartForce, upwardsModifier, value);
        ResetMeter();
    }

    protected override void Update()
    {
        if (!active || _player is null) return;
        var input = Runtime.Input;
        if (input.PointerPressedThisFrame) mouseDown = true;
        else if (input.PointerReleasedThisFrame && mouseDown)
        {
            mouseDown = false;
            OnInputMeterReleased?.Invoke(mouseDownValue);
        }
        if (!mouseDown) return;
        float v = mouseDownValue + Time.DeltaTime;
        // Going past 1 starts again from 0 and drops the overshoot: 0.99 + 0.02 gives 0, not 0.01.
        // Exactly 1 is kept.
        mouseDownValue = v > 1f ? 0f : v;
        OnInputMeterUpdated?.Invoke(mouseDownValue);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) GameController.OnGameStateChanged -= OnGameStateChanged;
        _subscribed = false;
    }
}
