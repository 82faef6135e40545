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
        if (_initialized) return;
        _initialized = true;
        var catalogue = GameController.Instance?.CharacterConfig;
        if (catalogue is null) return;
        var categories = new[] { CharacterConfig.Category.Common, CharacterConfig.Category.DailyReward, CharacterConfig.Category.LevelReward };
        for (int i = 0; i < uiShopContainers.Count && i < categories.Length; i++)
            uiShopContainers[i].Init(catalogue.Characters.Where(c => c.Category == categories[i]).ToList());
    }

    public void OnSelected(UIShopButton button)
    {
        var tabs = new[] { UIShopButton.Category.Common, UIShopButton.Category.Rare, UIShopButton.Category.Epic };
        for (int i = 0; i < uiShopContainers.Count && i < tabs.Length; i++)
            uiShopContainers[i].Transform.Parent?.GameObject.SetActive(button.ShopCategory == tabs[i]);
    }
}
