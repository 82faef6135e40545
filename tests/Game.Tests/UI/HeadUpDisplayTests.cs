/*
 * Checks that the head-up display follows the profile, the level score and the current stage. The
 * tests boot a GameScene of their own, with a seeded profile, an untouched one or a level given as
 * JSON, then change the level and read the labels, the boss icon, the meter and the stage bar. The
 * score line is the profile's score plus the level's, and the boss display follows the stage in
 * play, so changes to level events or stage switching show up here.
 */
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.UI;

/// <summary>The head-up display the UI controller keeps: level label, score, staged-level bar, boss icon and meter.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class HeadUpDisplayTests
{
    [Fact]
    public void The_head_up_display_shows_the_level_and_a_six_digit_score_that_follows_the_level_score()
    {
        using var scene = new GameScene();
        scene.Seed(p =>
        {
            p.LevelProgress = 7;
            p.Score = 100;
            p.Coins = 35;
        });
        scene.Boot();
        var ui = scene.Ui!;
        Assert.Equal("Level 7", ui.LevelLabel.Text);
        Assert.Equal("000100", ui.ScoreLabel.Text);
        Assert.Equal("35", ui.TopMenu.uiCoins!.amount!.Text);

        scene.ActiveLevel!.LevelScore = 20;
        // The seeded 100 plus the level's 20, padded to six digits.
        Assert.Equal("000120", ui.ScoreLabel.Text);
        scene.ActiveLevel.LevelScore = 0;                  // a zero payload leaves the label alone
        Assert.Equal("000120", ui.ScoreLabel.Text);
    }

    [Fact]
    public void A_new_player_sees_no_row_of_zeros_the_score_line_comes_with_the_first_points()
    {
        using var scene = new GameScene();
        scene.Boot();
        var label = scene.Ui!.ScoreLabel;
        // With a score of zero the whole object is switched off, not just its text emptied.
        Assert.False(label.GameObject.ActiveSelf);

        scene.ActiveLevel!.LevelScore = 40;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("000040", label.Text);
    }

    /// <summary>
    /// A level of two stages, which it refers to by id. The first holds bosses with 30 and 20
    /// health and a minion with 7; the second has a minion alone. That gives a sum that would
    /// betray a counted minion, and a switch to a stage without a boss.
    /// </summary>
    private const string BossStagesJson = """
        { "name": "Bosses", "components": [ { "type": "Level", "stages": [ { "ref": "s1" }, { "ref": "s2" } ] } ],
          "children": [
            { "name": "Player", "components": [ { "type": "Player" } ] },
            { "name": "Stage 1", "id": "s1", "components": [ { "type": "LevelStage" } ], "children": [
                { "name": "Boss A", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Boss", "health": 30 } ] },
                { "name": "Boss B", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Boss", "health": 20 } ] },
                { "name": "Minion", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Minion", "health": 7 } ] } ] },
            { "name": "Stage 2", "id": "s2", "components": [ { "type": "LevelStage" } ], "children": [
                { "name": "Minion", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Minion", "health": 5 } ] } ] } ] }
        """;

    [Fact]
    public void The_boss_display_follows_the_stage_and_the_staged_bar_moves_on_each_cleared_stage()
    {
        using var scene = new GameScene(_ => BossStagesJson);
        scene.Boot();
        var ui = scene.Ui!;
        Assert.True(ui.BossIcon.ActiveSelf);
        Assert.True(ui.HealthMeter.GameObject.ActiveSelf);
        // 30 + 20; with the minion it would be 57.
        Assert.Equal(50f, ui.HealthMeter.Health);           // the bosses' health summed, the minion left out
        Assert.True(ui.StagedProgress.ActiveSelf);
        Assert.Equal(0f, ui.StagedFiller.FillAmount);

        ui.Controller.OnButtonClick("play");
        // All enemies are at zero before the event is raised, so whoever looks at them in response
        // finds the stage cleared. One event is then enough.
        foreach (var enemy in scene.ActiveLevel!.Enemies) enemy.health = 0;
        Enemy.RaiseHealthChanged(scene.ActiveLevel.Enemies[0], 30);
        scene.StepSeconds(1.6);
        Assert.Equal(GameController.GameState.StageWin, scene.Game.State);

        // The new stage has no boss: the icon goes, the meter keeps its visibility.
        Assert.False(ui.BossIcon.ActiveSelf);
        Assert.True(ui.HealthMeter.GameObject.ActiveSelf);
        Assert.InRange(ui.StagedFiller.FillAmount, 0.01f, 0.49f);   // on its way to half over a second
        scene.StepSeconds(1.1);
        // One of two stages cleared is half the bar; the extra 1.1 seconds let the fill finish,
        // and three decimals allow for float rounding.
        Assert.Equal(0.5f, ui.StagedFiller.FillAmount, 3);
    }
}
