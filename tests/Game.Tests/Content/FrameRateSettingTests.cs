/*
 * Boots the game once and checks that the runtime's target rate and display sync follow the
 * FrameRate setting as soon as it is assigned, with no frame stepped in between, and that
 * reloading the settings gives the same mode.
 */
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

[Collection(StaticEventsCollection.Name)]
public class FrameRateSettingTests
{
    [Fact]
    public void The_game_runs_at_sixty_and_follows_the_players_frame_rate_setting_as_it_changes()
    {
        using var game = new GameHost();
        var time = game.Host.Runtime.Time;
        Assert.Equal((60, false), (time.TargetFrameRate, time.SyncToDisplay));

        // Display and Unlimited share rate 0; only the sync flag separates them.
        var expected = new Dictionary<FrameRateMode, (int rate, bool sync)>
        {
            [FrameRateMode.Display] = (0, true),
            [FrameRateMode.Unlimited] = (0, false),
            [FrameRateMode.Sixty] = (60, false),
        };
        foreach (var (mode, pace) in expected)
        {
            game.Game.Settings.FrameRate = mode;
            Assert.Equal(pace, (time.TargetFrameRate, time.SyncToDisplay));
            Assert.Equal(mode, GameSettings.Load(game.Host.Runtime.Files, game.Host.Runtime.Log).FrameRate);   // kept in the file
        }
    }
}
