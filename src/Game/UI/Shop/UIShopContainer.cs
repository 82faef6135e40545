/*
 * Fills one shop grid by instantiating the item template under its own transform once per
 * character. Init only adds, so a second call would double the cards; without a template it does
 * nothing.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>One grid of the shop: an item button per character.</summary>
public class UIShopContainer : Component
{
    public IObjectTemplate? uiShopItemTemplate;

    public IReadOnlyList<UIShopItemButton> Items => GetComponentsInChildren<UIShopItemButton>(includeInactive: true);

    public void Init(List<CharacterConfig.Character> characters)
    {
        if (uiShopItemTemplate is null) return;
        foreach (var record in characters)
        {
            var item = Scene!.Instantiate(uiShopItemTemplate, Vector3.Zero, Quaternion.Identity, Transform);
            item.GetComponent<UIShopItemButton>()?.Init(record);
        }
    }
}
