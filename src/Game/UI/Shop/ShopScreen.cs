/*
 * Fills the shop's character grids at the first opening and switches between their pages. The
 * position in uiShopContainers ties everything together: the same index picks the character
 * category, the tab and the page, which is the container's parent object. A tab click arrives
 * through the static UIShopButton.OnSelected, heard only while the screen is enabled.
 */
using Tolvane.Common.UI;

namespace Tolvane;

/// <summary>The shop pop-up: three tabs of character grids, filled once per run, and a dancing preview.</summary>
public class ShopScreen : UIScreen
{
    public List<UIShopContainer> uiShopContainers = new();
    private bool _initialized;

    protected override void Enable() => UIShopButton.OnSelected += OnSelected;
    protected override void Disable() => UIShopButton.OnSelected -= OnSelected;

    public override void Init(Action? closeCallback)
    {
        base.Init(closeCallback);
        ShowOpenTab();
        // The grids are filled once because UIShopContainer.Init adds cards without removing old
        // ones; a second pass would show each character twice. The tab look above is renewed at
        // every opening.
        if (_initialized) return;
        _initialized = true;
        var catalogue = GameController.Instance?.CharacterConfig;
        if (catalogue is null) return;
        var categories = new[] { CharacterConfig.Category.Common, CharacterConfig.Category.DailyReward, CharacterConfig.Category.LevelReward };
        for (int i = 0; i < uiShopContainers.Count && i < categories.Length; i++)
            uiShopContainers[i].Init(catalogue.Characters.Where(c => c.Category == categories[i]).ToList());
    }

    /// <summary>
    /// Index 0 is the first page and so on; OnSelected lists the same order, so change both
    /// together.
    /// </summary>
    private static readonly UIShopButton.Category[] Tabs = { UIShopButton.Category.Common, UIShopButton.Category.Rare, UIShopButton.Category.Epic };

    /// <summary>The tab of the page on show takes the chosen look, also at the first opening.</summary>
    private void ShowOpenTab()
    {
        foreach (var tab in GetComponentsInChildren<UIShopButton>(includeInactive: true))
        {
            int page = Array.IndexOf(Tabs, tab.ShopCategory);
            bool open = page >= 0 && page < uiShopContainers.Count && uiShopContainers[page].Transform.Parent?.GameObject.ActiveSelf == true;
            tab.ShowSelected(open);
        }
    }

    public void OnSelected(UIShopButton button)
    {
        var tabs = new[] { UIShopButton.Category.Common, UIShopButton.Category.Rare, UIShopButton.Category.Epic };
        for (int i = 0; i < uiShopContainers.Count && i < tabs.Length; i++)
            uiShopContainers[i].Transform.Parent?.GameObject.SetActive(button.ShopCategory == tabs[i]);
    }
}
