/*
 * Runs the whole game headless three times over one save folder to check what survives a close.
 * The constructor writes a save standing at level 10; Start boots a game on it and waits for the
 * menu, and Quit tears that game down while leaving the folder for the next Start. Between them
 * WinLevelTen wins the level and PlayUntil carries the win's screens to the moment under test. The
 * game is reached through a static instance, so Quit has to come before the next Start, and values
 * needed across a restart are kept in locals.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// The shipped game closed at moments after a win and started again on the same save: the win's
/// coins are paid exactly once, its score added once, and the level reward character it completed
/// is offered again until claimed. The win here is level 10, which completes the first reward span.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class WinSurvivesQuitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each data row, so the random suffix gives every
    /// row a save folder of its own.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "windbag-quit-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public WinSurvivesQuitTests()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "SaveData"), "{\"LEVEL_PROGRESS\":\"10\",\"LEVEL_REWARD_PROGRESS\":\"10\"}");
    }

    public void Dispose()
    {
        // The game is closed first so that it no longer uses the folder being deleted. A folder
        // that cannot be deleted is reported and does not fail the test.
        Quit();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"test folder {_data} left behind: {e.Message}"); }
    }

    /// <summary>
    /// Read afresh on each use, because a restart replaces the controller; a copy kept from before
    /// Quit would belong to the closed game.
    /// </summary>
    private GameController Game => GameController.Instance!;
    private UIController Ui => Game.uiController!;
    private HeadlessHost Host => _host!;

    private void Start()
    {
        GameScene.ResetStatics();
        _host = new HeadlessHost(new HeadlessOptions { DataFolder = _data });
        GameBoot.Start(_host.Runtime);
        // Waits at most 600 frames for the menu state, which is a GameState value and not the slot
        // index UIController.Menu.
        Assert.True(_host.RunUntil(() => GameController.Instance is { State: Menu }, 600), "the shipped game never reached the menu");
        _host.Step(2);
    }

    private void Quit()
    {
        // Makes a second call harmless: the test ends with a running game that Dispose closes, but
        // a failure between Quit and Start leaves none.
        if (_host is null) return;
        // Loops over a copy, since destroying a root changes the list of roots. The step after it
        // lets the destruction run while the host still exists.
        foreach (var root in _host.Scene.Roots.ToArray()) _host.Scene.Destroy(root.GameObject);
        _host.Step();
        GameScene.ResetStatics();
        _host.Dispose();
        _host = null;
    }

    private bool Shown(int slot) => Ui.screens[slot]!.ActiveSelf;

    /// <summary>
    /// Clicks the centre of the control through real input, so a control that is missing or has no
    /// area fails here with its name. A rect at X 100 with width 40 is clicked at X 120.
    /// </summary>
    private void Click(int slot, string control)
    {
        var target = Ui.screens[slot]!.Transform.FindDeep(control)?.GameObject;
        Assert.True(target is not null, $"slot {slot} has no control '{control}'");
        var rect = Host.Runtime.UI().ScreenRectOf(target!);
        Assert.True(rect.Width > 0 && rect.Height > 0, $"'{control}' is not on screen");
        Host.Input.Click(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        Host.Step(2);
    }

    private (int coins, int score) WinLevelTen()
    {
        GameController.RaisePlayRequest();
        Host.Step();
        var level = Game.LevelManager!.ActiveLevel!;
        foreach (var enemy in level.Enemies.Where(e => e.EnemyTypeEnum != Enemy.EnemyType.Friend))
        {
            // Health is emptied before the event is raised, so that listeners already read 0.
            // Friends are left out, as the win does not need them gone.
            enemy.health = 0;
            Enemy.RaiseHealthChanged(enemy, 1);
        }
        Assert.True(Host.RunUntil(() => Game.State == Win, 600), $"level 10 was not won; the game is in {Game.State}");
        // The reward is looked up for 11, the progress the save holds after the win, and not for
        // the level just played.
        return (Game.EconomyConfig.GetCoinReward(11), level.LevelScore);
    }

    /// <summary>Plays the win's screens up to a moment, as the player would, and returns whether the reward was claimed.</summary>
    private bool PlayUntil(string moment)
    {
        switch (moment)
        {
            case "at the win":
                return false;
            case "on the win screen before the coins":
                Host.StepSeconds(3 + 1);
                Assert.True(Shown(UIController.Win));
                return false;
            case "after the coins":
                Host.StepSeconds(3 + 5);
                return false;
            case "after the doubled coins":
                Host.StepSeconds(3 + 2.5);
                Click(UIController.Win, "AdOffer");
                Host.StepSeconds(5.5);
                Host.Input.TapKey(Engine.Input.Key.Escape);
                Host.Step(3);
                return false;
            case "on the reward screen before the claim":
                Host.StepSeconds(3 + 5);
                Click(UIController.Win, "Continue");
                Assert.True(Host.RunUntil(() => Shown(UIController.LevelReward), 10));
                Host.StepSeconds(1.5);
                return false;
            case "after the claim":
                // Reuses the steps of the previous moment and drops its false result, since the
                // claim that follows makes the answer true.
                PlayUntil("on the reward screen before the claim");
                Click(UIController.LevelReward, "Claim");
                return true;
        }
        // Reached only by a moment with no case, so a misspelt data row fails instead of passing
        // untested.
        throw new ArgumentException(moment);
    }

    [Theory]
    [InlineData("at the win", 1)]
    [InlineData("on the win screen before the coins", 1)]
    [InlineData("after the coins", 1)]
    [InlineData("after the doubled coins", 2)]
    [InlineData("on the reward screen before the claim", 1)]
    [InlineData("after the claim", 1)]
    public void What_a_win_earned_is_given_once_when_the_game_closes_anywhere_in_its_screens(string moment, int coinShares)
    {
        Start();
        var (reward, score) = WinLevelTen();
        bool claimed = PlayUntil(moment);
        Quit();

        Start();
        var profile = Game.Inventory;
        // The starting save holds no coins, so the total is the win's share alone: one reward
        // normally, two after the doubled coins.
        Assert.Equal(coinShares * reward, profile.Coins);
        Assert.Equal(score, profile.Score);
        Assert.Equal(11, profile.LevelProgress);
        // A reward not claimed before the close waits on its screen, at 100 %, before the menu.
        Assert.Equal(!claimed, Shown(UIController.LevelReward));
        Assert.Equal(claimed, profile.IsCharacterUnlocked("ninja"));
        if (!claimed)
        {
            Assert.False(Shown(UIController.Menu));
            Host.StepSeconds(1.5);
            Click(UIController.LevelReward, "Claim");
            Assert.True(profile.IsCharacterUnlocked("ninja"));
            Host.StepSeconds(2.5);
            Click(UIController.LevelReward, "Continue");
            Assert.True(Host.RunUntil(() => Shown(UIController.Menu), 10), "the menu did not follow the offered reward");
        }
        // Covers the second run only, because Start created a new host with its own log.
        Assert.Empty(Host.LogLines.Errors.Select(e => e.Message));
        Quit();

        // A third start gives nothing again.
        Start();
        Assert.Equal((coinShares * reward, score), (Game.Inventory.Coins, Game.Inventory.Score));
        Assert.False(Shown(UIController.LevelReward));
        Assert.True(Shown(UIController.Menu));
    }
}
