/*
 * Plays the shop inside a booted game: Open seeds the coins, boots, presses the shop button and
 * returns the screen, and the tests then tap items and tabs found through ShopRig. Results are
 * read from the profile, the item widgets, the analytics events and the static selection event,
 * which the constructor records into a list. Coins must be seeded before Boot, so a test calls
 * Open once, and Dispose takes the handler off the static event before the scene goes.
 */
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.UI;

/// <summary>The shop over the shipped character catalogue: grids, tabs, and the buy and select rule.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ShopTests : IDisposable
{
    private readonly GameScene _scene = new();
    private readonly List<string> _previewed = new();
    private readonly Action<bool, string> _onSelected;

    /// <summary>
    /// The assignment inside += stores the delegate and subscribes it in one step, so Dispose can
    /// remove that same instance.
    /// </summary>
    public ShopTests() => UIShopItemButton.CharacterSelected += _onSelected = (owned, id) => _previewed.Add($"{owned} {id}");

    public void Dispose()
    {
        UIShopItemButton.CharacterSelected -= _onSelected;
        _scene.Dispose();
    }

    private ShopScreen Open(int coins = 0)
    {
        // The default of 0 coins means nothing with a price can be bought by a tap.
        _scene.Seed(p => p.Coins = coins);
        _scene.Boot();
        _scene.Ui!.Controller.OnButtonClick("shop");
        return _scene.Ui.Shop;
    }

    private static string[] Ids(UIShopContainer container) => container.Items.Select(i => i.Character.Id).ToArray();

    [Fact]
    public void The_grids_are_filled_once_in_catalogue_order_by_category()
    {
        var shop = Open();
        // Closing and opening again would double each grid if it were filled at every opening.
        shop.OnClose();
        _scene.Ui!.Controller.OnButtonClick("shop");

        Assert.Equal(new[] { "default", "trucker", "chef", "farmer", "rocker", "astronaut", "wrestler" }, Ids(shop.uiShopContainers[0]));
        Assert.Equal(new[] { "pirate", "wizard", "knight" }, Ids(shop.uiShopContainers[1]));
        Assert.Equal(new[] { "ninja", "robot", "king" }, Ids(shop.uiShopContainers[2]));
    }

    /// <summary>
    /// The rows cover the three looks: owned and active shows only the selection, common and not
    /// owned only the price, reward-only just the lock.
    /// </summary>
    [Theory]
    [InlineData("default", false, false, true)]
    [InlineData("chef", true, false, false)]
    [InlineData("pirate", false, true, false)]
    [InlineData("king", false, true, false)]
    public void Each_item_shows_price_lock_and_selection_from_the_profile(string id, bool price, bool locked, bool selected)
    {
        var item = ShopRig.Item(Open(), id);
        Assert.Equal(price, item.priceLabel!.ActiveSelf);
        Assert.Equal(locked, item.locked!.ActiveSelf);
        Assert.Equal(selected, item.selected!.ActiveSelf);
        // The amount is written for each row, also where the price label around it is hidden.
        Assert.Equal(item.Character.Cost.ToString(), item.priceAmount!.Text);
    }

    /// <summary>
    /// With 250 coins the trucker is bought and 250 - 250 = 0 is left; with 249 the tap changes no
    /// coins and only raises the preview event.
    /// </summary>
    [Theory]
    [InlineData("trucker", 250, 0, true)]      // exactly enough: bought at the first tap, nothing left
    [InlineData("trucker", 249, 249, false)]   // one short: only previewed
    [InlineData("pirate", 5000, 5000, false)]  // reward-only: never for sale, whatever the coins
    public void A_tap_on_a_character_not_owned_buys_it_only_when_it_is_common_and_affordable(string id, int coins, int left, bool bought)
    {
        var shop = Open(coins);
        var item = ShopRig.Item(shop, id);
        var other = ShopRig.Item(shop, "default");
        item.OnClick();

        var profile = _scene.Profile;
        Assert.Equal(bought, profile.IsCharacterUnlocked(id));
        Assert.Equal(left, profile.Coins);
        Assert.Equal("default", profile.ActiveCharacterId);        // buying does not make it active
        // The default character loses its frame in all three rows although it stays the active
        // one: the frame follows the tap, not the profile.
        Assert.False(other.selected!.ActiveSelf);
        Assert.Equal(!bought, item.selected!.ActiveSelf);          // a purchase refreshes the frame away
        // The preview event carries False for not owned and is expected only when nothing was
        // bought; a purchase raises none.
        Assert.Equal(bought ? Array.Empty<string>() : new[] { $"False {id}" }, _previewed);
        // The price stays visible only in the row with 249 coins: bought characters lose it and
        // the pirate shows a lock instead.
        Assert.Equal(!bought && id == "trucker", item.priceLabel!.ActiveSelf);
        Assert.Equal(id == "pirate", item.locked!.ActiveSelf);
        Assert.Equal(bought ? new[] { $"resource Sink coins {coins} Character {id}" } : Array.Empty<string>(),
            _scene.Analytics.Events.Where(e => e.StartsWith("resource")));
        // 0.3 s is enough for the coin counter to finish its 0.2 s count, so the label shows the
        // final amount.
        _scene.StepSeconds(0.3);
        Assert.Equal(left.ToString(), _scene.Ui!.TopMenu.uiCoins!.amount!.Text);   // the top bar follows the payment
    }

    [Fact]
    public void A_second_tap_on_a_bought_character_makes_it_active()
    {
        // 600 coins pay for the chef once and leave 100; a second charge of 500 could not be met.
        var shop = Open(600);
        var chef = ShopRig.Item(shop, "chef");
        var activeIds = new List<string>();
        Action<string> record = activeIds.Add;
        // Inventory's event is static, so the handler is removed in a finally block; otherwise a
        // failed assertion would leave it attached for later tests.
        Inventory.ActiveCharacterIdChanged += record;
        try
        {
            chef.OnClick();
            Assert.Empty(activeIds);
            chef.OnClick();
        }
        finally { Inventory.ActiveCharacterIdChanged -= record; }

        Assert.Equal(new[] { "chef" }, activeIds);
        Assert.Equal("chef", _scene.Profile.ActiveCharacterId);
        Assert.Equal(100, _scene.Profile.Coins);                    // paid once
        Assert.True(chef.selected!.ActiveSelf);
        Assert.False(ShopRig.Item(shop, "default").selected!.ActiveSelf);
    }

    [Fact]
    public void A_tab_shows_exactly_its_own_page()
    {
        var shop = Open();
        ShopRig.Tab(shop, UIShopButton.Category.Rare).OnClick();
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => ShopRig.Page(shop, i).ActiveSelf));
        // The same tab is pressed twice because a tab selects its page and must not toggle it: the
        // second press leaves the rare page showing.
        ShopRig.Tab(shop, UIShopButton.Category.Rare).OnClick();
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => ShopRig.Page(shop, i).ActiveSelf));
        ShopRig.Tab(shop, UIShopButton.Category.Epic).OnClick();
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(i => ShopRig.Page(shop, i).ActiveSelf));
    }

    [Fact]
    public void An_unlock_from_elsewhere_refreshes_the_item_while_the_shop_is_open()
    {
        var shop = Open();
        var pirate = ShopRig.Item(shop, "pirate");
        Assert.True(pirate.locked!.ActiveSelf);
        // No frame is stepped before the next assertion, so the item must refresh during the
        // unlock call itself.
        _scene.Profile.UnlockCharacter("pirate");
        Assert.False(pirate.locked.ActiveSelf);
        // The character is already owned, so one tap makes it active, with no coins in the
        // profile.
        pirate.OnClick();
        Assert.Equal("pirate", _scene.Profile.ActiveCharacterId);
    }

    /// <summary>
    /// Out-of-range indices are clamped: -3 gives the first character, 99 the last, and 1 is used
    /// as it stands.
    /// </summary>
    [Theory]
    [InlineData(-3, "default")]
    [InlineData(1, "trucker")]
    [InlineData(99, "king")]
    public void The_icon_rig_names_the_character_at_its_index_kept_inside_the_catalogue(int index, string id)
    {
        _scene.Boot();
        var rig = new Engine.GameObject("Icon rig").AddComponent<UIIconPlayerPreview>();
        rig.characterConfig = _scene.Game.CharacterConfig;
        rig.characterIndex = index;
        rig.backgroundColor = Engine.Color.White;
        rig.highlightColor = new Engine.Color(1, 0, 0, 1);
        Assert.Equal(id, rig.CharacterId);
        // Colors lists the background first and the highlight second.
        Assert.Equal(new[] { Engine.Color.White, new Engine.Color(1, 0, 0, 1) }, rig.Colors);
    }
}
