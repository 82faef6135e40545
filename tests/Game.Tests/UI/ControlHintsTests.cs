/*
 * Checks which control hint is on show after input from mouse, keyboard or gamepad, and that a
 * pinned setting wins over all of them. The constructor builds a small hierarchy by hand, wires it
 * into ControlHints and steps once so that the starting state is in place. Shown then gathers the
 * two visibility flags and the two texts into one tuple, so a test compares the whole hint at
 * once.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Tests.UI;

/// <summary>The charge hint follows the device last used, or the one the settings pin.</summary>
public sealed class ControlHintsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ControlHints _hints;
    private readonly GameObject _hand, _key;
    private readonly UIText _caption, _keyLabel;

    public ControlHintsTests()
    {
        var scene = _host.Scene;
        var root = scene.CreateObject("Hint");
        _hand = scene.CreateObject("Hand", root.Transform);
        _key = scene.CreateObject("Key", root.Transform);
        _caption = scene.CreateObject("Caption", root.Transform).AddComponent<UIText>();
        _keyLabel = scene.CreateObject("Label", _key.Transform).AddComponent<UIText>();
        _hints = root.AddComponent<ControlHints>();
        _hints.pointerOnly = _hand;
        _hints.buttonsOnly = _key;
        _hints.caption = _caption;
        _hints.keyLabel = _keyLabel;
        _hints.pointerCaption = "DRAG";
        _hints.keyboardCaption = "HOLD SPACE";
        _hints.gamepadCaption = "HOLD A";
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private (bool hand, bool key, string caption, string label) Shown() =>
        (_hand.ActiveSelf, _key.ActiveSelf, _caption.Text, _keyLabel.Text);

    [Fact]
    public void The_hint_shows_the_controls_of_the_device_last_used()
    {
        // The key label is left out here, since it is hidden and no key has been used yet.
        Assert.Equal((true, false, "DRAG"), (_hand.ActiveSelf, _key.ActiveSelf, _caption.Text));

        _host.Input.TapKey(Key.Tab);
        _host.Step(2);
        Assert.Equal((false, true, "HOLD SPACE", "SPACE"), Shown());

        _host.Input.ConnectPad();
        _host.Input.TapPadButton(PadButton.DpadDown);
        _host.Step(2);
        Assert.Equal((false, true, "HOLD A", "A"), Shown());

        // Moving the pointer is enough to count as using it; no click is needed.
        _host.Input.MoveTo(new Vector2(300, 300));
        _host.Step();
        // The hidden label is back to SPACE although the pad had set it to A.
        Assert.Equal((true, false, "DRAG", "SPACE"), Shown());
    }

    [Fact]
    public void A_device_chosen_in_the_settings_stays_whatever_is_pressed()
    {
        GameSettings.Of(_host.Runtime).ControlHints = ControlHintMode.Keyboard;
        // Without the pinned mode this movement would bring up the hand, as the test above shows.
        _host.Input.MoveTo(new Vector2(300, 300));
        _host.Step();
        Assert.Equal((false, true, "HOLD SPACE", "SPACE"), Shown());
    }
}
