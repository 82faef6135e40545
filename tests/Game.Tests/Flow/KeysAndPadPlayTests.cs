using Tolvane.Engine.Input;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Content;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>The shipped game played from the menu to a won first level without touching the pointer.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class KeysAndPadPlayTests
{
    [Fact]
    public void Level_1_is_won_with_the_keyboard_alone()
    {
        using var game = new GameHost();
        var keys = game.Host.Input;
        var bot = new AutoplayBot(game.Session, keys)
        {
            Controls = BotControls.Keyboard,
            StartPlay = () =>
            {
                // Space on the menu's focused PLAY, held a while: it starts play and charges nothing.
                keys.HoldKey(Key.Space);
                game.Host.Step(20);
                keys.ReleaseKey(Key.Space);
                game.Host.Step();
                Assert.Equal(Play, game.Game.State);
            },
        };

        int released = 0;
        void Count(float _) => released++;
        InputController.OnInputMeterReleased += Count;
        LevelRun run;
        try { run = bot.Play(1); }
        finally { InputController.OnInputMeterReleased -= Count; }

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        Assert.Equal(run.Blasts, released);   // the held Space that started play let off none of its own
        Assert.Equal(InputDevice.Keyboard, game.Host.Runtime.Input.LastDevice);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Level_1_is_won_with_a_pad_plugged_in_after_the_game_started()
    {
        using var game = new GameHost();
        var pad = game.Host.Input;
        game.Host.Step(30);
        pad.ConnectPad();
        var bot = new AutoplayBot(game.Session, pad)
        {
            Controls = BotControls.Gamepad,
            StartPlay = () =>
            {
                pad.TapPadButton(PadButton.A);
                game.Host.Step(2);
                Assert.Equal(Play, game.Game.State);
            },
        };

        var run = bot.Play(1);

        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        Assert.Equal(InputDevice.Gamepad, game.Host.Runtime.Input.LastDevice);
        Assert.Empty(game.Errors);
    }
}
