/*
 * Takes one custom level from the editor through verification, saving and a bot's win in the real
 * game, and checks that the campaign's progress, coins and stars stay as they were. The order
 * matters: the verifier runs a game of its own before GameHost starts, and the store accepts the
 * verified mark for text already saved.
 */
using System.Numerics;
using Tolvane.Editor;
using Tolvane.Game.Tests.Content;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;
using static Tolvane.Game.Tests.Editor.EditorFixture;

namespace Tolvane.Game.Tests.Editor;

[Collection(StaticEventsCollection.Name)]
public class CustomLevelPlayTests
{
    /// <summary>
    /// Theme 2 is set here so that the test can later see it on the running ThemeManager.
    /// </summary>
    private static LevelDocument Yard()
    {
        var editor = new LevelEditor(Palette(), LevelDocument.New("Yard"));
        editor.Place(Minion, new Vector3(0, 0, 5));
        editor.Place(Crate, new Vector3(1.5f, 0, 4));
        editor.SetTheme(2);
        return editor.Document;
    }

    [Fact]
    public void Only_a_verified_level_is_played_and_winning_it_moves_no_progress_pays_nothing_and_keeps_no_stars()
    {
        // The bot plays in a game of its own: verify before this test's game starts.
        var document = Yard();
        var result = new BotLevelVerifier().Verify(document.ToJson(), "Yard", null, CancellationToken.None);
        Assert.True(result.Won, result.Report);

        using var game = new GameHost();
        var controller = game.Game;
        var store = new CustomLevelStore(game.Host.Runtime.Files, game.Host.Runtime.Log);
        Assert.Null(store.Save(document));
        Assert.False(controller.PlayCustomLevel("Yard"));   // saved, never verified

        // The par is part of the saved text, and a mark holds only for the text it was made for,
        // so the document is saved again before it is marked.
        document.Par = result.Blasts;
        Assert.Null(store.Save(document));
        store.MarkVerified("Yard", result.Blasts);

        int progress = controller.Inventory.LevelProgress, coins = controller.Inventory.Coins;
        // StartPlay does nothing because the delegate passed to Play starts the level:
        // PlayCustomLevel must accept the name, then the game steps until it is in Play, with 600
        // as the limit.
        var bot = new AutoplayBot(game.Session, game.Host.Input) { StartPlay = () => { } };
        var run = bot.Play(GameController.CustomLevelLabel, () =>
            controller.PlayCustomLevel("Yard") && game.Session.StepUntil(() => controller.State == GameController.GameState.Play && controller.IsCustomLevel, 600));

        Assert.Equal(LevelOutcome.Won, run.Outcome);
        Assert.Equal(2, game.Host.Runtime.Scene.FindObjectOfType<ThemeManager>()!.ThemeIndex);   // the night it was made for
        Assert.Equal(progress, controller.Inventory.LevelProgress);
        Assert.Equal(0, controller.Inventory.PendingWinCoins);
        Assert.Equal(0, controller.Inventory.GetLevelStars(GameController.CustomLevelLabel));
        Assert.Equal(coins, controller.Inventory.Coins);

        // Leaving the custom level has to bring back the campaign level the profile stands at.
        controller.QuitToMenu();
        game.Session.StepUntil(() => controller.State == GameController.GameState.Menu && !controller.IsCustomLevel, 600);
        Assert.False(controller.IsCustomLevel);
        Assert.Equal(progress, game.Session.Level!.Id);
        Assert.Empty(game.Errors);
    }
}
