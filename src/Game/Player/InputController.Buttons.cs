using Tolvane.Engine.Input;

namespace Tolvane;

/// <summary>
/// Keys and pad drive the same meter, aim arrow and blast as the pointer gesture: holding the charge
/// button fills the meter over <see cref="keyChargeSeconds"/> (a held button has no drag distance to
/// measure), turning keys or the stick turn the hero, and letting go blasts with the value reached.
/// A press begun with one device is finished with it; the pointer waits while a button charges.
/// </summary>
public partial class InputController
{
    /// <summary>Seconds of holding the charge button from an empty to a full meter.</summary>
    public float keyChargeSeconds = 1.2f;

    /// <summary>Degrees per second the hero turns while a turning key is held (or the stick is pushed all the way).</summary>
    public float keyTurnSpeed = 90f;

    private bool _buttonCharging;
    private int _activatedFrame = -1;

    /// <summary>True while a charge begun with a key or the pad is in progress.</summary>
    public bool ButtonCharging => _buttonCharging;

    private static bool ChargeHeld(InputState input) =>
        input.GetKey(Key.Space) || input.GetKey(Key.Down)
        || input.Gamepad.GetButton(PadButton.A) || input.Gamepad.GetButton(PadButton.RightTrigger);

    private static bool ChargePressed(InputState input) =>
        input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Down)
        || input.Gamepad.GetButtonDown(PadButton.A) || input.Gamepad.GetButtonDown(PadButton.RightTrigger);

    /// <summary>−1 … 1, positive turning the way a swipe to the right does. Keys and the stick point
    /// where the blast goes (Right aims right), where the drag pulls back like a slingshot, so they
    /// turn against a swipe the same way.</summary>
    private static float TurnInput(InputState input)
    {
        float keys = (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.Gamepad.GetButton(PadButton.DpadRight) ? 1f : 0f)
                   - (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.Gamepad.GetButton(PadButton.DpadLeft) ? 1f : 0f);
        return -(keys != 0f ? keys : input.Gamepad.GetAxis(PadAxis.LeftX));
    }

    /// <summary>Handles keys and pad for this frame; true when they own it (the pointer gesture is skipped).</summary>
    private bool UpdateButtons(InputState input)
    {
        TurnWithButtons(input);
        if (_buttonCharging)
        {
            if (!ChargeHeld(input))
            {
                ReleaseButtonCharge();
                return true;
            }
            mouseDownValue = Math.Clamp(mouseDownValue + Time.DeltaTime / Math.Max(0.05f, keyChargeSeconds), 0f, 1f);
            OnInputMeterUpdated?.Invoke(mouseDownValue);
            _player!.UpdateArrow(mouseDownValue, false);
            return true;
        }
        // The press that started play (Space on a focused "play") is not also a charge.
        if (mouseDown || Time.FrameCount <= _activatedFrame || !ChargePressed(input)) return false;
        _buttonCharging = true;
        mouseDown = true;
        mouseDownValue = 0;
        OnInputMeterStarted?.Invoke();
        _player!.UpdateArrow(0, false);
        OnInputMeterUpdated?.Invoke(0);
        return true;
    }

    // The same steps as a pointer release, so listeners cannot tell the devices apart.
    private void ReleaseButtonCharge()
    {
        _buttonCharging = false;
        mouseDown = false;
        _player!.UpdateArrow(mouseDownValue, false);
        if (mouseDownValue > 0) OnInputMeterReleased?.Invoke(mouseDownValue);
        OnInputMeterUpdated?.Invoke(mouseDownValue);
    }

    private void TurnWithButtons(InputState input)
    {
        float turn = TurnInput(input);
        if (turn == 0f) return;
        _player!.Transform.Rotate(new System.Numerics.Vector3(0, -turn * keyTurnSpeed * Time.DeltaTime, 0));
    }
}
