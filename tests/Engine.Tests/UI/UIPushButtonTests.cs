/*
 * Drives a push button with simulated pointer input and counts its clicks. Setup makes a fresh
 * scene with one button named "play" and a counter; a test then queues input on the host, calls
 * Step so the UI handles it, and checks the count, the button's state or whether the pointer is
 * over the UI. Input has no effect on the count until a step has run, so the steps between events
 * decide which of them share a frame.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UIPushButtonTests
{
    /// <summary>
    /// The button covers x 340 to 740 and y 860 to 1060 in reference units, so (540, 960) is its
    /// middle and (100, 100) is well outside.
    /// </summary>
    private static readonly Vector2 OnButton = UITestScene.Px(540, 960);
    private static readonly Vector2 OffButton = UITestScene.Px(100, 100);

    /// <summary>
    /// The counter comes back as a function because a plain int in the tuple would be a copy stuck
    /// at 0; the lambda reads the live variable. The caller must dispose the scene.
    /// </summary>
    private static (UITestScene ui, UIPushButton button, Func<int> clicks) Setup()
    {
        var ui = new UITestScene();
        var button = ui.Button("play", new(0.5f, 0.5f), new(400, 200));
        int clicks = 0;
        button.Clicked += () => clicks++;
        return (ui, button, () => clicks);
    }

    [Fact]
    public void Press_and_release_over_the_button_clicks_it_once_and_shows_feedback()
    {
        var (ui, button, clicks) = Setup();
        using var _ = ui;
        ui.Host.Input.MoveTo(OnButton);
        ui.Host.Step();
        Assert.Equal(UIButtonState.Highlighted, button.State);

        ui.Host.Input.Press(OnButton);
        // Ten frames give the scale and tint time to move towards their pressed values. The count
        // must still be 0, since a click belongs to the release.
        ui.Host.Step(10);
        Assert.Equal(UIButtonState.Pressed, button.State);
        Assert.True(button.VisualScale < 0.97f, $"pressed scale {button.VisualScale}");
        Assert.True(button.Tint.R < 0.9f);
        Assert.Equal(0, clicks());

        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(1, clicks());
        // Further frames without input must not repeat the click, and they let the scale return to
        // 1.
        ui.Host.Step(10);
        Assert.Equal(1, clicks());
        Assert.Equal(1f, button.VisualScale, 2);

        // Reading only the button's held state once a frame would miss this click.
        ui.Host.Input.Click(OnButton);   // press and release inside one frame
        ui.Host.Step();
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void An_overlay_that_covers_the_ui_takes_the_pointer_until_it_goes()
    {
        var (ui, button, clicks) = Setup();
        using var _ = ui;
        // Any object can serve as the key for a block; the same instance has to be passed again to
        // lift it.
        var overlay = new object();
        var system = ui.Host.Runtime.UI();
        system.SetBlocking(overlay, true);
        ui.Host.Input.Click(OnButton);
        ui.Host.Step();
        Assert.Equal(0, clicks());
        // Normal and not Highlighted, although the pointer is right over the button: a blocked UI
        // gives no hover feedback either.
        Assert.Equal(UIButtonState.Normal, button.State);
        Assert.True(system.IsPointerOverUI);

        system.SetBlocking(overlay, false);
        ui.Host.Input.Click(OnButton);
        ui.Host.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_canvas_that_blocks_the_ui_keeps_its_own_buttons_and_nothing_under_them_is_clicked()
    {
        var (ui, _, clicks) = Setup();
        using var __ = ui;
        var overlay = ui.Host.Scene.CreateObject("Overlay");
        var overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.SortOrder = 100;
        var close = ui.Host.Scene.CreateObject("Close", overlay.Transform);
        close.AddComponent<UIRect>().Place(new(0.9f, 0.9f), new(150, 150));
        close.AddComponent<UIImage>();
        int closes = 0;
        close.AddComponent<UIPushButton>().Clicked += () => closes++;
        var system = ui.Host.Runtime.UI();
        // Passing a canvas as the key, unlike a plain object, exempts that canvas's own widgets
        // from the block.
        system.SetBlocking(overlayCanvas, true);

        ui.Host.Input.Click(OnButton);   // the game's button, not covered by a widget of the overlay
        ui.Host.Step();
        // ScreenRectOf gives pixels, the same space the input uses, so its centre can be clicked
        // directly.
        ui.Host.Input.Click(system.ScreenRectOf(close).Center);
        ui.Host.Step();
        Assert.Equal(0, clicks());
        Assert.Equal(1, closes);
        Assert.True(system.IsPointerOverUI);

        system.SetBlocking(overlayCanvas, false);
        ui.Host.Input.Click(OnButton);
        ui.Host.Step();
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(true, false)]   // pressed on the button, dragged off, released elsewhere
    [InlineData(false, true)]   // pressed elsewhere, released over the button
    public void A_press_and_release_that_do_not_both_land_on_the_button_click_nothing(bool pressOn, bool releaseOn)
    {
        var (ui, _, clicks) = Setup();
        using var __ = ui;
        // Press, move and release each get their own frame, so the button sees the pointer arrive
        // or leave while it is held.
        ui.Host.Input.Press(pressOn ? OnButton : OffButton);
        ui.Host.Step();
        ui.Host.Input.MoveTo(releaseOn ? OnButton : OffButton);
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_but_still_blocks_the_pointer()
    {
        var (ui, button, clicks) = Setup();
        using var _ = ui;
        button.Interactable = false;
        ui.Click(OnButton);
        Assert.Equal(0, clicks());
        Assert.Equal(UIButtonState.Disabled, button.State);
        Assert.True(ui.UI.IsPointerOverUI);

        button.Interactable = true;
        // The group sits on the canvas object, above the button, whose own flag is true again.
        // Either flag being false is enough to stop the click.
        var group = ui.CanvasObject.AddComponent<UICanvasGroup>();
        group.Interactable = false;             // a whole screen switched off
        ui.Click(OnButton);
        Assert.Equal(0, clicks());

        group.Interactable = true;
        // The count goes to 1 and not 3, so the two refused clicks were dropped and not saved up.
        ui.Click(OnButton);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_press_on_a_label_inside_the_button_clicks_the_button()
    {
        var (ui, _, clicks) = Setup();
        using var __ = ui;
        var label = ui.Widget("label", new(0.5f, 0.5f), new(300, 100), parent: ui.Host.Scene.Find("play"));
        // The label is drawn over the button and now catches the pointer first, so the click has
        // to pass from the label up to its parent.
        label.AddComponent<UIText>().RaycastTarget = true;
        ui.Click(OnButton);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Removing_all_listeners_leaves_exactly_the_new_one()
    {
        var (ui, button, clicks) = Setup();
        using var _ = ui;
        int other = 0;
        // This also drops the handler that Setup attached with +=, which is why its count stays 0.
        button.RemoveAllListeners();
        button.AddListener(() => other++);
        // Raises the click directly, with no pointer and no frame step.
        button.Click();
        Assert.Equal((0, 1), (clicks(), other));
    }
}
