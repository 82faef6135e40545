using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

/// <summary>The boss bar of the shipped head-up display against the boss of the shipped boss level.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class BossMeterContentTests
{
    [Fact]
    public void The_bar_shows_health_for_as_long_as_the_boss_stands_and_is_empty_once_it_is_down()
    {
        using var game = new GameHost();
        var meter = game.Game.uiController!._healthMeter!;
        var bar = meter.fill!;
        Enemy? boss = null;
        var wrong = new List<string>();
        bool sawLowHealth = false;
        var tweens = game.Host.Runtime.Tweens;
        var bot = new AutoplayBot(game.Session, game.Host.Input)
        {
            // The boss first: blasts at it bring it low while it still stands.
            ChooseTarget = (level, hero) => level.Enemies.FirstOrDefault(e => e.EnemyTypeEnum == Enemy.EnemyType.Boss && e.Health > 0)
                ?? AutoplayBot.NearestStandingHostile(level, hero),
            BeforeAim = level => boss ??= level.Enemies.Single(e => e.EnemyTypeEnum == Enemy.EnemyType.Boss),
            AfterFrame = frame =>
            {
                if (boss is null || tweens.IsTweening(bar)) return;
                bool standing = boss.Health > 0;
                if (standing && boss.Health * 10 < meter.Health) sawLowHealth = true;
                // The picture's see-through ends show nothing: a standing boss must fill past them.
                if (standing && !(bar.FillAmount > meter.pictureMargin + 0.01f))
                    wrong.Add($"frame {frame}: boss {boss.Health}/{meter.Health} but the bar fills {bar.FillAmount:F3}");
                if (!standing && bar.FillAmount != 0f) wrong.Add($"frame {frame}: boss down but the bar fills {bar.FillAmount:F3}");
            },
        };

        var run = bot.Play(10);

        Assert.Equal(LevelOutcome.Won, run.Outcome);
        Assert.True(meter.pictureMargin > 0f, "the shipped bar's picture has see-through ends; the meter must know them");
        Assert.True(sawLowHealth, "the boss never stood with less than a tenth of its health, so the low end went unchecked");
        Assert.Empty(wrong);
    }
}
