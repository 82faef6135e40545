using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>
/// A hint that shows the controls of the device the player is using: the finger for the mouse or a
/// touch screen, a key cap for the keyboard or the pad. Which device comes from the "control hints"
/// setting: a fixed one, or (the default) whichever the player last pressed something with. Sits on
/// an object that stays active; the objects and texts it switches are set in content.
/// </summary>
public class ControlHints : Component
{
    /// <summary>Shown for the mouse and touch only (the animated finger).</summary>
    public GameObject? pointerOnly;
    /// <summary>Shown for the keyboard and the pad (the key cap).</summary>
    public GameObject? buttonsOnly;
    public UIText? caption;
    public string pointerCaption = "";
    public string keyboardCaption = "";
    public string gamepadCaption = "";
    /// <summary>The key cap's label.</summary>
    public UIText? keyLabel;
    public string keyboardKey = "SPACE";
    public string gamepadKey = "A";

    private InputDevice? _shown;

    /// <summary>The device whose controls hints show now.</summary>
    public static InputDevice DeviceFor(Runtime runtime) => GameSettings.Of(runtime).ControlHints switch
    {
        ControlHintMode.Mouse => InputDevice.Pointer,
        ControlHintMode.Keyboard => InputDevice.Keyboard,
        ControlHintMode.Gamepad => InputDevice.Gamepad,
        _ => runtime.Input.LastDevice,
    };

    protected override void OnEnable() => Apply(DeviceFor(Runtime));

    // Objects built in code get their references after enabling.
    protected override void Start() => Apply(DeviceFor(Runtime));

    protected override void Update()
    {
        var device = DeviceFor(Runtime);
        if (device != _shown) Apply(device);
    }

    private void Apply(InputDevice device)
    {
        _shown = device;
        bool pointer = device == InputDevice.Pointer;
        pointerOnly?.SetActive(pointer);
        buttonsOnly?.SetActive(!pointer);
        if (caption is not null)
        {
            var text = device switch
            {
                InputDevice.Keyboard => keyboardCaption,
                InputDevice.Gamepad => gamepadCaption,
                _ => pointerCaption,
            };
            if (text.Length > 0) caption.Text = text;
        }
        if (keyLabel is not null) keyLabel.Text = device == InputDevice.Gamepad ? gamepadKey : keyboardKey;
    }
}
