/*
 * Builds the shop screen's object tree in code and gives the shop tests ways to find its parts.
 * BuildScreen creates the pages, grids and tabs; the grids get the shared item template, from
 * which the item buttons are made later. Item therefore finds a button only once the grids have
 * been filled, which the tests bring about by opening the shop.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Flow;

namespace Tolvane.Game.Tests.UI;

/// <summary>The shop screen as content builds it: three tab pages, each holding one grid whose item template carries the button's widgets.</summary>
public static class ShopRig
{
    /// <summary>
    /// The delegate builds a new object at each call, so items share no widgets.
    /// </summary>
    public static readonly DelegateTemplate ItemTemplate = new("Shop item", _ =>
    {
        var obj = new GameObject("Shop item");
        var item = obj.AddComponent<UIShopItemButton>();
        item.priceLabel = UIRig.Node(obj, "Price");
        item.priceAmount = UIRig.Text(item.priceLabel, "Amount");
        item.selected = UIRig.Node(obj, "Selected");
        item.locked = UIRig.Node(obj, "Locked");
        obj.AddComponent<UIPushButton>();
        return obj;
    });

    public static ShopScreen BuildScreen(GameObject obj)
    {
        var shop = obj.AddComponent<ShopScreen>();
        // The order matters: Page takes an index into this list, and the tests expect common at 0,
        // rare at 1 and epic at 2.
        foreach (var name in new[] { "Common page", "Rare page", "Epic page" })
        {
            var page = UIRig.Node(obj, name);
            var container = UIRig.Node(page, "Grid").AddComponent<UIShopContainer>();
            container.uiShopItemTemplate = ItemTemplate;
            shop.uiShopContainers.Add(container);
        }
        foreach (var category in Enum.GetValues<UIShopButton.Category>())
            UIRig.Node(obj, $"{category} tab").AddComponent<UIShopButton>().ShopCategory = category;
        return shop;
    }

    public static GameObject Page(ShopScreen shop, int index) => shop.uiShopContainers[index].Transform.Parent!.GameObject;

    public static UIShopButton Tab(ShopScreen shop, UIShopButton.Category category) =>
        shop.GetComponentsInChildren<UIShopButton>(includeInactive: true).Single(b => b.ShopCategory == category);

    /// <summary>
    /// Inactive objects are included because only one page may be showing. Single throws when an id
    /// is missing or appears twice.
    /// </summary>
    public static UIShopItemButton Item(ShopScreen shop, string id) =>
        shop.GetComponentsInChildren<UIShopItemButton>(includeInactive: true).Single(b => b.Character.Id == id);
}
