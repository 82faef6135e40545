using Tolvane.Engine.Input;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>The level that first needs aiming explains it while it is played, and only that one does.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class LevelLessonTests
{
    [Theory]
    [InlineData(3, null)]
    [InlineData(4, "AIM LIKE A SLINGSHOT!")]
    [InlineData(5, null)]
    public void The_play_screen_shows_a_level_s_own_lesson(int number, string? title)
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var play = game.Game.uiController!.screens[UIController.Play]!.GetComponent<PlayScreen>()!;
        Assert.True(game.Session.LoadLevel(number));
        GameController.RaisePlayRequest();
        game.Host.Step(5);

        Assert.Equal(title is not null, play.levelHint!.ActiveInHierarchy);
        if (title is null) return;
        Assert.Equal(title, play.levelHintTitle!.Text);
        Assert.Contains("drag LEFT to blast RIGHT", play.levelHintText!.Text);

        // It speaks of the device last used, and the words fit the panel in the narrowest window.
        var layout = new ScreenLayout(game);
        foreach (var (device, words) in new[]
        {
            (InputDevice.Keyboard, "Hold SPACE, then press LEFT or RIGHT to aim"), (InputDevice.Gamepad, "Hold A, then push LEFT or RIGHT to aim"), (InputDevice.Pointer, "drag LEFT to blast RIGHT"),
        })
        {
            game.Host.Runtime.Input.LastDevice = device;
            game.Host.Step(2);
            Assert.Contains(words, play.levelHintText.Text);
            layout.TextsFit("Play/LevelHint");
        }
        Assert.True(layout.Problems.Count == 0, string.Join(Environment.NewLine, layout.Problems));

        game.Game.SetState(GameController.GameState.Lose);  // gone with the play screen
        game.Host.Step(2);
        Assert.False(play.levelHint.ActiveInHierarchy);
    }
}
