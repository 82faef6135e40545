/*
 * Drives the booted game through its states, buttons and static events, and checks which screen
 * slots the UI controller has switched on. Most tests start from Booted, which seeds the level
 * progress before the scene boots. State changes are often followed by a step, since the
 * controller may act on them in a later frame, and the win flow is followed across its
 * three-second delay, its open screen and the load of the next level. RaiseStatic stands in for
 * gameplay by firing input events directly; other test classes use it too.
 */
using System.Reflection;
using Tolvane.Engine.Input;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.UI;

/// <summary>Which screens the player sees for each game state, the pop-ups that hold state changes, the hints and the head-up display.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class UIControllerTests
{
    /// <summary>Raises a process-wide event of a class from outside it, as the class itself would.</summary>
    internal static void RaiseStatic(Type owner, string eventName, params object?[] args)
    {
        // C# lets only the declaring class raise an event, so this reads the private static field
        // that the compiler creates under the event's name. The field is null while nobody is
        // subscribed, and then nothing is called. An event with its own add and remove accessors
        // has no such field and would fail here. The arguments must fit the delegate's signature.
        var handlers = (Delegate?)owner.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);
        handlers?.DynamicInvoke(args);
    }

    /// <summary>
    /// The default of 4 lies past the first two levels, so the tutorial overlay does not open by
    /// itself and mix into the slot checks.
    /// </summary>
    private static GameScene Booted(int progress = 4)
    {
        var scene = new GameScene();
        scene.Seed(p => p.LevelProgress = progress);
        return scene.Boot();
    }

    /// <summary>
    /// An empty array means that the state shows no slot at all. The top bar is missing only in the
    /// Loading row.
    /// </summary>
    [Theory]
    [InlineData(Menu, new[] { UIController.Menu }, true)]
    [InlineData(Play, new[] { UIController.Play }, true)]
    [InlineData(Lose, new[] { UIController.Lose }, true)]
    [InlineData(Loading, new[] { UIController.Loading }, false)]
    [InlineData(Pause, new int[0], true)]
    [InlineData(Settings, new int[0], true)]
    [InlineData(StageWin, new int[0], true)]
    [InlineData(Shop, new int[0], true)]
    public void Each_state_shows_its_own_slot_and_hides_the_rest(GameController.GameState state, int[] slots, bool topBar)
    {
        using var scene = Booted();
        scene.Ui!.Slots[UIController.Settings].SetActive(true);   // a stray slot is hidden by any shown state
        scene.Game.SetState(state);
        scene.Step();
        Assert.Equal(slots, scene.Ui.ShownSlots());
        Assert.Equal(topBar, scene.Ui.TopMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void Loading_a_level_leaves_every_screen_as_it_was()
    {
        using var scene = Booted();
        scene.Game.SetState(Play);
        // The tutorial slot is switched on by hand so that two slots are showing; both must
        // survive the loading state, which neither hides nor adds one.
        scene.Ui!.Slots[UIController.Tutorial].SetActive(true);
        scene.Game.SetState(LoadingLevel);
        scene.Step(3);
        Assert.Equal(new[] { UIController.Play, UIController.Tutorial }, scene.Ui.ShownSlots());
        Assert.Equal(LoadingLevel, scene.Game.State);
    }

    /// <summary>
    /// Each popup raises OpenPopups to 1, and the lose screen may appear only after the count is
    /// back at 0.
    /// </summary>
    [Theory]
    [InlineData("settings", UIController.Settings)]
    [InlineData("shop", UIController.Shop)]
    [InlineData("daily", UIController.Daily)]
    public void A_state_change_while_a_popup_is_open_waits_until_it_has_closed(string popup, int slot)
    {
        using var scene = Booted();
        var ui = scene.Ui!;
        scene.Game.SetState(Play);
        // The daily reward is opened by its static request; the other two go through the button
        // handler.
        if (popup == "daily") GameController.RaiseRequestDailyReward(null);
        else ui.Controller.OnButtonClick(popup);
        scene.Step();
        Assert.True(ui.SlotShown(slot));
        Assert.Equal(1, ui.Controller.OpenPopups);

        scene.Game.SetState(Lose);
        // Ten frames give a change that fails to wait ample time to show itself.
        scene.Step(10);
        Assert.False(ui.SlotShown(UIController.Lose), "the lose screen waits for the pop-up");
        Assert.True(ui.SlotShown(slot));

        if (popup == "settings") ui.Settings.OnClose();
        else if (popup == "shop") ui.Shop.OnClose();
        else ui.Daily.OnClose();
        // The count falls inside OnClose, but the lose slot opens one frame later, so code that
        // closes a popup cannot expect the next screen at once.
        Assert.Equal(0, ui.Controller.OpenPopups);
        Assert.False(ui.SlotShown(UIController.Lose));   // not in the closing call itself
        scene.Step();
        Assert.Equal(new[] { UIController.Lose }, ui.ShownSlots());
    }

    /// <summary>
    /// The two hints exclude each other: progress 1 and 2 bring the overlay, 3 and above the
    /// animated finger.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    [InlineData(8, true, false)]
    public void The_tutorial_overlay_comes_only_at_the_first_play_of_a_run_on_the_first_two_levels(int progress, bool animatedFinger, bool overlay)
    {
        using var scene = Booted(progress);
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        scene.Step();
        Assert.Equal(animatedFinger, ui.Play.animatedFinger!.ActiveSelf);
        Assert.Equal(overlay, ui.SlotShown(UIController.Tutorial));

        // A charge takes the overlay away; the next play of the run does not bring it back.
        RaiseStatic(typeof(InputController), nameof(InputController.OnInputMeterReleased), 0.5f);
        Assert.False(ui.SlotShown(UIController.Tutorial));
        // Leaving for the menu and coming back makes a second play in the same run. The overlay
        // stays away even on levels 1 and 2, while the finger shows by the same rule as before.
        scene.Game.SetState(Menu);
        scene.Game.SetState(Play);
        scene.Step();
        Assert.False(ui.SlotShown(UIController.Tutorial));
        Assert.Equal(animatedFinger, ui.Play.animatedFinger.ActiveSelf);
    }

    [Fact]
    public void A_charge_shows_the_charge_hint_alone_among_its_siblings_and_the_release_hides_it()
    {
        using var scene = Booted(progress: 4);
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        scene.Step();
        Assert.True(ui.Play.animatedFinger!.ActiveSelf);
        // Progress 4 opens no overlay on its own, so the tutorial slot seen next comes from the
        // charge alone.
        RaiseStatic(typeof(InputController), nameof(InputController.OnInputMeterStarted));
        Assert.True(ui.SlotShown(UIController.Tutorial));
        Assert.True(ui.TutorialFinger.ActiveSelf);
        Assert.False(ui.OtherHint.ActiveSelf);
        Assert.False(ui.Play.animatedFinger.ActiveSelf);    // the reminder has done its work for this level

        RaiseStatic(typeof(InputController), nameof(InputController.OnInputMeterReleased), 0.8f);
        Assert.False(ui.SlotShown(UIController.Tutorial));
        // The release switches off the finger itself as well as its slot, so it is not left on
        // inside a hidden parent.
        Assert.False(ui.TutorialFinger.ActiveSelf);
    }

    /// <summary>
    /// Winning raises progress by one, so only a win of level 4 arrives at 5. A stored index of 1
    /// or 4 lets the prompt through and 5 blocks it; wins of levels 3 and 5 arrive at 4 and 6 and
    /// miss the mark.
    /// </summary>
    [Theory]
    [InlineData(4, 1, true)]     // the win of level 4 ends with progress 5
    [InlineData(4, 4, true)]
    [InlineData(4, 5, false)]    // already offered at 5
    [InlineData(3, 1, false)]
    [InlineData(5, 1, false)]
    public void The_review_prompt_starts_only_at_the_end_of_the_win_that_reaches_progress_five(int won, int storedIndex, bool prompted)
    {
        using var scene = new GameScene();
        scene.Seed(p =>
        {
            p.LevelProgress = won;
            p.HasSeenReviewScreenLevelIndex = storedIndex;
        });
        scene.Boot();
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        scene.WinLevel();
        // 2.9 s stops just short of the 3000 ms delay, and 0.2 s more makes 3.1 s, just past it.
        scene.StepSeconds(2.9);
        Assert.False(ui.SlotShown(UIController.Win), "the win screen waits 3000 ms");
        scene.StepSeconds(0.2);
        Assert.True(ui.SlotShown(UIController.Win));
        // Four more seconds with the screen open show that the flow waits for the player to close
        // it: no request is made and the state is still Win.
        scene.StepSeconds(4);
        Assert.Equal(0, scene.Review.Requests);
        Assert.Equal(Win, scene.Game.State);

        ui.Win.OnClose();
        scene.Step(3);
        Assert.Equal(prompted ? 1 : 0, scene.Review.Requests);
        // When the prompt ran, the stored index becomes 5, the value that blocks it in the third
        // row; otherwise it keeps what was seeded.
        Assert.Equal(prompted ? 5 : storedIndex, scene.Profile.HasSeenReviewScreenLevelIndex);
        // No level reward in progress: the next level follows the win screen at once.
        Assert.Equal(new[] { Win, LoadingLevel }, scene.States.SkipWhile(s => s != Win).Take(2));
    }

    /// <summary>
    /// In the first row the menu is visible beforehand, in the second the win screen. Opening
    /// settings hides the menu but leaves the win screen in place, and closing must bring back
    /// whichever was showing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_settings_brings_back_the_screens_that_were_visible_when_they_opened(bool overWin)
    {
        using var scene = Booted();
        var ui = scene.Ui!;
        if (overWin)
        {
            // The slots are switched by hand, without a state change, so no win flow runs
            // alongside the test.
            ui.Slots[UIController.Menu].SetActive(false);
            ui.Slots[UIController.Win].SetActive(true);
        }
        ui.Controller.OnButtonClick("settings");
        Assert.False(ui.SlotShown(UIController.Menu));
        Assert.Equal(overWin, ui.SlotShown(UIController.Win));
        Assert.False(ui.ShopButton.ActiveSelf);
        Assert.Equal(0f, scene.Host.Time.TimeScale);       // the settings pop-up pauses the game

        ui.Settings.OnClose();
        // 0.3 s outlasts the 0.2 s shrink, so the settings slot has gone inactive by the time it
        // is checked.
        scene.StepSeconds(0.3);
        Assert.Equal(!overWin, ui.SlotShown(UIController.Menu));
        Assert.Equal(overWin, ui.SlotShown(UIController.Win));
        Assert.False(ui.SlotShown(UIController.Settings));
        Assert.True(ui.ShopButton.ActiveSelf);
        Assert.True(ui.TopMenu.settingsButton!.ActiveSelf);
        Assert.Equal(1f, scene.Host.Time.TimeScale);
    }

    [Fact]
    public void The_developer_key_pressed_twice_brings_the_top_bar_and_its_buttons_back()
    {
        using var scene = Booted();
        var ui = scene.Ui!;
        scene.Game.SetState(Play);
        scene.Step();
        ui.Controller.OnButtonClick("shop");
        ui.Shop.OnClose();                                 // leaves the top buttons on; now hide some by hand
        // These two are off before the first key press, yet the checks below want them on after
        // the second: that press switches the buttons on and does not restore an earlier state.
        ui.ShopButton.SetActive(false);
        ui.TopMenu.levelStats!.SetActive(false);

        // Two frames follow each tap before anything is checked, so the press has time to be read
        // and acted on.
        scene.Host.Input.TapKey(Key.V);
        scene.Step(2);
        Assert.False(ui.TopMenu.GameObject.ActiveSelf);
        Assert.True(ui.VideoPanel.ActiveSelf);
        Assert.False(ui.Play.retryButton!.ActiveSelf);

        scene.Host.Input.TapKey(Key.V);
        scene.Step(2);
        Assert.True(ui.TopMenu.GameObject.ActiveSelf);
        Assert.False(ui.VideoPanel.ActiveSelf);
        Assert.True(ui.ShopButton.ActiveSelf);
        Assert.True(ui.TopMenu.levelStats.ActiveSelf);
        Assert.True(ui.TopMenu.dailyRewardButton!.ActiveSelf);
        Assert.True(ui.TopMenu.settingsButton!.ActiveSelf);
        Assert.True(ui.Play.retryButton.ActiveSelf);
        Assert.True(ui.TutorialFinger.ActiveSelf);          // follows showTutorialFinger
        Assert.False(ui.OtherHint.ActiveSelf);              // and takes the other hints' place, as while charging
    }

    [Fact]
    public void A_slot_without_its_screen_is_logged_once_and_no_flow_waits_for_it()
    {
        using var scene = new GameScene();
        scene.Seed(p => p.LevelProgress = 4);
        // The callback runs during Boot, when the UI tree already exists, and puts bare nodes
        // where the controller expects screens.
        scene.Boot(configure: _ =>
        {
            // A screen layout whose win and settings slots lost their screens.
            scene.Ui!.Slots[UIController.Win] = UIRig.Node(scene.Ui.Controller.GameObject, "Bare win", active: false);
            scene.Ui.Slots[UIController.Settings] = UIRig.Node(scene.Ui.Controller.GameObject, "Bare settings", active: false);
        });
        var ui = scene.Ui!;

        ui.Controller.OnButtonClick("settings");
        // The second press repeats the failure, and the check for a single error at the end shows
        // that it is not logged again.
        ui.Controller.OnButtonClick("settings");
        // A popup that never opened must not be counted, because nothing would ever close it and
        // later state changes would wait for good.
        Assert.Equal(0, ui.Controller.OpenPopups);
        Assert.True(ui.SlotShown(UIController.Menu));
        Assert.True(ui.ShopButton.ActiveSelf);

        ui.Controller.OnButtonClick("play");
        // The level is remembered before the win, so that the next one can be told from it.
        var won = scene.ActiveLevel;
        scene.WinLevel();
        // 3.1 s passes the win delay. With no win screen to be closed, the flow must carry on
        // without the player.
        scene.StepSeconds(3.1);
        scene.NextLoadedLevel(won);                         // the win flow went on to the next level by itself
        Assert.Equal(Play, scene.Game.State);
        Assert.Single(scene.Host.LogLines.Errors, e => e.Message.Contains("has no WinScreen"));
        Assert.Single(scene.Host.LogLines.Errors, e => e.Message.Contains("has no SettingsScreen"));
    }

    /// <summary>
    /// The win flow is still waiting for its screen to close when retry brings in another level.
    /// Closing the screen then must not load one more and throw away the level just started.
    /// </summary>
    [Fact]
    public void A_win_flow_whose_level_was_replaced_ends_without_asking_for_another_level()
    {
        using var scene = Booted();
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        var won = scene.ActiveLevel;
        scene.WinLevel();
        scene.StepSeconds(3.2);
        Assert.True(ui.SlotShown(UIController.Win));

        // A load replaces the level while its win screen is still open.
        ui.Controller.OnButtonClick("retry");
        scene.NextLoadedLevel(won);
        // Counted after the retry has loaded its level, so any increase below can come only from
        // the old win flow.
        int loads = scene.States.Count(s => s == LoadingLevel);
        ui.Win.OnClose();
        scene.Step(10);
        Assert.Equal(loads, scene.States.Count(s => s == LoadingLevel));
    }

    [Fact]
    public void A_level_replaced_during_the_pause_before_its_win_screen_never_shows_that_screen()
    {
        using var scene = Booted();
        var ui = scene.Ui!;
        ui.Controller.OnButtonClick("play");
        var won = scene.ActiveLevel;
        scene.WinLevel();
        // One second is well inside the three-second pause, so the win screen is still to come.
        scene.StepSeconds(1);

        // Retry during the pause: the next level comes, and the old win screen must not open over it.
        ui.Controller.OnButtonClick("retry");
        scene.NextLoadedLevel(won);
        // The full delay is stepped again, so at least 4 s have passed since the win and the old
        // flow's moment is over. Dividing by 1000.0 keeps the fraction that an integer division
        // would drop.
        scene.StepSeconds(UIController.WinFlowDelayMs / 1000.0);
        Assert.False(ui.SlotShown(UIController.Win));
    }
}
