/*
 * Opens the shop in a booted game with a known balance, then taps tabs and items through their
 * OnClick and reads back widgets, inventory and played sounds. The constructor does the opening,
 * and xUnit makes a new instance for each test, so no purchase or unlock carries over to the next.
 */
using Tolvane.Engine.Audio;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>The shipped shop: its own coin balance, the look of the chosen tab, how a locked reward hero
/// is won, and what a purchase feels like.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ShopContentTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly ShopScreen _shop;

    public ShopContentTests()
    {
        // 300 coins cover the 250 of the trucker and leave 50, the figure the balance test
        // expects.
        _game.Game.Inventory.Coins = 300;
        _game.Game.uiController!.OnButtonClick("shop");
        _game.Host.StepSeconds(1);
        _shop = _game.Game.uiController.screens[UIController.Shop]!.GetComponent<ShopScreen>()!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Single throws when an id is missing or listed in two containers, so the lookup also checks
    /// that ids are unique.
    /// </summary>
    private UIShopItemButton Item(string id) =>
        _shop.uiShopContainers.SelectMany(c => c.Items).Single(i => i.Character.Id == id);

    private UIShopButton[] Tabs => _shop.GameObject.GetComponentsInChildren<UIShopButton>(includeInactive: true);

    [Fact]
    public void The_shop_shows_its_own_balance_and_it_follows_a_purchase()
    {
        var balance = _shop.GameObject.GetComponentsInChildren<Tolvane.Common.UI.UICoins>().Single();
        Assert.Equal("300", balance.amount!.Text);

        Item("trucker").OnClick();                           // 250 coins
        _game.Host.StepSeconds(0.5);
        Assert.Equal("50", balance.amount.Text);
    }

    [Fact]
    public void The_open_tab_looks_chosen_and_the_look_follows_the_tabs()
    {
        // Comparing the whole sequence shows that exactly one tab looks chosen, not merely that
        // the right one does.
        Assert.Equal(new[] { UIShopButton.Category.Common }, Tabs.Where(t => t.IsShownSelected).Select(t => t.ShopCategory));
        var rare = Tabs.Single(t => t.ShopCategory == UIShopButton.Category.Rare);
        rare.OnClick();
        Assert.Equal(new[] { UIShopButton.Category.Rare }, Tabs.Where(t => t.IsShownSelected).Select(t => t.ShopCategory));
        Assert.NotEqual(rare.image!.Color, Tabs.First(t => !t.IsShownSelected).image!.Color);
    }

    [Theory]
    [InlineData("pirate", "DAY 7 GIFT")]
    [InlineData("wizard", "DAY 14 GIFT")]
    [InlineData("knight", "DAY 21 GIFT")]
    [InlineData("ninja", "WIN LEVELS 1-10")]
    [InlineData("king", "WIN LEVELS 21-30")]
    public void A_locked_reward_hero_says_how_it_is_won(string id, string how)
    {
        var item = Item(id);
        Assert.True(item.locked!.ActiveSelf);
        Assert.Equal(how, item.unlockHint!.Text);

        // No frame is stepped after the unlock, so the card has to update at once.
        _game.Game.Inventory.UnlockCharacter(id);
        Assert.False(item.locked.ActiveSelf);
        Assert.Equal("", item.unlockHint.Text);
    }

    [Fact]
    public void A_purchase_cheers_pops_the_card_and_says_a_second_tap_wears_the_hero()
    {
        var item = Item("trucker");
        // Opening the shop may already have played sounds; the count lets the check look only at
        // those made by the purchase.
        var before = Sounds().Count;
        item.OnClick();
        // A tenth of a second lands in the middle of the pop; by 0.6 seconds the scale must be
        // back at exactly 1.
        _game.Host.StepSeconds(0.1);

        Assert.True(_game.Game.Inventory.IsCharacterUnlocked("trucker"));
        Assert.Contains("PlayerWin", Sounds().Skip(before));
        Assert.NotEqual(1f, item.Transform.LocalScale.X);    // popping
        Assert.True(item.wearHint!.ActiveSelf);
        _game.Host.StepSeconds(0.5);
        Assert.Equal(1f, item.Transform.LocalScale.X);

        item.OnClick();                                      // the second tap wears it
        Assert.Equal("trucker", _game.Game.Inventory.ActiveCharacterId);
        Assert.False(item.wearHint.ActiveSelf);
    }

    /// <summary>
    /// The cast throws if the host runs with any other audio backend, since only the silent one's
    /// history is read here.
    /// </summary>
    private List<string> Sounds() =>
        ((SilentAudioBackend)_game.Host.Runtime.Audio.Backend).History.Select(r => r.Clip).ToList();
}
