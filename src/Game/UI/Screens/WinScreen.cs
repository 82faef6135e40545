/*
 * Runs the presentation after a won level and pays out its coins. Init resets the state, hides the
 * animated parts and starts ShowSequence, which awaits one step after another: headline and
 * count-up, video offer, plain reward. An animated step builds a tween sequence and waits frame by
 * frame until the completion handler sets a flag, so ending the sequence early, as OnClick does,
 * moves the flow on. A watched video runs beside this through the static AdMediator events, and
 * _didReceiveCoinsFromAd tells the plain reward step whether the doubled sum has been paid.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// After a won level: the result (headline, counted percentage with ticks, praise), an offer to
/// double the coins by watching a rewarded video, then the plain coin reward and the continue button.
/// </summary>
public partial class WinScreen : UIScreen
{
    public const string BossTitle = "BOSS DEFEATED!";
    public const string LevelTitle = "LEVEL COMPLETED!";
    public const string PerfectPraise = "FARTASTIC!";
    public const string Praise = "AWESOME!";
    public const string AdRewardId = "LevelComplete_RV_Coins_X2";
    /// <summary>
    /// Spelled like the method PlayCounterSound and given to both InvokeRepeating and CancelInvoke;
    /// keep them alike when renaming.
    /// </summary>
    public const string CounterTimer = "PlayCounterSound";
    public static readonly Color Yellow = new(1f, 0.9215686f, 0.01568628f, 1f);

    public UIText? title;
    public UIText? completionPercentage;
    public UIText? levelDestroyed;
    public UIText? rewardAmount;
    public GameObject? rewardContainer;
    public UIText? rewardAmountAd;
    public GameObject? rewardContainerAd;
    public UIPushButton? nextLevelButton;
    public UIPushButton? nextLevelButtonAd;
    public UIImage?[] stars = new UIImage?[LevelStars.Max];
    public Sprite? starSprite;
    public Sprite? emptyStarSprite;
    public UIText? blastCount;
    public UIText? parLabel;
    public AudioClip? starSound;
    private int _counter;
    private Sequence? _tweenLevelComplete;
    private Sequence? _tweenNextButton;
    private Sequence? _tweenNextButtonAd;
    private Sequence? _tweenStars;
    private Action? _callback;
    private Action? _closeCallback;
    private string _pendingRewardId = "";
    /// <summary>
    /// Carries the video's outcome from OnRewardedAd to OnRewardedAdClosed, which pays only if it
    /// is true.
    /// </summary>
    private bool _pendingReward;
    private int _pendingRewardAmount;
    private bool _didReceiveCoinsFromAd;
    /// <summary>
    /// Kept because RemoveListener needs the very delegate that was added; a new lambda would not
    /// match it.
    /// </summary>
    private Action? _adClick;
    /// <summary>
    /// Turns true at the end of ShowSequence; until then Back skips animations instead of closing.
    /// </summary>
    private bool _presented;

    public int CounterTicks => _counter;

    public void Init(Action? callback, Action? closeCallback)
    {
        // The close callback goes to the base class and is also kept here, because OnClose and
        // OnRewardedAdClosed invoke it themselves.
        base.Init(closeCallback);
        _callback = callback;
        _closeCallback = closeCallback;
        var game = GameController.Instance;
        // Worked out once, before the presentation starts, so the video offer and the plain reward
        // rest on the same sum; without a game it is 0.
        int coinReward = game?.CoinRewardForWin() ?? 0;
        if (game?.LevelManager?.ActiveLevel is { } level) game.Inventory.AddWinScore(level.LevelScore);
        _didReceiveCoinsFromAd = false;
        _pendingReward = false;
        _pendingRewardAmount = 0;
        _pendingRewardId = "";
        _presented = false;
        SetText(rewardAmount, "0");
        SetText(rewardAmountAd, "0");
        // Zero scale hides these and leaves their active state alone, so a screen shown again does
        // not open with the last win's rewards.
        foreach (var t in new[] { rewardContainer?.Transform, nextLevelButton?.Transform, rewardContainerAd?.Transform, nextLevelButtonAd?.Transform })
            if (t is not null) t.LocalScale = Vector3.Zero;
        PrepareStars(game?.LastWin);
        // Not awaited: Init returns while the presentation still runs, and the callbacks come
        // later.
        Tasks.Run(() => ShowSequence(coinReward), "win presentation");
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    private static void Scale0(Component? c)
    {
        if (c is not null) c.Transform.LocalScale = Vector3.Zero;
    }

    private async Task ShowSequence(int coinReward)
    {
        var level = GameController.Instance?.LevelManager?.ActiveLevel;
        // The cast drops the fraction: 99.9 becomes 99 and gets the ordinary praise in white,
        // while 100 gets the perfect one in yellow.
        int percentage = (int)(level?.CompletionPercentage ?? 0f);
        Scale0(title);
        Scale0(completionPercentage);
        Scale0(levelDestroyed);
        bool boss = level is not null && Tolvane.Utils.Utils.IsBossLevel(level);
        SetText(levelDestroyed, percentage == 100 ? PerfectPraise : Praise);
        SetText(title, boss ? BossTitle : LevelTitle);
        if (title is not null) title.Color = boss ? new Color(1, 0, 0, 1) : Color.White;
        if (levelDestroyed is not null) levelDestroyed.Color = percentage == 100 ? Yellow : Color.White;
        await ShowLevelCompleteSequence(percentage);
        // The stars pop in beside the rest, so the coins keep their moment.
        ShowStars(GameController.Instance?.LastWin);
        // The reward added to itself: 50 offers 100, and 0 stays 0, which the next step takes as
        // nothing to offer. A sum that wrapped to a negative number would fail that same test.
        await ShowButtonAdSequence(Inventory.SaturatingAdd(coinReward, coinReward));
        await ShowButtonSequence(coinReward);
        _presented = true;
    }

    /// <summary>
    /// With all three texts set the sequence lasts 0.4 + 0.4 + 1 + 0.2 = 2 seconds; a text that is
    /// not set leaves its part out and shortens it.
    /// </summary>
    private async Task ShowLevelCompleteSequence(int levelCompletionPercentage)
    {
        bool completed = false;
        SetText(completionPercentage, "0%");
        _tweenLevelComplete = Runtime.Tweens.Sequence().SetOwner(this);
        if (title is not null) _tweenLevelComplete.Append(title.Transform.DOScale(Vector3.One, 0.4f));
        if (completionPercentage is not null)
        {
            _tweenLevelComplete.Append(completionPercentage.Transform.DOScale(Vector3.One, 0.4f));
            _tweenLevelComplete.Append(TextTweens.TweenTextInt(completionPercentage, 0, levelCompletionPercentage, 1f,
                v => v.ToString(CultureInfo.InvariantCulture) + "%"));
        }
        if (levelDestroyed is not null) _tweenLevelComplete.Append(levelDestroyed.Transform.DOScale(Vector3.One, 0.2f));
        _tweenLevelComplete.OnComplete(() => completed = true);
        // The two waits, 300 + 500 ms, match the two 0.4 s pops before the count-up, so the ticks
        // start together with the numbers. Change the tween times and these waits together.
        await Tasks.Milliseconds(300, this);
        Haptics.Current.Impact(HapticImpact.Light);
        await Tasks.Milliseconds(500, this);
        _counter = 0;
        InvokeRepeating(CounterTimer, 0f, 0.1f);
        while (!completed) await Tasks.NextFrame(this);
    }

    private void PlayCounterSound()
    {
        GameController.Instance?.SoundManager?.PlaySound(SoundManager.Sfx.Count);
        _counter++;
        // Ticks fall at 0, 0.1 and so on up to 0.8 s; the ninth stops the timer, still within the
        // one-second count-up.
        if (_counter >= 9) CancelInvoke(CounterTimer);
    }

    /// <summary>
    /// The amount passed in is already doubled. Without a loaded video the step ends at once and
    /// the plain reward follows without a pause.
    /// </summary>
    private async Task ShowButtonAdSequence(int coinReward)
    {
        bool completed = false;
        var sdk = GameController.Instance?.adMediator?.Sdk;
        // Nothing to double (a replay that added no star) offers no video.
        bool loaded = coinReward > 0 && (sdk?.IsRewardedVideoLoaded() ?? false);
        if (nextLevelButtonAd is not null) nextLevelButtonAd.Interactable = loaded;
        if (loaded)
        {
            _tweenNextButtonAd = Runtime.Tweens.Sequence().SetOwner(this);
            if (rewardContainerAd is not null) _tweenNextButtonAd.Append(rewardContainerAd.Transform.DOScale(Vector3.One, 0.2f));
            if (rewardAmountAd is not null)
                _tweenNextButtonAd.Append(TextTweens.TweenTextInt(rewardAmountAd, 0, coinReward, 0f, v => v.ToString(CultureInfo.InvariantCulture)));
            // The click action is attached when the offer has finished appearing, so a press
            // before that starts no video.
            _tweenNextButtonAd.OnComplete(() =>
            {
                if (nextLevelButtonAd is not null)
                {
                    // Exactly one click action, carrying this showing's doubled reward.
                    if (_adClick is not null) nextLevelButtonAd.RemoveListener(_adClick);
                    _adClick = () => TriggerRewardedAd(coinReward);
                    nextLevelButtonAd.AddListener(_adClick);
                }
                completed = true;
            });
            // Gives the offer at least a second before the plain reward appears; completing the
            // tween early does not shorten this wait.
            await Tasks.Milliseconds(1000, this);
        }
        else completed = true;
        while (!completed) await Tasks.NextFrame(this);
    }

    private async Task ShowButtonSequence(int coinReward)
    {
        bool completed = false;
        _tweenNextButton = Runtime.Tweens.Sequence().SetOwner(this);
        if (rewardContainer is not null) _tweenNextButton.Append(rewardContainer.Transform.DOScale(Vector3.One, 0.2f));
        if (rewardAmount is not null)
            _tweenNextButton.Append(TextTweens.TweenTextInt(rewardAmount, 0, coinReward, 0f, v => v.ToString(CultureInfo.InvariantCulture)));
        // The coins are paid by this handler, not by the continue button, so a skipped animation
        // pays too. If the video's sum has been paid by now, the plain coins and the continue
        // button are both left out.
        _tweenNextButton.OnComplete(() =>
        {
            if (!_didReceiveCoinsFromAd && GameController.Instance is { } game)
            {
                game.Inventory.PayWinCoins(coinReward);
                Analytics.Client.ResourceEvent(ResourceFlow.Source, game.EconomyConfig.SoftCurrency, coinReward, "GamePlay", "LevelComplete");
                if (nextLevelButton is not null)
                    nextLevelButton.Transform.DOScale(Vector3.One, 0.4f).SetDelay(0.5f).SetOwner(this);
            }
            // OnRewardedAdClosed invokes this callback as well, so it must bear being run more
            // than once in a showing.
            _callback?.Invoke();
            completed = true;
        });
        while (!completed) await Tasks.NextFrame(this);
    }

    private void TriggerRewardedAd(int coinReward)
    {
        // Amount, id and both subscriptions are set before the video is asked for, so an event
        // raised during that call finds them ready.
        _pendingRewardAmount = coinReward;
        _pendingRewardId = AdRewardId;
        AdMediator.OnRewardedAd += OnRewardedAd;
        AdMediator.OnRewardedAdClosed += OnRewardedAdClosed;
        GameController.Instance?.adMediator?.Sdk?.ShowRewardedVideo();
    }

    private void OnRewardedAd(bool value)
    {
        AdMediator.OnRewardedAd -= OnRewardedAd;
        _pendingReward = value;
    }

    /// <summary>
    /// Payment waits for the close event, so the reward event has to come first to count. A video
    /// closed without a reward pays nothing, yet the timer reset and both callbacks still run,
    /// which lets the win flow go on.
    /// </summary>
    private void OnRewardedAdClosed()
    {
        AdMediator.OnRewardedAdClosed -= OnRewardedAdClosed;
        var game = GameController.Instance;
        if (_pendingReward && game is not null)
        {
            game.Inventory.PayWinCoins(_pendingRewardAmount);
            _didReceiveCoinsFromAd = true;
            _pendingReward = false;
            Analytics.Client.ResourceEvent(ResourceFlow.Source, game.EconomyConfig.SoftCurrency, _pendingRewardAmount, "Reward", _pendingRewardId);
        }
        game?.ResetInterstitalTimer();
        _callback?.Invoke();
        _closeCallback?.Invoke();
    }

    /// <summary>Jumps every running animation of the screen to its end.</summary>
    public void OnClick()
    {
        // The sequences are built one after another, so this ends the steps already begun; a later
        // step still plays when its turn comes. The fixed waits between them run their full time.
        _tweenLevelComplete?.Complete();
        _tweenStars?.Complete();
        _tweenNextButtonAd?.Complete();
        _tweenNextButton?.Complete();
    }

    /// <summary>The screen's back action: while the presentation runs it skips what is playing (the
    /// video offer still comes and stays on offer); once the coins are paid it continues, as the
    /// continue button does.</summary>
    public bool Back()
    {
        if (_presented) OnClose();
        else OnClick();
        return true;
    }

    public override void OnClose()
    {
        base.OnClose();
        _closeCallback?.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The events are static and would go on calling a destroyed screen if it went away while a
        // video was open. Removing a handler that is not attached does nothing.
        AdMediator.OnRewardedAd -= OnRewardedAd;
        AdMediator.OnRewardedAdClosed -= OnRewardedAdClosed;
    }
}
