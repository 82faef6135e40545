using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>When an interstitial is shown between levels: level progress, counted seconds, a ready ad, a rewarded ad's reset.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class InterstitialTests
{
    [Theory]
    [InlineData(6, 40, false)]   // never up to level progress 6, however long the counter ran
    [InlineData(7, 40, true)]
    [InlineData(7, 20, false)]   // fewer than 30 counted seconds
    public void The_next_level_request_shows_an_interstitial_only_past_level_six_after_thirty_counted_seconds(int progress, double seconds, bool shown)
    {
        using var scene = new GameScene();
        scene.Seed(p => p.LevelProgress = progress);
        scene.Ads.InterstitialReady = true;
        scene.Boot();
        scene.Ui!.Controller.OnButtonClick("play");
        scene.StepSeconds(seconds);
        int counted = scene.Game.InterstitialTimer;
        Assert.InRange(counted, (int)seconds, (int)seconds + 2);

        var before = scene.ActiveLevel;
        scene.Ui.Controller.OnButtonClick("retry");

        Assert.Equal(shown ? 1 : 0, scene.Ads.Count("ShowInterstitial"));
        Assert.Equal(LoadingLevel, scene.Game.State);          // the load never waits for the ad
        Assert.Equal(shown ? 0 : counted, scene.Game.InterstitialTimer);
        scene.NextLoadedLevel(before);
        Assert.Equal(Play, scene.Game.State);
        scene.StepSeconds(2);
        // After an interstitial the count starts again from the new level; otherwise it runs on.
        if (shown) Assert.InRange(scene.Game.InterstitialTimer, 2, 4);
        else Assert.True(scene.Game.InterstitialTimer > counted);
    }

    [Fact]
    public void No_interstitial_is_shown_while_the_service_has_none_loaded()
    {
        using var scene = new GameScene();
        scene.Seed(p => p.LevelProgress = 9);
        scene.Boot();
        scene.StepSeconds(40);
        scene.Ui!.Controller.OnButtonClick("retry");
        Assert.Equal(0, scene.Ads.Count("ShowInterstitial"));
        Assert.True(scene.Game.InterstitialTimer >= 40);
    }

    [Theory]
    [InlineData(true, 0)]    // the rewarded video closed 10 s before the request reset the count
    [InlineData(false, 1)]
    public void A_rewarded_video_watched_on_the_win_screen_holds_off_the_next_interstitial(bool watchAd, int interstitials)
    {
        using var scene = new GameScene();
        scene.Seed(p =>
        {
            p.LevelProgress = 7;
            p.LevelRewardProgress = 3;    // a level reward in progress keeps the flow on its screen
        });
        scene.Ads.InterstitialReady = true;
        scene.Ads.RewardedReady = watchAd;
        scene.Boot();
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        scene.StepSeconds(35);
        scene.WinLevel();
        scene.StepSeconds(3.0 + 2.4);                    // win screen, then the offer has grown
        if (watchAd)
        {
            ui.Win.nextLevelButtonAd!.Click();
            Assert.Equal(1, scene.Ads.Count("ShowRewardedVideo"));
            scene.Ads.FinishRewarded(earned: true);
            scene.Ads.CloseRewarded();
            Assert.Equal(0, scene.Game.InterstitialTimer);
        }
        else ui.Win.OnClose();
        Assert.True(scene.Host.RunUntil(() => ui.SlotShown(UIController.LevelReward), 10));

        scene.StepSeconds(10);
        ui.LevelReward.OnContinue();
        scene.Step();

        Assert.Equal(interstitials, scene.Ads.Count("ShowInterstitial"));
        Assert.Equal(LoadingLevel, scene.Game.State);
    }
}
