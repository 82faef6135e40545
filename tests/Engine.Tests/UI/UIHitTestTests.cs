/*
 * Pins down which widget a pointer position lands on when several overlap. Each test builds its
 * own UITestScene, stacks widgets over one point and reads HitTest, whose Target is the widget hit
 * and whose OverUI says whether the UI claims the position at all. The modal test also sends real
 * clicks, because a blocked press has to leave Target null while OverUI stays true.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UIHitTestTests
{
    private static readonly Vector2 Centre = UITestScene.Px(540, 960);

    [Fact]
    public void The_topmost_widget_in_draw_order_is_hit()
    {
        using var ui = new UITestScene();
        var back = ui.Image("back", new(0.5f, 0.5f), new(600, 600));
        var front = ui.Image("front", new(0.5f, 0.5f), new(300, 300));           // later sibling: on top
        var inner = ui.Image("inner", new(0.5f, 0.5f), new(100, 100), parent: back); // child of the first: under "front"

        Assert.Equal(front, ui.UI.HitTest(Centre).Target);
        // 250 units right of the centre: "front" reaches 150 and "inner" 50, but "back" reaches
        // 300.
        Assert.Equal(back, ui.UI.HitTest(UITestScene.Px(540 + 250, 960)).Target); // outside front, inside back

        front.SetActive(false);
        Assert.Equal(inner, ui.UI.HitTest(Centre).Target);                        // children are drawn after parents

        inner.GetComponent<UIImage>()!.RaycastTarget = false;
        Assert.Equal(back, ui.UI.HitTest(Centre).Target);                         // passes through to what is under

        Assert.False(ui.UI.HitTest(new Vector2(5, 5)).OverUI);                    // empty corner of the screen
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_order_it_was_made_in()
    {
        using var ui = new UITestScene();
        // The first canvas gets the higher order, so sort order and creation order disagree; going
        // by creation order alone would return "under".
        ui.Canvas.SortOrder = 10;
        var low = ui.Image("on top canvas", new(0.5f, 0.5f), new(300, 300));
        var second = ui.Host.Scene.CreateObject("Second canvas");
        second.AddComponent<Canvas>();                                            // sort order 0: drawn first
        var under = ui.Host.Scene.CreateObject("under", second.Transform);
        under.AddComponent<UIRect>().Place(new(0.5f, 0.5f), new(300, 300));
        under.AddComponent<UIImage>();

        Assert.Equal(low, ui.UI.HitTest(Centre).Target);
    }

    [Fact]
    public void A_modal_pop_up_blocks_everything_under_it_even_outside_its_rect()
    {
        using var ui = new UITestScene();
        var gameButton = ui.Button("under", new(0.5f, 0.1f), new(300, 150));
        var popup = ui.Widget("popup", new(0.5f, 0.5f), new(600, 600));
        popup.AddComponent<UICanvasGroup>().Modal = true;
        var close = ui.Button("close", new(1, 1), new(100, 100), parent: popup);
        int underClicks = 0, closeClicks = 0;
        gameButton.Clicked += () => underClicks++;
        close.Clicked += () => closeClicks++;
        // The centre of the lower button, 0.1 × 1920 = 192 units up. The pop-up covers only 660 to
        // 1260, so just its modal group can stop this press.
        var underPoint = UITestScene.Px(540, 192);

        ui.Click(underPoint);
        Assert.Equal(0, underClicks);
        Assert.True(ui.UI.HitTest(underPoint).OverUI);                            // gameplay must ignore the press too
        Assert.Null(ui.UI.HitTest(underPoint).Target);

        // "close" is centred on the pop-up's top-right corner: 540 + 300 = 840 and 960 + 300 =
        // 1260.
        ui.Click(UITestScene.Px(840, 1260));                                      // the pop-up's own button still works
        Assert.Equal(1, closeClicks);

        popup.SetActive(false);
        ui.Click(underPoint);
        Assert.Equal(1, underClicks);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_presses_through()
    {
        using var ui = new UITestScene();
        var under = ui.Image("under", new(0.5f, 0.5f), new(600, 600));
        var overlay = ui.Image("overlay", new(0.5f, 0.5f), new(600, 600));
        var group = overlay.AddComponent<UICanvasGroup>();

        Assert.Equal(overlay, ui.UI.HitTest(Centre).Target);
        // Both images are the same size, so only the group's flag can change the answer.
        group.BlocksRaycasts = false;
        Assert.Equal(under, ui.UI.HitTest(Centre).Target);
    }
}
