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
    public void Space_pressed_while_a_won_level_celebrates_opens_nothing_and_then_continues_from_the_win_screen()
    {
        using var game = new GameHost();
        var keys = game.Host.Input;
        var ui = game.Game.uiController!;
        var run = new AutoplayBot(game.Session, keys) { Controls = BotControls.Keyboard }.Play(1);
        Assert.True(run.Outcome == LevelOutcome.Won, run.ToString());
        var focus = game.Host.Runtime.UI().Input.Focus;

        // The celebration before the win screen: a keyboard player still pressing Space (as to charge)
        // must not press the gift or the shop in the top bar behind the hero's back.
        for (int i = 0; i < 4; i++)
        {
            keys.TapKey(Key.Space);
            game.Host.StepSeconds(0.5);
            Assert.False(focus.Visible, $"the ring shows on {focus.Focused?.Name} before the win screen");
            foreach (int slot in new[] { UIController.Daily, UIController.Shop, UIController.Settings })
                Assert.False(ui.screens[slot]!.ActiveSelf, $"slot {slot} opened during the celebration");
        }
        Assert.Equal(Win, game.Game.State);

        // Once the win screen is up, the ring is on it and the keys work it.
        game.Host.StepSeconds(UIController.WinFlowDelayMs / 1000.0 + 4);
        Assert.True(ui.screens[UIController.Win]!.ActiveSelf);
        keys.TapKey(Key.Tab);
        game.Host.Step(2);
        Assert.True(focus.Visible);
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
