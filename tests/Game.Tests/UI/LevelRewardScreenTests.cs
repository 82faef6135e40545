/*
 * Checks the screen that uncovers a reward picture as the levels of its span are won. Show seeds
 * the progress, boots the game, activates the screen and hands it a reward with a callback that
 * records into _reported. From there the tests step through the timed reveal, which ends in either
 * the OK button or, when the span is complete, the claim button, and then claim or continue.
 * Progress is the level reached, one past the level just won, and the expected shares rest on
 * that.
 */
using System.Numerics;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.UI;

/// <summary>The level reward screen: the span's share before and after the win, the unlock and the continue.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class LevelRewardScreenTests : IDisposable
{
    private readonly GameScene _scene = new();
    /// <summary>
    /// A list and not a single flag, so that a test also sees how often the screen reported.
    /// </summary>
    private readonly List<bool> _reported = new();

    public void Dispose() => _scene.Dispose();

    private LevelRewardScreen Show(RewardConfig.LevelReward reward, int rewardProgress, int levelProgress = 1)
    {
        // The seed has to come before the boot, and the screen is active before Init starts its
        // reveal.
        _scene.Seed(p =>
        {
            p.LevelRewardProgress = rewardProgress;
            p.LevelProgress = levelProgress;
        });
        _scene.Boot();
        var screen = _scene.Ui!.LevelReward;
        screen.GameObject.SetActive(true);
        screen.Init(reward, _reported.Add);
        return screen;
    }

    /// <summary>
    /// Before the win, progress - first - 1 levels of the span are done, and after it progress -
    /// first. For levels 1 to 5 at progress 4 that is 2 of 5 and then 3 of 5, so 40% and 60%. For 6
    /// to 8 at progress 7 it is 0 and then a third, shown as 33%.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 4, 40, 60, false)]     // after the win of level 3
    [InlineData(1, 5, 6, 80, 100, true)]     // after the win of level 5: the span is complete
    [InlineData(6, 8, 7, 0, 33, false)]      // the first win of a three-level span
    public void The_overlay_and_percentage_run_from_before_the_win_to_after_it(int first, int last, int progress, int from, int to, bool complete)
    {
        var reward = new RewardConfig.LevelReward("robot", new[] { first, last }, false, RewardConfig.LevelRewardType.Character, "");
        var screen = Show(reward, progress);
        // A float, so that the divisions below keep their fractions.
        float size = last - first + 1;
        // The filler is the cover over the picture, so it holds the share still missing: 0.6 at
        // 40% done.
        Assert.Equal(1 - (progress - first - 1) / size, screen.filler!.FillAmount, 4);
        Assert.Equal($"{from}%", screen.completionPercentage!.Text);
        Assert.True(screen.locked!.ActiveSelf);
        Assert.False(screen.unlocked!.ActiveSelf);
        Assert.Equal("", screen.title!.Text);
        Assert.Equal(Vector3.Zero, screen.title.Transform.LocalScale);

        // The two waits lie on either side of one second: at 0.9 no button may show yet, and at
        // 1.1 the reveal must be over.
        _scene.StepSeconds(0.9);
        Assert.False(screen.okButton!.ActiveSelf);
        Assert.False(screen.claimRewardButton!.ActiveSelf);

        _scene.StepSeconds(0.2);
        Assert.Equal(1 - (progress - first) / size, screen.filler.FillAmount, 3);
        Assert.Equal($"{to}%", screen.completionPercentage.Text);
        Assert.Equal(!complete, screen.okButton.ActiveSelf);
        Assert.Equal(complete, screen.claimRewardButton.ActiveSelf);
        // The title grows after the reveal and needs this extra time to reach full size.
        _scene.StepSeconds(0.3);
        Assert.Equal(complete ? "CHARACTER UNLOCKED!" : "", screen.title.Text);
        Assert.Equal(complete ? Vector3.One : Vector3.Zero, screen.title.Transform.LocalScale);
    }

    [Fact]
    public void Claiming_unlocks_the_character_and_offers_to_continue_two_seconds_later()
    {
        // The shipped first reward spans levels 1 to 10; progress 11 means its last level was just won.
        var screen = Show(new RewardConfig.LevelReward("ninja", new[] { 1, 10 }, false, RewardConfig.LevelRewardType.Character, ""), 11, levelProgress: 11);
        // Past the reveal, so the claim button is up as it would be for a player.
        _scene.StepSeconds(1.2);
        screen.OnClaimReward();
        Assert.False(screen.claimRewardButton!.ActiveSelf);
        Assert.True(_scene.Profile.IsCharacterUnlocked("ninja"));
        Assert.True(screen.unlocked!.ActiveSelf);
        Assert.False(screen.locked!.ActiveSelf);
        Assert.False(screen.completionPercentage!.GameObject.ActiveSelf);

        // 1.9 and then 2.1 seconds after the claim, to pin the two-second wait from both sides.
        _scene.StepSeconds(1.9);
        Assert.False(screen.okButton!.ActiveSelf);
        _scene.StepSeconds(0.2);
        Assert.True(screen.okButton.ActiveSelf);

        screen.OnContinue();
        Assert.Equal(new[] { false }, _reported);            // continuing always reports false
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_claim_offers_to_continue_at_once()
    {
        // Nothing in the catalogue matches this progress, so the claim is refused.
        var screen = Show(new RewardConfig.LevelReward("robot", new[] { 40, 44 }, false, RewardConfig.LevelRewardType.Character, ""), 45);
        // Progress 45 completes the span 40 to 44, so the screen gets as far as a claim even
        // though the catalogue has no such reward.
        _scene.StepSeconds(1.2);
        screen.OnClaimReward();
        // Checked without a step in between: a refusal has no unlock to show, so the two-second
        // wait falls away.
        Assert.True(screen.okButton!.ActiveSelf);
        Assert.False(screen.unlocked!.ActiveSelf);
        Assert.False(_scene.Profile.IsCharacterUnlocked("robot"));
    }
}
