/*
 * Cycles one GameSettings value through the entries of Order and shows the current entry's title,
 * which is read again from the settings whenever the button is enabled, started or clicked.
 */
namespace Tolvane.Common.UI;

/// <summary>Steps the control hints setting round: AUTO (the device last used), MOUSE, KEYS, PAD.</summary>
public class UIControlHintsButton : UIButton
{
    public Engine.UI.UIText? title;

    private static readonly (ControlHintMode Mode, string Title)[] Order =
    [
        (ControlHintMode.Auto, "AUTO"), (ControlHintMode.Mouse, "MOUSE"),
        (ControlHintMode.Keyboard, "KEYS"), (ControlHintMode.Gamepad, "PAD"),
    ];

    protected override void OnEnable() => Refresh();
    protected override void Start() => Refresh();

    public override void OnClick()
    {
        base.OnClick();
        var settings = GameSettings.Of(Runtime);
        // The remainder wraps the last entry round: PAD at 3 gives 4 % 4 = 0, AUTO. A mode not in
        // Order gives -1, which also steps to 0.
        int at = Array.FindIndex(Order, o => o.Mode == settings.ControlHints);
        settings.ControlHints = Order[(at + 1) % Order.Length].Mode;
        Refresh();
    }

    private void Refresh()
    {
        var mode = GameSettings.Of(Runtime).ControlHints;
        if (title is not null) title.Text = Array.Find(Order, o => o.Mode == mode).Title ?? "AUTO";
    }
}
