/*
 * Plays whole screens of the running game with Escape alone and checks what a press means at that
 * moment: skip an animation, claim, continue, close a pop-up, retry, or nothing. GameScene boots
 * the game, the Escape helper taps the key and lets time pass, and the assertions read the
 * screens, the profile and the game state. The waits between presses are part of the tests, since
 * the same key does something different once an animation or a payment has finished.
 */
using System.Numerics;
using Tolvane.Engine.Input;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.UI;

/// <summary>Escape, the one back action of every screen, in the running game.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class BackActionTests : IDisposable
{
    private readonly GameScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The default is just long enough for the tap to be handled; callers pass more time where a
    /// screen has to open or close first.
    /// </summary>
    private void Escape(double thenSeconds = 0.05)
    {
        _scene.Host.Input.TapKey(Key.Escape);
        _scene.StepSeconds(thenSeconds);
    }

    [Fact]
    public void Escape_alone_takes_a_win_through_the_count_up_the_reward_and_the_level_reward_to_the_next_level()
    {
        _scene.Ads.RewardedReady = true;
        _scene.Boot();
        var ui = _scene.Ui!;
        var win = ui.Win;
        var first = _scene.ActiveLevel;
        ui.Controller.OnButtonClick("play");
        _scene.WinLevel();
        // Written through reflection so that the win screen has a known figure to count up to; it
        // must be set before the win flow's delay runs out.
        typeof(Level).GetProperty(nameof(Level.CompletionPercentage))!.SetValue(first, 73f);
        // The delay is in milliseconds, and dividing by 1000.0 keeps its fraction. The extra half
        // second lands in the middle of the count-up, so the text does not read 73% yet.
        _scene.StepSeconds(UIController.WinFlowDelayMs / 1000.0 + 0.5);
        Assert.True(ui.SlotShown(UIController.Win));
        Assert.NotEqual("73%", win.completionPercentage!.Text);

        Escape();                                            // skips the count-up
        Assert.Equal("73%", win.completionPercentage.Text);
        Assert.Equal(Vector3.One, win.levelDestroyed!.Transform.LocalScale);
        Assert.True(ui.SlotShown(UIController.Win));

        _scene.StepSeconds(0.6);                             // the video offer still comes, and stays on offer
        Assert.Equal(Vector3.One, win.rewardContainerAd!.Transform.LocalScale);
        Assert.True(win.nextLevelButtonAd!.Interactable);
        Escape();                                            // not paid yet: skips, does not leave
        Assert.True(ui.SlotShown(UIController.Win));
        Assert.Equal(0, _scene.Profile.Coins);

        // Long enough for the payment to arrive, which turns the next Escape from a skip into a
        // continue.
        _scene.StepSeconds(1.5);
        Assert.True(_scene.Profile.Coins > 0);
        Assert.True(win.nextLevelButtonAd.Interactable);
        Escape(0.5);                                         // paid: continues, as the continue button does
        Assert.True(ui.SlotShown(UIController.LevelReward));
        var reward = ui.LevelReward;
        Assert.False(reward.okButton!.ActiveSelf);

        Escape();                                            // the picture uncovers at once and the button is there
        // Level 1 is one of the ten levels in the first reward's span, hence 10%.
        Assert.Equal("10%", reward.completionPercentage!.Text);
        Assert.True(reward.okButton.ActiveSelf);
        Escape();                                            // continue
        var next = _scene.NextLoadedLevel(first);
        Assert.NotSame(first, next);
        Assert.Equal(2, _scene.Profile.LevelProgress);
    }

    [Fact]
    public void Escape_on_the_claim_step_claims_the_hero_rather_than_leaving_it_behind()
    {
        // Progress 11 means that level 10, the last of the first span, has just been won, so the
        // screen leads to a claim.
        _scene.Seed(p => { p.LevelRewardProgress = 11; p.LevelProgress = 11; });
        _scene.Boot();
        var screen = _scene.Ui!.LevelReward;
        var reported = new List<bool>();
        var ninja = _scene.Game.RewardConfig.LevelRewards[0];
        screen.GameObject.SetActive(true);
        screen.Init(ninja, reported.Add);

        Escape();
        Assert.True(screen.claimRewardButton!.ActiveSelf);
        Escape();
        Assert.True(_scene.Profile.IsCharacterUnlocked(ninja.Id));
        // Continuing is offered two seconds after a claim, so the third Escape has to wait for it.
        _scene.StepSeconds(2.1);
        Escape();
        // A single entry also shows that neither the skip nor the claim reported anything.
        Assert.Equal(new[] { false }, reported);
    }

    [Theory]
    [InlineData("settings", UIController.Settings)]
    [InlineData("shop", UIController.Shop)]
    public void Escape_closes_the_pop_up_and_brings_back_what_was_under_it(string command, int slot)
    {
        _scene.Boot();
        var ui = _scene.Ui!;
        ui.Controller.OnButtonClick(command);
        Assert.True(ui.SlotShown(slot));

        Escape(1.0);

        Assert.False(ui.SlotShown(slot));
        Assert.Equal(0, ui.Controller.OpenPopups);
        Assert.True(ui.SlotShown(UIController.Menu));
    }

    [Fact]
    public void Escape_on_the_lose_screen_tries_the_level_again_and_does_nothing_on_the_menu_or_during_play()
    {
        _scene.Boot();
        var ui = _scene.Ui!;
        var level = _scene.ActiveLevel;
        // Back returns false when it has nothing to do, which leaves the key to others.
        Assert.False(ui.Controller.Back());                  // the menu: nothing to go back to
        ui.Controller.OnButtonClick("play");
        _scene.Step();
        Assert.False(ui.Controller.Back());                  // play: the key is free for pausing
        Assert.Equal(Play, _scene.Game.State);

        _scene.Game.SetState(Lose);
        _scene.Step();
        Escape();
        var again = _scene.NextLoadedLevel(level);
        Assert.Equal(Play, _scene.Game.State);
        // A loss keeps the progress at 1, yet the level is loaded anew as another object.
        Assert.Equal(1, _scene.Profile.LevelProgress);
        Assert.NotSame(level, again);
    }
}
