using System.Globalization;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>One character in the shop: price or lock, selection frame, buy and activate.</summary>
public class UIShopItemButton : UIButton
{
    public static event Action<UIShopItemButton>? OnSelected;
    private CharacterConfig.Character _character;
    public GameObject? priceLabel;
    public UIImage? previewImage;
    public UIText? priceAmount;
    public GameObject? selected;
    public GameObject? locked;
    public static event Action<bool, string>? CharacterSelected;
    private bool _unlockSubscribed;

    public CharacterConfig.Character Character => _character;

    protected override void Awake() => OnSelected += OnAnySelected;

    protected override void OnDestroy()
    {
        OnSelected -= OnAnySelected;
        if (_unlockSubscribed) Inventory.CharacterUnlocked -= OnCharacterUnlocked;
    }

    private void OnAnySelected(UIShopItemButton button) => selected?.SetActive(ReferenceEquals(button, this));

    public void Init(CharacterConfig.Character character)
    {
        _character = character;
        if (previewImage is not null && !string.IsNullOrEmpty(character.Sprite))
            previewImage.Sprite = Runtime.UI().Sprites.LoadSprite(character.Sprite);
        if (!_unlockSubscribed)
        {
            Inventory.CharacterUnlocked += OnCharacterUnlocked;
            _unlockSubscribed = true;
        }
        RefreshUI();
    }

    private void OnCharacterUnlocked(bool result, string id)
    {
        if (id == _character.Id) RefreshUI();
    }

    private static bool RewardOnly(CharacterConfig.Category c) =>
        c is CharacterConfig.Category.DailyReward or CharacterConfig.Category.LevelReward;

    private void RefreshUI()
    {
        var profile = GameController.Instance?.Inventory;
        if (profile is null) return;
        bool owned = profile.IsCharacterUnlocked(_character.Id ?? "");
        priceLabel?.SetActive(!owned && _character.Category == CharacterConfig.Category.Common);
        locked?.SetActive(!owned && RewardOnly(_character.Category));
        if (priceAmount is not null) priceAmount.Text = _character.Cost.ToString(CultureInfo.InvariantCulture);
        selected?.SetActive(profile.ActiveCharacterId == _character.Id);
    }

    /// <summary>Owned: activate. Affordable common: buy at once (not activated). Otherwise: preview only.</summary>
    public override void OnClick()
    {
        base.OnClick();
        OnSelected?.Invoke(this);
        var game = GameController.Instance;
        if (game is null) return;
        var profile = game.Inventory;
        var id = _character.Id ?? "";
        if (profile.IsCharacterUnlocked(id))
        {
            profile.ActiveCharacterId = id;
            RefreshUI();
            return;
        }
        if (profile.Coins < _character.Cost || RewardOnly(_character.Category))
        {
            CharacterSelected?.Invoke(false, id);
            return;
        }
        profile.UnlockCharacter(id);
        profile.Coins -= _character.Cost;
        Analytics.Client.ResourceEvent(ResourceFlow.Sink, game.EconomyConfig.SoftCurrency, _character.Cost, "Character", id);
        RefreshUI();
    }
}
