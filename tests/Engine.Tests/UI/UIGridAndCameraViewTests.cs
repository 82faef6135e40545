using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UIGridAndCameraViewTests
{
    // A shop page 900 wide at the top of the screen, filled at run time with five items, one switched off.
    [Fact]
    public void A_grid_places_active_children_in_centred_rows_and_closes_the_gap_of_a_hidden_one()
    {
        using var t = new UITestScene();
        var page = t.Widget("Page", new Vector2(0.5f, 1f), new Vector2(900, 600), new Vector2(0, -300));
        var grid = page.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(50, 20);
        grid.Columns = 3;
        var items = Enumerable.Range(0, 5).Select(i => t.Image("Item" + i, Vector2.Zero, Vector2.One, parent: page)).ToList();
        items[1].SetActive(false);
        t.Host.Step();

        // Page: x 90 … 990, top at y 1920 in reference units; halved on the 540 × 960 screen.
        var expected = new (float X, float Y)[] { (290, 1870), (540, 1870), (790, 1870), (290, 1750) };
        var shown = items.Where(i => i.ActiveSelf).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            var rect = t.UI.ScreenRectOf(shown[i]);
            UILayoutTests.AssertRect(new ScreenRect(expected[i].X / 2 - 50, expected[i].Y / 2 - 25, 100, 50), rect);
        }
    }

    [Fact]
    public void A_camera_view_switches_its_set_on_exactly_while_it_is_shown()
    {
        using var t = new UITestScene();
        var stage = t.Host.Scene.CreateObject("Stage");
        stage.SetActive(false);
        var popup = t.Widget("Popup", new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        var view = t.Widget("View", new Vector2(0.5f, 0.5f), new Vector2(600, 400), parent: popup).AddComponent<UICameraView>();
        view.Stage = stage;
        Assert.False(stage.ActiveSelf);   // the view woke before it knew its set: the set stays as content left it

        popup.SetActive(false);
        popup.SetActive(true);
        Assert.True(stage.ActiveSelf);
        popup.SetActive(false);
        Assert.False(stage.ActiveSelf);
        Assert.False(view.RaycastTarget);
    }
}
