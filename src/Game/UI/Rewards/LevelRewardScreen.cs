/*
 * Shows progress towards a character and lets the player claim it once the span is complete. Init
 * turns the stored progress into a previous and a current share, which drive two separate
 * one-second tweens: the overlay's fill and the percentage count. When the fill ends, OnFilled
 * offers either claim or OK, and a successful claim plays the preview before OK appears. Back
 * follows the same path by finishing the tweens or pressing whichever button is active, so button
 * visibility doubles as the screen's state.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>After a win: the reward character behind a shrinking overlay, the span's percentage counted
/// up, and at 100 % "CHARACTER UNLOCKED!" with a claim that shows the character dancing.</summary>
public class LevelRewardScreen : UIScreen
{
    private Action<bool>? _callback;
    public GameObject? claimRewardButton;
    public GameObject? okButton;
    public GameObject? unlocked;
    public GameObject? locked;
    public UIImage? filler;
    public UIImage? previewImage;
    public UIText? completionPercentage;
    public UIText? title;
    public UILevelRewardPlayerPreview? playerPreview;
    public Sequence? fillSequence;
    private RewardConfig.LevelReward? _levelReward;
    private Tween? _countUp;

    /// <summary>(previous, current) shares of the span for a reward progress value p.</summary>
    public static (float previous, float current) Shares(int progress, int[] span)
    {
        // Both ends of the span count. For a span of 11 to 20 the size is 10, so progress 16 gives
        // 0.4 and 0.5. The current share reaches 1 only at progress 21, one past the span's last
        // value.
        int s = span[0];
        float size = span[1] - span[0] + 1;
        return ((progress - s - 1) / size, (progress - s) / size);
    }

    public void Init(RewardConfig.LevelReward levelReward, Action<bool>? callback)
    {
        base.Init(null);
        _levelReward = levelReward;
        int p = GameController.Instance?.Inventory.LevelRewardProgress ?? 0;
        var (previous, current) = Shares(p, levelReward.LevelSpan);
        if (title is not null)
        {
            title.Text = "";
            title.Transform.LocalScale = Vector3.Zero;
        }
        if (previewImage is not null && !string.IsNullOrEmpty(levelReward.Sprite))
            previewImage.Sprite = Runtime.UI().Sprites.LoadSprite(levelReward.Sprite);
        _callback = callback;
        claimRewardButton?.SetActive(false);
        okButton?.SetActive(false);
        int initial = (int)Math.Round(previous * 100, MidpointRounding.ToEven);
        int final = (int)Math.Round(current * 100, MidpointRounding.ToEven);
        unlocked?.SetActive(false);
        locked?.SetActive(true);
        if (filler is not null)
        {
            // The overlay covers what is still missing, so it takes one minus the share: shares of
            // 0.4 and 0.5 shrink it from 0.6 to 0.5. Without a filler there is no tween to wait
            // for, and OnFilled runs directly.
            filler.FillAmount = 1 - previous;
            fillSequence = Runtime.Tweens.Sequence().SetOwner(this);
            fillSequence.Append(filler.DOFillAmount(1 - current, 1f));
            fillSequence.OnComplete(() => OnFilled(current));
        }
        else OnFilled(current);
        if (completionPercentage is not null)
        {
            completionPercentage.GameObject.SetActive(true);
            completionPercentage.Text = initial.ToString(CultureInfo.InvariantCulture) + "%";
            _countUp = TextTweens.TweenTextInt(completionPercentage, initial, final, 1f, v => v.ToString(CultureInfo.InvariantCulture) + "%");
        }
    }

    private void OnFilled(float current)
    {
        if (current >= 1 && title is not null)
        {
            title.Text = "CHARACTER UNLOCKED!";
            title.Transform.LocalScale = Vector3.Zero;
            title.Transform.DOScale(Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetOwner(this);
        }
        if (current >= 1) claimRewardButton?.SetActive(true);
        else okButton?.SetActive(true);
    }

    public void OnClaimReward() => Tasks.Run(ClaimSequence, "level reward claim");

    private async Task ClaimSequence()
    {
        // Hidden before the claim, so neither a second press nor Back can start another one while
        // this sequence runs.
        claimRewardButton?.SetActive(false);
        // A refused claim, or a missing controller, skips the dance and goes straight to OK, so
        // the player can still leave.
        if (GameController.Instance?.RewardConfig.ClaimLevelReward() == true)
        {
            completionPercentage?.GameObject.SetActive(false);
            unlocked?.SetActive(true);
            locked?.SetActive(false);
            if (_levelReward is not null) playerPreview?.Init(_levelReward.Id, Player.State.RandomDance);
            // Neither button is active during these two seconds, so Back does nothing until OK
            // appears.
            await Tasks.Milliseconds(2000, this);
        }
        okButton?.SetActive(true);
    }

    /// <summary>The screen's back action: while the picture is still uncovering it jumps to the end, so
    /// the button comes at once; then it presses the button shown (claim first, so the hero is never
    /// lost by leaving, then continue).</summary>
    public bool Back()
    {
        if (fillSequence is { IsActive: true })
        {
            // Completing the sequence runs its completion callback, which brings up the button.
            // The count is a tween of its own and must be completed too, or the number would go on
            // rising beside a finished picture.
            fillSequence.Complete();
            if (_countUp is { IsActive: true }) _countUp.Complete();
            return true;
        }
        if (claimRewardButton is { ActiveSelf: true }) OnClaimReward();
        else if (okButton is { ActiveSelf: true }) OnContinue();
        return true;
    }

    public void OnContinue()
    {
        base.OnClose();
        // Passes false even after a successful claim, so the caller cannot tell from it whether
        // the character was claimed.
        _callback?.Invoke(false);
        GameObject.SetActive(false);
    }
}

/// <summary>The small dancing preview of an unlocked reward character.</summary>
public class UILevelRewardPlayerPreview : Component
{
    public AnimatedCharacter? animatedCharacter;
    public CharacterSkinApplier? characterSkinApplier;

    public void Init(string id, Player.State state)
    {
        var catalogue = GameController.Instance?.CharacterConfig;
        if (catalogue is not null) characterSkinApplier?.Apply(catalogue.GetCharacterById(id));
        animatedCharacter?.Init(state);
    }
}
