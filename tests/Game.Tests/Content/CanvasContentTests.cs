using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>
/// The shipped canvas in the shipped main scene: every slot the controller switches carries the screen
/// it expects, the template builds without a complaint, and the pop-ups open from their real buttons
/// and close again, also through Escape.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class CanvasContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UIController _ui;

    public CanvasContentTests()
    {
        GameController.ResetInstance();
        UIController.ResetTutorial();
        GameBoot.Start(_host.Runtime);
        _host.Step(5);
        _ui = GameController.Instance!.uiController!;
    }

    public void Dispose()
    {
        // The game's hubs unsubscribe from the process-wide events when they are destroyed.
        foreach (var root in _host.Scene.Roots.ToArray()) _host.Scene.Destroy(root.GameObject);
        _host.Step();
        GameController.ResetInstance();
        _host.Dispose();
    }

    /// <summary>Complaints about the UI content (other content may still be missing while it is made).</summary>
    private IEnumerable<string> CanvasProblems() =>
        _host.LogLines.Errors.Concat(_host.LogLines.Warnings).Select(e => e.Message)
            .Where(m => m.Contains("Prefabs/UI") || m.Contains("button '") || m.Contains("Sprites/"));

    private void ClickOn(GameObject target)
    {
        var rect = _host.Runtime.UI().ScreenRectOf(target);
        Assert.True(rect.Width > 0 && rect.Height > 0, $"{target.Name} is not laid out on screen");
        _host.Input.Click(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        _host.Step(2);
    }


    [Fact]
    public void Every_slot_carries_the_screen_the_controller_uses_and_the_canvas_builds_cleanly()
    {
        Assert.Empty(CanvasProblems());
        var expected = new[] { typeof(MenuScreen), typeof(PlayScreen), typeof(WinScreen), typeof(LoseScreen), null,
            typeof(SettingsScreen), typeof(ShopScreen), typeof(DailyRewardScreen), typeof(LevelRewardScreen), null };
        Assert.Equal(10, _ui.screens.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var slot = _ui.screens[i];
            Assert.NotNull(slot);
            if (expected[i] is { } type) Assert.Contains(slot!.Components, c => c.GetType() == type);
        }
        Assert.NotNull(_ui.level);
        Assert.NotNull(_ui.score);
        Assert.NotNull(_ui.topMenu?.uiCoins?.amount);
        Assert.NotNull(_ui._healthMeter?.fill);
        Assert.Equal(7, _ui.screens[UIController.Daily]!.GetComponent<DailyRewardScreen>()!.rewardItems.Count);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_with_one_item_per_character_per_tab_and_Escape_closes_it()
    {
        var shop = _ui.screens[UIController.Shop]!;
        ClickOn(_ui.shopButton!);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(1, _ui.OpenPopups);

        var catalogue = GameController.Instance!.CharacterConfig.Characters;
        var grids = shop.GetComponent<ShopScreen>()!.uiShopContainers;
        Assert.Equal(catalogue.Count(c => c.Category == CharacterConfig.Category.Common), grids[0].Items.Count);
        Assert.Equal(catalogue.Count(c => c.Category == CharacterConfig.Category.DailyReward), grids[1].Items.Count);
        Assert.Equal(catalogue.Count(c => c.Category == CharacterConfig.Category.LevelReward), grids[2].Items.Count);

        // The items are made while the shop pops up from scale 0: they must still show at full size.
        var item = _host.Runtime.UI().ScreenRectOf(grids[0].Items[0].GameObject);
        Assert.True(item.Width > 50 && item.Height > 50, $"the first shop item is {item.Width} x {item.Height} px");

        _host.Input.TapKey(Key.Escape);
        _host.StepSeconds(1.0);
        Assert.False(shop.ActiveSelf);
        Assert.Equal(0, _ui.OpenPopups);
        Assert.True(_ui.shopButton!.ActiveSelf);
        Assert.Empty(CanvasProblems());
    }

    [Fact]
    public void While_an_ad_covers_the_window_the_screens_take_no_press_and_afterwards_they_do()
    {
        var sdk = GameController.Instance!.adMediator!.Sdk!;
        Assert.True(_host.RunUntil(sdk.IsRewardedVideoLoaded, maxFrames: 600), "the test ad provider never loaded a rewarded video");
        var shield = _ui.Transform.Find("AdShield")!.GameObject;

        sdk.ShowRewardedVideo();
        _host.Step(2);
        Assert.True(shield.ActiveSelf);
        ClickOn(_ui.shopButton!);
        Assert.Equal(0, _ui.OpenPopups);

        // The video runs out, Escape closes it (the ad's own close), and the shop button works again.
        _host.StepSeconds(6);
        _host.Input.TapKey(Key.Escape);
        _host.Step(2);
        Assert.False(shield.ActiveSelf);
        ClickOn(_ui.shopButton!);
        Assert.Equal(1, _ui.OpenPopups);
    }
}
