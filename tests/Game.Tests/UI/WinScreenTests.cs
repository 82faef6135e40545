/*
 * Runs the win screen inside a booted game scene and checks its texts, scales, payments and
 * analytics events at chosen moments. Each test calls Show, which builds the scene, sets level
 * progress, ad readiness and completion, and opens the screen through Open. At then moves the
 * scene to a time counted from that opening, and the scripted ad service plays the part of the
 * video when a test taps the offer. The tests share one xUnit collection, so they do not run in
 * parallel with others in it.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.UI;

/// <summary>The win screen's presentation and its payment rules, with the ad service scripted.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class WinScreenTests : IDisposable
{
    // At level progress 5 a win pays 17 coins (12 for the first band plus the level), 34 with the video.
    private const int Reward = 17;
    private const string BossLevelJson = """
        { "name": "Boss level", "components": [ { "type": "Level" } ],
          "children": [
            { "name": "Player", "components": [ { "type": "Player" } ] },
            { "name": "Boss", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Boss", "health": 0 } ] } ] }
        """;

    /// <summary>
    /// Set by Show, so each test must call Show before any other helper; Dispose uses it too.
    /// </summary>
    private GameScene _scene = null!;
    /// <summary>
    /// Counted up by the two callbacks Open passes to Init. xUnit makes a new instance for each
    /// test case, so both start at zero.
    /// </summary>
    private int _paid, _closed;
    /// <summary>
    /// Scene clock reading at the latest opening. Open resets it, so times given to At restart when
    /// the screen is shown again.
    /// </summary>
    private double _shownAt;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The order matters: progress and ad readiness are in place before Boot, while completion
    /// needs the level that exists only after it. Reflection sets the completion, so a test can
    /// pick any percentage without playing the level.
    /// </summary>
    private WinScreen Show(bool adLoaded, float completion = 80f, bool boss = false, int progress = 5)
    {
        _scene = new GameScene(_ => boss ? BossLevelJson : GameScene.PlainLevelJson);
        _scene.Seed(p => p.LevelProgress = progress);
        _scene.Ads.RewardedReady = adLoaded;
        _scene.Boot();
        typeof(Level).GetProperty(nameof(Level.CompletionPercentage))!.SetValue(_scene.ActiveLevel, completion);
        return Open();
    }

    private WinScreen Open()
    {
        var win = _scene.Ui!.Win;
        win.GameObject.SetActive(true);
        _shownAt = _scene.Host.Time.RealTimeExact;
        win.Init(() => _paid++, () => _closed++);
        return win;
    }

    private int Coins => _scene.Profile.Coins;

    /// <summary>Steps to <paramref name="seconds"/> after the screen opened.</summary>
    private void At(double seconds) => _scene.StepSeconds(seconds - (_scene.Host.Time.RealTimeExact - _shownAt));

    /// <summary>
    /// Filters the whole play history down to the "Count" clip, so other sounds do not disturb the
    /// tick count. Each call builds a new list, so take it after the last step.
    /// </summary>
    private List<SilentAudioBackend.PlayRecord> Ticks() =>
        ((SilentAudioBackend)_scene.Host.Runtime.Audio.Backend).History.Where(r => r.Clip == "Count").ToList();

    /// <summary>
    /// The 99.9 row pins that the percentage is cut, not rounded: it reads "99%" and earns neither
    /// the top praise nor the yellow, which need a full 100. The boss rows show that the headline
    /// depends on the level alone and the praise on completion alone.
    /// </summary>
    [Theory]
    [InlineData(99.9f, false, "LEVEL COMPLETED!", "AWESOME!", false, "99%")]
    [InlineData(100f, false, "LEVEL COMPLETED!", "FARTASTIC!", true, "100%")]
    [InlineData(100f, true, "BOSS DEFEATED!", "FARTASTIC!", true, "100%")]
    [InlineData(42.5f, true, "BOSS DEFEATED!", "AWESOME!", false, "42%")]
    public void The_headline_and_praise_follow_the_level_and_its_completion(float completion, bool boss, string headline, string praise, bool yellow, string counted)
    {
        var win = Show(adLoaded: false, completion, boss);
        // Read before any step, so this is the state Init leaves behind.
        Assert.Equal("0%", win.completionPercentage!.Text);
        At(2.5);
        Assert.Equal(headline, win.title!.Text);
        Assert.Equal(boss ? new Color(1, 0, 0, 1) : Color.White, win.title.Color);
        Assert.Equal(praise, win.levelDestroyed!.Text);
        Assert.Equal(yellow ? WinScreen.Yellow : Color.White, win.levelDestroyed.Color);
        Assert.Equal(counted, win.completionPercentage.Text);
        Assert.Equal(Vector3.One, win.levelDestroyed.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 2.2)]   // no video ready: the plain reward follows the result at once
    [InlineData(true, 3.2)]    // the offer first, the plain reward a second after it began
    public void The_plain_reward_is_paid_once_when_it_has_grown_and_the_continue_button_follows(bool adLoaded, double paidAt)
    {
        var win = Show(adLoaded);
        // The checks sit 0.1 s either side of the payment: with no video, nothing is paid at 2.1 s
        // and 17 coins are there at 2.3 s.
        At(paidAt - 0.1);
        Assert.Equal(0, Coins);
        Assert.Equal(adLoaded, win.nextLevelButtonAd!.Interactable);
        Assert.Equal(adLoaded ? Vector3.One : Vector3.Zero, win.rewardContainerAd!.Transform.LocalScale);
        Assert.Equal(adLoaded ? "34" : "0", win.rewardAmountAd!.Text);

        At(paidAt + 0.1);
        Assert.Equal(Reward, Coins);
        Assert.Equal("17", win.rewardAmount!.Text);
        Assert.Equal(1, _paid);
        Assert.Equal(0, _closed);
        Assert.Equal(Vector3.Zero, win.nextLevelButton!.Transform.LocalScale);   // grows after half a second
        At(paidAt + 1.0);
        Assert.Equal(Vector3.One, win.nextLevelButton.Transform.LocalScale);
        // Two more seconds pass to show that neither the coins nor the callback come a second
        // time.
        At(paidAt + 3);
        Assert.Equal(Reward, Coins);
        Assert.Equal(1, _paid);
        // Compares the full list of resource events, so a second payment or a different source
        // label fails here even if the balance matched.
        Assert.Equal(new[] { $"resource Source coins {Reward} GamePlay LevelComplete" }, _scene.Analytics.Events.Where(e => e.StartsWith("resource")));
    }

    [Fact]
    public void The_count_up_ticks_nine_times_a_tenth_of_a_second_apart()
    {
        Show(adLoaded: false);
        At(3);
        var ticks = Ticks();
        Assert.Equal(9, ticks.Count);
        Assert.Equal(9, _scene.Ui!.Win.CounterTicks);
        Assert.InRange(ticks[0].AtSeconds - _shownAt, 0.78, 0.85);
        // Pairs each tick with the next one, giving eight gaps for nine ticks.
        foreach (var (a, b) in ticks.Zip(ticks.Skip(1)))
            Assert.InRange(b.AtSeconds - a.AtSeconds, 0.08, 0.12);
    }

    /// <summary>
    /// With the plain reward due at 3.2 s, a tap at 2.3 s comes before it and one at 3.6 s after
    /// it. The late case therefore ends at 17 + 34 = 51 coins, the early one at 34, and the failed
    /// video at 17.
    /// </summary>
    [Theory]
    [InlineData(2.3, true, 2 * Reward, false)]   // the video before the plain reward: only the double is paid
    [InlineData(3.6, true, 3 * Reward, true)]    // after it: the double comes on top
    [InlineData(2.3, false, Reward, true)]       // a failed video pays nothing; the plain reward still comes
    public void The_video_reward_is_paid_when_the_video_closes_and_decides_the_plain_reward(double tapAt, bool earned, int coins, bool continueGrows)
    {
        var win = Show(adLoaded: true);
        At(tapAt);
        win.nextLevelButtonAd!.Click();
        Assert.Equal(1, _scene.Ads.Count("ShowRewardedVideo"));
        _scene.Ads.FinishRewarded(earned);
        Assert.Equal(tapAt < 3.2 ? 0 : Reward, Coins);   // nothing until the video closes
        _scene.Ads.CloseRewarded();
        // Holds in all three rows, so closing a video that earned nothing also runs the close
        // callback and leaves the interstitial timer at zero.
        Assert.Equal(1, _closed);
        Assert.Equal(0, _scene.Game.InterstitialTimer);

        At(5.5);
        Assert.Equal(coins, Coins);
        // When the double replaces the plain reward, the continue button must stay at zero scale.
        Assert.Equal(continueGrows ? Vector3.One : Vector3.Zero, win.nextLevelButton!.Transform.LocalScale);
        var resources = _scene.Analytics.Events.Where(e => e.StartsWith("resource")).ToList();
        Assert.Equal(earned, resources.Contains($"resource Source coins {2 * Reward} Reward LevelComplete_RV_Coins_X2"));

        // A second close (or a stray reward) after the handlers let go pays nothing more.
        _scene.Ads.FinishRewarded(true);
        _scene.Ads.CloseRewarded();
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void Showing_the_screen_again_leaves_one_video_action_carrying_the_new_doubled_reward()
    {
        var win = Show(adLoaded: true);
        // Late enough for the first plain reward, due at 3.2 s, so the balance saved below already
        // holds it.
        At(4);
        _scene.Profile.LevelProgress = 15;                 // the next win pays 39, or 78 with the video
        _scene.Ads.RewardedReady = true;
        int before = Coins;
        Open();
        At(2.5);
        win.nextLevelButtonAd!.Click();
        // A handler left over from the first showing would ask for a second video on this one tap.
        Assert.Equal(1, _scene.Ads.Count("ShowRewardedVideo"));
        _scene.Ads.FinishRewarded(true);
        _scene.Ads.CloseRewarded();
        // The tap at 2.5 s comes before the plain reward, so only the double is added.
        Assert.Equal(before + 78, Coins);
    }

    [Fact]
    public void A_tap_during_the_count_up_jumps_to_the_result_and_the_presentation_goes_on_after_its_own_waits()
    {
        var win = Show(adLoaded: false, completion: 64f);
        At(0.5);
        // At 0.5 s no tick has sounded yet. The text and scale are checked with no step in
        // between, so the tap itself must apply them.
        win.OnClick();
        Assert.Equal("64%", win.completionPercentage!.Text);
        Assert.Equal(Vector3.One, win.levelDestroyed!.Transform.LocalScale);
        At(0.75);
        Assert.Equal(0, Coins);
        // Without a tap the same reward arrives only at about 2.2 s.
        At(1.15);
        Assert.Equal(Reward, Coins);                        // 0.8 s of waits, then the reward grows for 0.2 s
        At(2);
        // The jump neither drops nor repeats ticks: the count is the same nine as in an untouched
        // run.
        Assert.Equal(9, Ticks().Count);
    }

    [Fact]
    public void Closing_the_screen_hides_it_and_runs_the_close_callback()
    {
        var win = Show(adLoaded: false);
        At(3);
        win.OnClose();
        Assert.True(_closed >= 1);
        // The callback has already run by now; hiding takes a little longer, so the scene steps
        // before the check.
        _scene.StepSeconds(0.3);
        Assert.False(win.GameObject.ActiveSelf);
    }
}
