/*
 * Every click first plays the shared sound, then the derived class adds its own action. The
 * toggles keep no setting themselves: they read it from the inventory through IsEnabled, write it
 * back through ClickAction, and redraw in Refresh. A new toggle therefore overrides those two
 * methods as a pair, both on the same setting.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>Base of the game's buttons: a click plays the click sound. Content binds the push button's click to <see cref="OnClick"/>.</summary>
public class UIButton : Component
{
    public virtual void OnClick() => GameController.Instance?.SoundManager?.PlayButtonClick();
}

/// <summary>Two-state toggle of the sound setting.</summary>
public class UISoundButton : UIButton
{
    public Engine.Rendering.Sprite? iconOn;
    public Engine.Rendering.Sprite? iconOff;
    public Engine.Rendering.Sprite? buttonOn;
    public Engine.Rendering.Sprite? buttonOff;
    public UIImage? icon;
    public UIImage? imageButton;
    public UIText? title;
    public string titleOn = "ON";
    public string titleOff = "OFF";
    /// <summary>
    /// Hides the component's own Enabled: here it is the setting's last known state, not whether
    /// the component runs.
    /// </summary>
    protected new bool Enabled;

    public bool ShowsOn => Enabled;

    protected override void Start() => Refresh();
    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        // Without a controller there is no setting to read, so the widgets keep their present
        // look.
        if (GameController.Instance is null) return;
        Enabled = IsEnabled();
        if (imageButton is not null) imageButton.Sprite = Enabled ? buttonOn : buttonOff;
        if (icon is not null) icon.Sprite = Enabled ? iconOn : iconOff;
        if (title is not null) title.Text = Enabled ? titleOn : titleOff;
    }

    public override void OnClick()
    {
        base.OnClick();
        // Flipped before ClickAction, which stores this field. With sound on, true becomes false,
        // false is stored, and Refresh reads it back and shows titleOff.
        Enabled = !Enabled;
        ClickAction();
        Refresh();
    }

    protected virtual bool IsEnabled() => GameController.Instance?.Inventory.SettingsSounds ?? true;

    protected virtual void ClickAction()
    {
        if (GameController.Instance is { } game) game.Inventory.SettingsSounds = Enabled;
    }
}

/// <summary>Two-state toggle of the haptics setting.</summary>
public class UIHapticsButton : UISoundButton
{
    protected override bool IsEnabled() => GameController.Instance?.Inventory.SettingsHaptics ?? true;

    protected override void ClickAction()
    {
        if (GameController.Instance is { } game) game.Inventory.SettingsHaptics = Enabled;
    }
}

/// <summary>Opens the rating flow.</summary>
public class UIRatingsButton : UIButton
{
    public override void OnClick()
    {
        base.OnClick();
        if (GameController.Instance?.reviewManager is { } review) review.Tasks.Run(review.TriggerReviewDeferred, "review flow");
    }
}
