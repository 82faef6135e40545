/*
 * Drives two character previews that dress a model through a skin applier and then set its
 * animation. The shop preview listens to static events while it is enabled, and the icon rig is
 * told directly which character and pose to take.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>The shop's dancing 3D preview: follows the active character and tapped characters.</summary>
public class UIShopPlayerPreview : Component
{
    public AnimatedCharacter? animatedCharacter;
    public CharacterSkinApplier? characterSkinApplier;

    protected override void OnEnable()
    {
        Inventory.ActiveCharacterIdChanged += Show;
        UIShopItemButton.CharacterSelected += OnCharacterSelected;
        // The event reports changes only, so the character already active has to be shown by hand
        // on opening.
        if (GameController.Instance is { } game) Show(game.Inventory.ActiveCharacterId);
    }

    protected override void OnDisable()
    {
        Inventory.ActiveCharacterIdChanged -= Show;
        UIShopItemButton.CharacterSelected -= OnCharacterSelected;
    }

    /// <summary>
    /// Ownership makes no difference to the preview; a character that cannot be bought dances as
    /// well.
    /// </summary>
    private void OnCharacterSelected(bool owned, string id) => Show(id);

    private void Show(string id)
    {
        var catalogue = GameController.Instance?.CharacterConfig;
        if (catalogue is null) return;
        characterSkinApplier?.Apply(catalogue.GetCharacterById(id));
        animatedCharacter?.Init(Player.State.RandomDance);
    }
}

/// <summary>A rig that poses one character for rendering its shop icon.</summary>
public class UIIconPlayerPreview : Component
{
    public AnimatedCharacter? animatedCharacter;
    public CharacterSkinApplier? characterSkinApplier;
    public int characterIndex;
    public Player.State state;
    public CharacterConfig? characterConfig;
    public Color backgroundColor = Color.White;
    public Color highlightColor = Color.White;
    public SpriteRenderer? highlightImage;
    public Camera? previewCamera;

    /// <summary>
    /// Works from the id passed in and leaves characterIndex and state as they are, so CharacterId
    /// may name another character. Without a config the pose is still set.
    /// </summary>
    public void Init(string id, Player.State pose)
    {
        if (characterConfig is not null) characterSkinApplier?.Apply(characterConfig.GetCharacterById(id));
        animatedCharacter?.Init(pose);
    }

    public Color[] Colors => new[] { backgroundColor, highlightColor };

    public string CharacterId
    {
        get
        {
            var list = characterConfig?.Characters;
            if (list is null || list.Count == 0) return "";
            // An index out of range is pulled to the nearest end: with 5 characters, 9 gives the
            // last one and -2 the first.
            return list[Math.Clamp(characterIndex, 0, list.Count - 1)].Id;
        }
    }

    public Player.State State => state;
    public SpriteRenderer? HighlightImage => highlightImage;
    public Camera? Camera => previewCamera;
}
