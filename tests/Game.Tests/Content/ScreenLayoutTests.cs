/*
 * Boots the game at one window size, brings up a screen through the same events, buttons or input
 * the game uses, lets it settle, and runs chained ScreenLayout checks on it. Those checks do not
 * assert; they add to the layout's Problems, so a test has to end with AssertClean or its findings
 * are lost. One layout object serves a whole test and reads the canvas afresh at each check, which
 * is why time is stepped before each round.
 */
using System.Numerics;
using Tolvane.Engine.Input;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

/// <summary>
/// Every screen of the shipped canvas laid out in a tall phone-shaped window, a taller one, and two
/// landscape desktop windows: its named widgets stay in the window, clear of each other, of the advert
/// banner and (during play) of the hero and the hostiles, and their texts fit.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Width comes first. 540x960 and 720x1280 are both 9:16, and the other two both 16:9, so each
    /// pair also tests the same shape at another scale.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Entries without "?" must be showing whenever this list goes to OnScreen; the others are
    /// skipped while hidden.
    /// </summary>
    private static readonly string[] TopBar =
    {
        "HUD/TopMenu/Coins", "HUD/TopMenu/LevelStats/LevelPill", "?HUD/TopMenu/LevelStats/Score", "HUD/TopMenu/SettingsButton",
        "?HUD/TopMenu/DailyReward", "?HUD/TopMenu/DailyReward/Timer", "?HUD/ShopButton", "?HUD/TopMenu/Meters/*",
    };

    private static string[] With(string[] a, params string[] b) => a.Concat(b).ToArray();

    /// <summary>
    /// The tutorial state is static, so it is reset before the game is built; otherwise an earlier
    /// test could decide which hints show. The caller disposes the host.
    /// </summary>
    private static GameHost Boot(int width, int height)
    {
        UIController.ResetTutorial();
        var game = new GameHost(screenWidth: width, screenHeight: height);
        game.Host.StepSeconds(1);
        return game;
    }

    /// <summary>
    /// The same problem can be found in several rounds of one test, so repeated lines are dropped
    /// from the message.
    /// </summary>
    private static void AssertClean(ScreenLayout layout) =>
        Assert.True(layout.Problems.Count == 0, string.Join(Environment.NewLine, layout.Problems.Distinct()));

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_and_its_pop_ups_fit_the_window(int width, int height)
    {
        using var game = Boot(width, height);
        var ui = game.Game.uiController!;
        var layout = new ScreenLayout(game);
        game.Game.Inventory.Score = 1234;                    // the score line shows
        ui.Init(game.Session.Level!);
        var menu = With(TopBar, "Menu/Title/Windbag", "Menu/Title/Heroes", "Menu/PlayButton", "?Menu/LevelsButton");
        // Only the buttons are held against the characters; the title is free to cover them.
        layout.OnScreen(menu).Apart(menu).ClearOfBanner(menu).TextsFit(menu)
            .ClearOfCharacters(game.Session.Level!, "Menu/PlayButton", "?Menu/LevelsButton");

        // Each entry is opened, checked and closed before the next, so two pop-ups are never
        // checked on top of each other.
        foreach (var (open, panel) in new (Action, string)[]
        {
            (() => ui.OnButtonClick("settings"), "Settings/Panel"),
            (() => ui.OnButtonClick("shop"), "Shop/Panel"),
            (() => GameController.RaiseRequestDailyReward(null), "DailyReward/Panel"),
        })
        {
            open();
            game.Host.StepSeconds(1);
            // The panel itself is left out of Apart, because it always overlaps its own children.
            layout.OnScreen(panel, panel + "/*").Apart(panel + "/*").TextsFit(panel).ClearOfBanner(panel);
            // A margin of 4 less the usual pixel of tolerance means the portrait must sit at least
            // 3 pixels in from the card's edges.
            if (panel == "DailyReward/Panel") layout.Inside("DailyReward/Panel/Day7", new[] { "DailyReward/Panel/Day7/Character/Portrait" }, margin: 4);
            if (panel == "Shop/Panel") layout.OnScreen("Shop/Panel/Stage/Balance").Apart("Shop/Panel/Stage/Balance", "Shop/Panel/Header", "Shop/Panel/Close");
            Assert.True(ui.Back(), $"{panel} did not close on the back action");
            game.Host.StepSeconds(1);
        }
        AssertClean(layout);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_play_screen_and_its_hints_leave_the_hero_and_the_hostiles_in_view(int width, int height)
    {
        using var game = Boot(width, height);
        var layout = new ScreenLayout(game);
        var play = With(TopBar, "Play/RetryButton", "Play/LevelHint", "Play/AnimatedFinger", "Tutorial/Hints/*");
        foreach (int number in new[] { 1, 4 })
        {
            // Level 1 as a newcomer has it (the first lesson); level 4 with the reminder and its own lesson.
            game.Game.Inventory.LevelProgress = number;
            // The level must be in place before play is requested, as the request starts whatever
            // level is current.
            Assert.True(game.Session.LoadLevel(number));
            GameController.RaisePlayRequest();
            game.Host.StepSeconds(1.5);
            var level = game.Session.Level!;
            CheckPlay(layout, level, play);

            // While a charge is held the hints change: the let-go hint, no intro, no reminder.
            var input = game.Host.Input;
            // At height 960 the pointer is pressed at y 528 and drawn down to 432, a pull of 96
            // pixels. Using shares of the window keeps the gesture alike at every size.
            input.Press(new Vector2(width / 2f, height * 0.55f));
            game.Host.Step(2);
            input.MoveTo(new Vector2(width / 2f, height * 0.45f));
            game.Host.Step(10);
            CheckPlay(layout, level, play);
            input.MoveTo(new Vector2(width / 2f, height * 0.55f));   // back up: no blast
            game.Host.Step(2);
            input.Release();
            game.Host.Step(2);
        }
        AssertClean(layout);
    }

    /// <summary>
    /// OnScreen reports any hidden widget that lacks a "?", so the hints and the finger, which come
    /// and go, are filtered out of it. The other checks skip hidden widgets by themselves, so they
    /// take the full list.
    /// </summary>
    private static void CheckPlay(ScreenLayout layout, Level level, string[] play) =>
        layout.OnScreen(play.Where(p => !p.StartsWith("Play/LevelHint") && !p.StartsWith("Play/AnimatedFinger") && !p.StartsWith("Tutorial")).ToArray())
            .Apart(play).ClearOfBanner(play).TextsFit(play)
            .ClearOfCharacters(level, "Play/LevelHint", "Play/AnimatedFinger", "Tutorial/Hints/*");

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_win_and_level_reward_screens_fit_the_window(int width, int height)
    {
        using var game = Boot(width, height);
        var ui = game.Game.uiController!;
        var layout = new ScreenLayout(game);

        // A real win is needed to reach this screen; the outcome is asserted first, so a failed
        // run is not mistaken for a layout fault.
        var run = new AutoplayBot(game.Session, game.Host.Input) { MaxBlasts = 3 }.Play(1);
        Assert.Equal(LevelOutcome.Won, run.Outcome);
        // The delay is in milliseconds; dividing by 1000.0 keeps its fraction, and six more
        // seconds let the screen finish appearing.
        game.Host.StepSeconds(UIController.WinFlowDelayMs / 1000.0 + 6);
        var win = new[] { "Win/Title", "Win/Percentage", "Win/Praise", "Win/Stars", "?Win/Blasts", "?Win/Par", "Win/AdOffer", "Win/Reward", "Win/Continue" };
        // The top bar joins only the overlap check, so its widgets need not be showing on the win
        // screen.
        layout.OnScreen(win).TextsFit(win).Apart(With(TopBar, win)).ClearOfBanner(win);

        Assert.True(ui.Back());                              // continue: the first hero's span starts
        game.Host.StepSeconds(2);
        layout.OnScreen("LevelReward/Panel", "LevelReward/Panel/*").Apart("LevelReward/Panel/*")
            .TextsFit("LevelReward/Panel").ClearOfBanner("LevelReward/Panel");
        Assert.True(ui.Back());
        AssertClean(layout);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_level_map_and_the_pause_screen_fit_the_window(int width, int height)
    {
        using var game = Boot(width, height);
        var ui = game.Game.uiController!;
        var layout = new ScreenLayout(game);
        game.Game.Inventory.LevelProgress = 12;             // won cells with stars, the current frame, locked ones
        // Level 1 gets 2 stars, level 2 gets 3 and level 3 gets 1, and so on, so all three star
        // counts appear on the map.
        for (int level = 1; level < 12; level++) game.Game.Inventory.RecordLevelStars(level, 1 + level % 3);

        ui.OnButtonClick("levels");
        game.Host.StepSeconds(1);
        // Each world's title row, its grid and the buttons under the grids keep to the panel and clear of each other.
        var map = new[]
        {
            "Levels/Panel/Header", "Levels/Panel/Close", "?Levels/Panel/Round", "Levels/Panel/World1", "Levels/Panel/Grid1", "Levels/Panel/World2",
            "Levels/Panel/Grid2", "Levels/Panel/World3", "Levels/Panel/Grid3", "Levels/Panel/MY LEVELS", "?Levels/Panel/CREATE",
        };
        // Skip(3) drops the header, the close button and the round entry, which need not lie
        // inside the panel. The order of the first three names in the list therefore matters.
        layout.OnScreen(map).Apart(map).TextsFit(map).ClearOfBanner("Levels/Panel").Inside("Levels/Panel", map.Skip(3).ToArray());
        Assert.True(ui.Back(), "the level map did not close on the back action");
        game.Host.StepSeconds(1);

        Assert.True(game.Session.LoadLevel(12));
        GameController.RaisePlayRequest();
        game.Host.StepSeconds(1.5);
        Assert.True(game.Game.Pause());
        game.Host.StepSeconds(1);
        layout.OnScreen("Pause/Panel", "Pause/Panel/*").Apart("Pause/Panel/*").TextsFit("Pause/Panel").ClearOfBanner("Pause/Panel");
        AssertClean(layout);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lose_screen_fits_the_window(int width, int height)
    {
        using var game = Boot(width, height);
        var layout = new ScreenLayout(game);
        Assert.True(game.Session.LoadLevel(9));
        GameController.RaisePlayRequest();
        game.Host.StepSeconds(1);
        var friend = game.Session.Level!.Enemies.First(e => e.EnemyTypeEnum == Enemy.EnemyType.Friend);
        // Health goes to zero before the event is raised, so its handlers already find the friend
        // down.
        friend.health = 0;
        Enemy.RaiseHealthChanged(friend, 100);
        game.Host.StepSeconds(2.5);
        Assert.Equal(GameController.GameState.Lose, game.Game.State);
        // The first Apart compares the panel's children with each other, the second holds the
        // panel as a whole against the top bar.
        layout.OnScreen("Lose/Panel", "Lose/Panel/*").Apart("Lose/Panel/*").TextsFit("Lose/Panel")
            .Apart(With(TopBar, "Lose/Panel")).ClearOfBanner("Lose/Panel");
        AssertClean(layout);
    }
}
