/*
 * Shows one character as a shop card and handles its click: wear it, buy it or just preview it.
 * RefreshUI derives the whole look from the player's inventory, and runs after Init, after an
 * unlock of this character and after a click that changed something. The static OnSelected lets
 * the cards agree on a single selection frame, while CharacterSelected asks the preview to show a
 * character that was not bought.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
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

    /// <summary>On a locked reward hero: how to win it ("DAY 7 GIFT", "WIN LEVELS 1-10").</summary>
    public UIText? unlockHint;

    /// <summary>Shown on a hero just bought until it is worn: a second tap wears it.</summary>
    public GameObject? wearHint;
    private bool _justBought;
    public static event Action<bool, string>? CharacterSelected;
    /// <summary>
    /// Lets Init run again for another character without subscribing twice, and tells OnDestroy
    /// whether there is a handler to remove.
    /// </summary>
    private bool _unlockSubscribed;

    public CharacterConfig.Character Character => _character;

    protected override void Awake() => OnSelected += OnAnySelected;

    protected override void OnDestroy()
    {
        OnSelected -= OnAnySelected;
        if (_unlockSubscribed) Inventory.CharacterUnlocked -= OnCharacterUnlocked;
    }

    /// <summary>
    /// Every listening card hears each click: the clicked one turns its frame on, the others turn
    /// theirs off.
    /// </summary>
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

    /// <summary>
    /// An unowned card shows either its price or its lock, by category; an owned one shows neither.
    /// Without an inventory the card keeps the look it had.
    /// </summary>
    private void RefreshUI()
    {
        var profile = GameController.Instance?.Inventory;
        if (profile is null) return;
        bool owned = profile.IsCharacterUnlocked(_character.Id ?? "");
        priceLabel?.SetActive(!owned && _character.Category == CharacterConfig.Category.Common);
        locked?.SetActive(!owned && RewardOnly(_character.Category));
        if (priceAmount is not null) priceAmount.Text = _character.Cost.ToString(CultureInfo.InvariantCulture);
        selected?.SetActive(profile.ActiveCharacterId == _character.Id);
        if (unlockHint is not null) unlockHint.Text = !owned && RewardOnly(_character.Category) ? HowToWin(_character) : "";
        // Wearing the character ends the just-bought state, so this has to come before the hint is
        // set from it.
        if (profile.ActiveCharacterId == _character.Id) _justBought = false;
        wearHint?.SetActive(_justBought);
    }

    /// <summary>Where a reward hero comes from, read from the reward catalogue.</summary>
    public static string HowToWin(CharacterConfig.Character character)
    {
        var rewards = GameController.Instance?.RewardConfig;
        if (rewards is null) return "";
        if (character.Category == CharacterConfig.Category.DailyReward)
            for (int i = 0; i < rewards.DailyRewards.Count; i++)
                if (rewards.DailyRewards[i].DailyRewardType == RewardConfig.DailyRewardType.Character && rewards.DailyRewards[i].RewardId == character.Id)
                    return string.Format(CultureInfo.InvariantCulture, "DAY {0} GIFT", i + 1);
        if (character.Category == CharacterConfig.Category.LevelReward)
            foreach (var entry in rewards.LevelRewards)
                if (entry.Id == character.Id && entry.LevelSpan is { Length: 2 } span)
                    return string.Format(CultureInfo.InvariantCulture, "WIN LEVELS {0}-{1}", span[0], span[1]);
        GameController.Instance?.Log.Warning($"shop: no reward gives the hero '{character.Id}'; its lock says nothing of how to win it");
        return "";
    }

    /// <summary>A purchase is felt: a short cheer and a pop of the card.</summary>
    private void CelebratePurchase()
    {
        GameController.Instance?.SoundManager?.PlaySound(SoundManager.Sfx.PlayerWin);
        var t = Transform;
        // A pop still running is ended and the scale set back first, or a quick second pop would
        // start from a stretched card. The completion handler sets the scale to one again.
        Runtime.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.DOPunchScale(new Vector3(0.18f), 0.35f, 6, 0.6f).SetUpdate(true).SetOwner(this).OnComplete(() => t.LocalScale = Vector3.One);
    }

    /// <summary>Owned: activate. Affordable common: buy at once (not activated). Otherwise: preview only.</summary>
    public override void OnClick()
    {
        base.OnClick();
        // Raised before any other check, so the frame follows the click even to a card the player
        // can only look at.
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
        // Exactly enough coins will do: 500 coins buy a character costing 500 and leave 0. Reward
        // characters stop here whatever the player owns, so a low cost cannot make them
        // purchasable.
        if (profile.Coins < _character.Cost || RewardOnly(_character.Category))
        {
            CharacterSelected?.Invoke(false, id);
            return;
        }
        // Set before the unlock, because the unlock event may refresh this card and the wear hint
        // should already show then.
        _justBought = true;
        profile.UnlockCharacter(id);
        profile.Coins -= _character.Cost;
        Analytics.Client.ResourceEvent(ResourceFlow.Sink, game.EconomyConfig.SoftCurrency, _character.Cost, "Character", id);
        RefreshUI();
        CelebratePurchase();
    }
}
