/*
 * Plays the level cycle from boot to menu, play, win or loss and the next level, and compares the
 * recorded sequence of controller states with the expected one. GameScene gets a function from
 * level number to JSON, where null stands for a level that is missing, so a test decides what each
 * load finds. Tests keep the old level and hand it to NextLoadedLevel, which returns the one that
 * replaces it. Screens are closed and buttons pressed by calling the UI directly, and frames are
 * stepped by hand.
 */
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>The level cycle the game controller drives, over whole play-throughs on the headless host.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class GameFlowTests
{
    /// <summary>Level 1 has two stages; the hero jumps from the first to the second.</summary>
    private const string StagedLevelJson = """
        { "name": "Staged", "components": [ { "type": "Level", "stages": [ { "ref": "s1" }, { "ref": "s2" } ] } ],
          "children": [
            { "name": "Player", "components": [ { "type": "Player" } ] },
            { "name": "Stage 1", "id": "s1", "components": [ { "type": "LevelStage" } ] },
            { "name": "Stage 2", "id": "s2", "components": [ { "type": "LevelStage", "playerPoint": { "ref": "spot" } } ],
              "children": [ { "name": "Spot", "id": "spot", "position": [0, 0, 6] } ] } ] }
        """;

    /// <summary>A level with a friend to lose.</summary>
    private const string FriendLevelJson = """
        { "name": "With friend", "components": [ { "type": "Level" } ],
          "children": [
            { "name": "Player", "components": [ { "type": "Player" } ] },
            { "name": "Friend", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Friend", "health": 10, "score": 0 } ] } ] }
        """;

    [Fact]
    public void A_play_through_raises_the_states_in_order_and_the_next_level_starts_without_stopping_in_the_menu()
    {
        using var scene = new GameScene(n => n == 1 ? StagedLevelJson : GameScene.PlainLevelJson);
        scene.Boot();
        Assert.Equal(new[] { Loading, LoadingLevel, Menu }, scene.States);
        Assert.True(scene.Ui!.SlotShown(UIController.Menu));

        scene.Ui.Controller.OnButtonClick("play");
        // With a second stage left, clearing the first gives StageWin and not Win. Play comes back
        // by itself once the hero has landed, within 300 frames.
        scene.WinLevel();                                  // first stage cleared
        Assert.Equal(StageWin, scene.Game.State);
        Assert.True(scene.Host.RunUntil(() => scene.Game.State == Play, 300), "the hero never landed on the second stage");

        scene.WinLevel();
        Assert.Equal(Win, scene.Game.State);
        // Progress moves on at the win itself, before the screens and before the next level loads.
        Assert.Equal(2, scene.Profile.LevelProgress);

        // The win flow: 3 s, the win screen until it closes, the level reward screen until it closes, then the next level.
        scene.StepSeconds(3.1);
        Assert.True(scene.Ui.SlotShown(UIController.Win));
        scene.StepSeconds(4);
        scene.Ui.Win.OnClose();
        scene.Step(2);
        Assert.True(scene.Ui.SlotShown(UIController.LevelReward));
        Assert.Equal(Win, scene.Game.State);
        var first = scene.ActiveLevel;
        scene.Ui.LevelReward.OnContinue();
        scene.Step();
        Assert.Equal(LoadingLevel, scene.Game.State);
        var second = scene.NextLoadedLevel(first);

        Assert.Equal(2, second.Id);
        // The second Menu is passed through and not stayed in: the state is raised on the way,
        // then Play follows without a tap. That is also why PreviousState is Menu.
        Assert.Equal(new[] { Loading, LoadingLevel, Menu, Play, StageWin, Play, Win, LoadingLevel, Menu, Play }, scene.States);
        Assert.Equal(Menu, scene.Game.PreviousState);
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void Retry_after_a_loss_loads_the_same_level_and_goes_straight_to_play()
    {
        using var scene = new GameScene(_ => FriendLevelJson);
        // A progress other than 1 shows that retry reloads the current level and does not start
        // over.
        scene.Seed(p => p.LevelProgress = 4);
        scene.Boot();
        scene.Ui!.Controller.OnButtonClick("play");
        var friend = scene.ActiveLevel!.Enemies.Single();
        // Changing health alone tells nobody; the raised event is what makes the level check
        // itself. The loss follows after a delay, which the 1.6 seconds cover.
        friend.health = 0;
        Enemy.RaiseHealthChanged(friend, 10);
        scene.StepSeconds(1.6);
        Assert.Equal(Lose, scene.Game.State);
        Assert.True(scene.Ui.SlotShown(UIController.Lose), "the lose screen pops up");
        Assert.Equal(4, scene.Profile.LevelProgress);

        var lost = scene.ActiveLevel;
        scene.Ui.Controller.OnButtonClick("retry");
        var again = scene.NextLoadedLevel(lost);

        Assert.Equal(4, again.Id);
        // Skips the four states up to the first Play: Loading, LoadingLevel, Menu, Play.
        Assert.Equal(new[] { Lose, LoadingLevel, Menu, Play }, scene.States.Skip(4));
        Assert.True(scene.Ui.SlotShown(UIController.Play));
        Assert.False(scene.Ui.SlotShown(UIController.Lose));
    }

    [Fact]
    public void A_missing_level_is_logged_and_leaves_the_game_in_the_menu_with_the_previous_level_in_place()
    {
        using var scene = new GameScene(n => n == 2 ? null : GameScene.PlainLevelJson);
        scene.Boot();
        var first = scene.ActiveLevel!;
        scene.Ui!.Controller.OnButtonClick("play");
        // Retry loads the level the progress names, so this points it at level 2, the one without
        // content.
        scene.Profile.LevelProgress = 2;

        scene.Ui.Controller.OnButtonClick("retry");
        Assert.True(scene.Host.RunUntil(() => scene.Game.State == Menu, 60));
        scene.Step(5);

        Assert.Contains("Failed to load level index: 2", scene.Host.LogLines.Errors.Select(e => e.Message));
        Assert.Equal(new[] { Play, LoadingLevel, Menu }, scene.States.Skip(3));
        // The old level may be removed only once its successor has loaded; otherwise a failed load
        // would leave the menu with no level and no player.
        Assert.Same(first, scene.ActiveLevel);
        Assert.False(first.IsDestroyed);
        Assert.Same(first.Player, scene.Game.player);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_keeps_its_state_and_subscriptions()
    {
        using var scene = new GameScene();
        scene.Boot();
        var first = scene.Game;
        var intruder = new Engine.GameObject("Second game");
        var second = intruder.AddComponent<GameController>();
        scene.Scene.Add(intruder);
        scene.Step();

        Assert.Same(first, GameController.Instance);
        Assert.True(intruder.IsDestroyed);
        Assert.Equal(new[] { Loading, LoadingLevel, Menu }, scene.States);   // the second one raised nothing

        scene.Ui!.Controller.OnButtonClick("play");
        // A single new Play entry shows that the button was answered once; a second subscriber
        // would have to show up here.
        Assert.Equal(new[] { Loading, LoadingLevel, Menu, Play }, scene.States);   // served once, by the first
        Assert.Equal(Play, first.State);
        // The second controller gave up before it set up its level manager.
        Assert.Null(second.LevelManager);
    }

    [Fact]
    public void A_second_retry_while_the_level_loads_starts_no_second_load()
    {
        using var scene = new GameScene();
        scene.Boot();
        scene.Ui!.Controller.OnButtonClick("play");
        var first = scene.ActiveLevel;
        scene.Ui.Controller.OnButtonClick("retry");
        scene.Step();
        Assert.Equal(LoadingLevel, scene.Game.State);
        Assert.True(scene.Ui.Play.retryButton!.ActiveSelf, "the retry button is still there to tap");
        // This tap arrives while the first load is still running and must be ignored.
        scene.Ui.Controller.OnButtonClick("retry");
        var second = scene.NextLoadedLevel(first);
        scene.Step(10);

        Assert.Equal(new[] { Play, LoadingLevel, Menu, Play }, scene.States.Skip(3));
        // Two loads would leave two levels side by side under the same parent.
        Assert.Equal(1, scene.Levels.Transform.ChildCount);

        // The load that was not started cannot surface later and put a stale level beside the next one.
        scene.Ui.Controller.OnButtonClick("retry");
        scene.NextLoadedLevel(second);
        scene.Step(10);
        Assert.Equal(1, scene.Levels.Transform.ChildCount);
        Assert.Equal(new[] { Play, LoadingLevel, Menu, Play, LoadingLevel, Menu, Play }, scene.States.Skip(3));
    }

    [Fact]
    public void A_level_still_alive_after_its_check_changes_nothing()
    {
        using var scene = new GameScene(_ => """
            { "name": "Minion level", "components": [ { "type": "Level" } ],
              "children": [
                { "name": "Player", "components": [ { "type": "Player" } ] },
                { "name": "Minion", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Minion", "health": 5 } ] } ] }
            """);
        scene.Boot();
        scene.Ui!.Controller.OnButtonClick("play");
        var reported = new List<Level.LevelState>();
        scene.ActiveLevel!.LevelStateChanged += reported.Add;
        // The minion still has its 5 health, so the check this event sets off finds the level
        // undecided. It reports Alive, and the controller must not change state on that.
        Enemy.RaiseHealthChanged(scene.ActiveLevel.Enemies.Single(), 1);
        scene.StepSeconds(2);

        Assert.Equal(new[] { Level.LevelState.Alive }, reported);
        Assert.Equal(new[] { Loading, LoadingLevel, Menu, Play }, scene.States);
        Assert.True(scene.Ui.SlotShown(UIController.Play));
    }

    /// <summary>
    /// Counts the subscribers of a static event through its private backing field. The field is
    /// null when nobody listens, which counts as 0; a wrong event name throws instead of passing as
    /// 0.
    /// </summary>
    private static int Listeners(Type owner, string eventName) =>
        ((Delegate?)owner.GetField(eventName, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(null))?.GetInvocationList().Length ?? 0;

    /// <summary>Plays the win flow of the current level to the next one: win, screens closed, next level in.</summary>
    private static Level WinThrough(GameScene scene)
    {
        // Expects a game in Play, and leaves it there on the next level.
        var ui = scene.Ui!;
        var won = scene.ActiveLevel;
        scene.WinLevel();
        // The win screen comes 3 seconds after the win; the extra tenth and the short wait below
        // absorb frame rounding.
        scene.StepSeconds(3.1);
        Assert.True(scene.Host.RunUntil(() => ui.SlotShown(UIController.Win), 10));
        scene.StepSeconds(4);
        ui.Win.OnClose();
        scene.Step(2);
        // The level reward screen does not have to follow a win, so it is closed only if it is
        // there.
        if (ui.SlotShown(UIController.LevelReward))
        {
            scene.StepSeconds(1.2);
            ui.LevelReward.OnContinue();
        }
        return scene.NextLoadedLevel(won);
    }

    [Fact]
    public void Level_after_level_leaves_no_listeners_or_sequences_behind()
    {
        using var scene = new GameScene(_ => FriendLevelJson);
        scene.Boot();
        scene.Ui!.Controller.OnButtonClick("play");
        // One win comes before the counts are taken, so that they describe a game that has already
        // been through the cycle. Later wins must then add nothing.
        WinThrough(scene);
        int stateListeners = Listeners(typeof(GameController), "OnGameStateChanged");
        int healthListeners = Listeners(typeof(Enemy), "EnemyHealthChanged");
        int sequences = scene.Host.Runtime.Tasks.RunningSequences;

        // The game is at level 2 by now, so these five wins reach levels 3 to 7.
        for (int n = 3; n <= 7; n++)
        {
            var level = WinThrough(scene);
            Assert.Equal(n, level.Id);
        }

        Assert.Equal(7, scene.Profile.LevelProgress);
        Assert.Equal(1, scene.Levels.Transform.ChildCount);
        Assert.Equal(stateListeners, Listeners(typeof(GameController), "OnGameStateChanged"));
        Assert.Equal(healthListeners, Listeners(typeof(Enemy), "EnemyHealthChanged"));
        Assert.True(sequences == scene.Host.Runtime.Tasks.RunningSequences, "still running: " + scene.Host.Runtime.Tasks.DescribeRunning());
        Assert.Equal(Play, scene.Game.State);
        // Each win pays the reward of the progress it reached, once.
        Assert.Equal(Enumerable.Range(2, 6).Sum(scene.Game.EconomyConfig.GetCoinReward), scene.Profile.Coins);
    }

    [Fact]
    public void A_day_falling_due_during_play_is_offered_when_the_next_level_loads_and_play_follows_its_close()
    {
        using var scene = new GameScene();
        scene.Boot();
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        // Booting started the daily clock of this new profile, so 25 hours later the first day is
        // due, but it is offered only when a level loads.
        scene.Clock.Advance(TimeSpan.FromHours(25));
        WinThrough(scene);

        Assert.Equal(Play, scene.Game.State);
        Assert.Equal(new[] { UIController.Daily }, ui.ShownSlots());   // play waits behind the calendar
        // Claiming also closes the calendar, which lets the play screen and the shop button
        // appear.
        ui.Daily.OnClaimReward();
        scene.Step(2);
        Assert.Equal(new[] { UIController.Play }, ui.ShownSlots());
        Assert.True(ui.ShopButton.ActiveSelf);
        Assert.Equal(scene.Game.EconomyConfig.GetCoinReward(2) + 50, scene.Profile.Coins);   // the win, then day 1
    }
}
