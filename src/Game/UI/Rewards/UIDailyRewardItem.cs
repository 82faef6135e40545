/*
 * Fills one calendar cell from a reward and its position in the whole calendar. Init sets the
 * marks, gift and title, then compares the reward with the catalogue's active one to decide
 * whether the frame pulses. It can run again on the same cell, so each run either replaces the
 * earlier pulse or stops it.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>One day of the calendar.</summary>
public class UIDailyRewardItem : Component
{
    public GameObject? claimed;
    public GameObject? coinReward;
    public UIText? coinRewardAmount;
    public UIText? title;
    public GameObject? characterReward;
    public UIImage? activeRewardFrame;

    /// <summary>The picture of a character day, set to the hero it gives.</summary>
    public UIImage? characterPortrait;
    private RewardConfig.Reward? _reward;
    private Sequence? _activeSequence;

    public RewardConfig.Reward? Reward => _reward;
    public bool IsPulsing => _activeSequence is { IsActive: true };

    private void ShowPortrait(string characterId)
    {
        if (characterPortrait is null) return;
        string? sprite = GameController.Instance?.CharacterConfig.GetCharacterById(characterId).Sprite;
        // Also reached when there is no controller. The cell then keeps its present sprite rather
        // than losing its picture.
        if (string.IsNullOrEmpty(sprite))
        {
            Log.Warning($"daily calendar: the gift '{characterId}' has no hero with a picture; its cell keeps the one it has");
            return;
        }
        characterPortrait.Sprite = Runtime.UI().Sprites.LoadSprite(sprite);
    }

    public void Init(RewardConfig.Reward reward, int index)
    {
        _reward = reward;
        claimed?.SetActive(reward.Rewarded);
        coinReward?.SetActive(reward.DailyRewardType == RewardConfig.DailyRewardType.Coins);
        characterReward?.SetActive(reward.DailyRewardType == RewardConfig.DailyRewardType.Character);
        if (coinRewardAmount is not null) coinRewardAmount.Text = reward.Amount.ToString(CultureInfo.InvariantCulture);
        if (reward.DailyRewardType == RewardConfig.DailyRewardType.Character) ShowPortrait(reward.RewardId);

        var catalogue = GameController.Instance?.RewardConfig;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RewardConfig: {0}{1}", reward, index));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}", catalogue));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}", catalogue?.ActiveReward));

        // Matched by Id, so without an active reward no cell is today and the titles are plain day
        // numbers.
        bool today = catalogue?.ActiveReward is { } active && active.Id == reward.Id;
        // The index is zero-based and counts from the calendar's start, not the week's: index 7
        // reads "DAY 8".
        if (title is not null) title.Text = today ? "TODAY" : string.Format(CultureInfo.InvariantCulture, "DAY {0}", index + 1);

        // Today's cell keeps its "TODAY" title once claimed, but no longer pulses.
        if (today && !reward.Rewarded && activeRewardFrame is not null)
        {
            activeRewardFrame.GameObject.SetActive(true);
            // The pulse loops without end, so an earlier one must be killed here, or two sequences
            // would drive the same frame's colour.
            _activeSequence?.Kill();
            _activeSequence = Runtime.Tweens.Sequence().SetOwner(this);
            _activeSequence.Append(activeRewardFrame.DOColor(new Color(1, 1, 1, 1), 0.2f));
            _activeSequence.Append(activeRewardFrame.DOColor(new Color(1, 1, 1, 0.6f), 0.4f));
            // One round lasts 0.6 seconds: 0.2 up to full opacity, then 0.4 down to 0.6 alpha.
            _activeSequence.SetLoops(-1).SetEase(Ease.Linear);
        }
        else
        {
            _activeSequence?.Kill();
            _activeSequence = null;
            activeRewardFrame?.GameObject.SetActive(false);
        }
    }
}
