/*
 * Boots the whole game for each test and moves it by setting states, pressing buttons and stepping
 * time, then reads what the screens show. Each test owns its scene through a using declaration, so
 * the scene is disposed even when an assertion fails. Data a test supplies itself, such as the
 * level text or the visual configuration, is handed over before Boot. The shared collection keeps
 * these tests from running beside others that use the same static events.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.UI;

/// <summary>The menu, play and lose screens and the settings toggles, inside the running game.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ScreenTests
{
    /// <summary>
    /// The first part follows the bounce for 0.6 s in all: near zero, about 1.2 at 0.35 s, then
    /// exactly 1.
    /// </summary>
    [Fact]
    public void The_menu_title_bounces_in_only_the_first_time_the_menu_is_shown_in_a_run()
    {
        using var scene = new GameScene().Boot();
        var title = scene.Ui!.Menu.title!.Transform;
        Assert.InRange(title.LocalScale.X, 0f, 0.3f);        // just started growing from nothing
        scene.StepSeconds(0.35);
        Assert.InRange(title.LocalScale.X, 1.1f, 1.21f);     // overshoots to 1.2 ...
        scene.StepSeconds(0.25);
        Assert.Equal(Vector3.One, title.LocalScale);         // ... and settles at 1

        scene.Game.SetState(Play);
        // Half size serves as a marker: a second bounce would overwrite it, and the 0.7 s below
        // are longer than the whole bounce.
        title.LocalScale = new Vector3(0.5f);
        scene.Game.SetState(Menu);
        scene.StepSeconds(0.7);
        Assert.Equal(new Vector3(0.5f), title.LocalScale);   // untouched the second time
    }

    [Theory]
    [InlineData(Win, false)]
    [InlineData(Lose, false)]
    [InlineData(Shop, false)]
    [InlineData(Menu, true)]
    [InlineData(StageWin, true)]
    [InlineData(Loading, true)]
    [InlineData(LoadingLevel, true)]
    public void The_retry_button_is_hidden_only_in_the_win_lose_and_shop_states(GameController.GameState state, bool shown)
    {
        using var scene = new GameScene().Boot();
        var retry = scene.Ui!.Play.retryButton!;
        scene.Game.SetState(Play);
        scene.Step();                        // the play screen listens from its first frame
        // Set to the opposite of the expected result, so the row passes only if the state change
        // itself switches the button.
        retry.SetActive(!shown);
        scene.Game.SetState(state);
        Assert.Equal(shown, retry.ActiveSelf);
    }

    [Theory]
    [InlineData(true, LoseScreen.FriendKnockedOut, LoseScreen.FriendTip)]
    [InlineData(false, LoseScreen.HeroStruck, LoseScreen.HeroTip)]
    public void The_lose_screen_says_what_lost_the_level(bool friendDown, string reason, string tip)
    {
        // The level holds one player, one minion and one friend, so each row has a single cause of
        // defeat and Single can find the friend.
        using var scene = new GameScene(_ => """
            { "name": "Level", "components": [ { "type": "Level" } ], "children": [
                { "name": "Player", "components": [ { "type": "Player" } ] },
                { "name": "Minion", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Minion", "health": 10 } ] },
                { "name": "Friend", "components": [ { "type": "Enemy", "EnemyTypeEnum": "Friend", "health": 10 } ] } ] }
            """).Boot();
        var lose = scene.Ui!.Lose;
        // The labels are attached before play starts, so they are in place when the lose screen
        // opens and writes its texts.
        lose.reason = UIRig.Text(lose.GameObject, "Reason");
        lose.tip = UIRig.Text(lose.GameObject, "Tip");
        scene.Ui.Controller.OnButtonClick("play");
        var level = scene.ActiveLevel!;
        if (friendDown)
        {
            var friend = level.Enemies.Single(e => e.EnemyTypeEnum == Enemy.EnemyType.Friend);
            // Health is zeroed before the event is raised, so a handler that reads the friend
            // already finds it at zero.
            friend.health = 0;
            Enemy.RaiseHealthChanged(friend, 10);
        }
        else level.Player!.AttackReceived();
        // The defeat has 1.6 s to reach the lose state; the assertions do not say when within that
        // time it happens.
        scene.StepSeconds(1.6);

        Assert.Equal(Lose, scene.Game.State);
        Assert.True(scene.Ui.SlotShown(UIController.Lose));
        Assert.Equal(reason, lose.reason.Text);
        Assert.Equal(tip, lose.tip.Text);
    }

    [Fact]
    public void The_lose_screen_plays_the_losing_sound_each_time_it_opens()
    {
        using var scene = new GameScene().Boot();
        scene.Game.SetState(Lose);
        // Going through the menu leaves the lose state, so the second SetState opens the screen
        // again: two openings, two sounds.
        scene.Game.SetState(Menu);
        scene.Game.SetState(Lose);
        scene.Step();
        Assert.Equal(2, scene.SoundsPlayed().Count(c => c == "PlayerLose"));
        Assert.True(scene.Ui!.SlotShown(UIController.Lose));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setting_toggle_clicks_then_writes_the_setting_and_shows_what_the_profile_holds(bool haptics)
    {
        using var scene = new GameScene().Boot();
        var obj = new GameObject("Toggle");
        // Inactive until its caption is assigned, because the button writes ON when it is
        // activated; the assertion below follows without a step.
        obj.SetActive(false);
        var button = haptics ? obj.AddComponent<UIHapticsButton>() : obj.AddComponent<UISoundButton>();
        button.title = UIRig.Text(obj, "Caption");
        scene.Scene.Add(obj);
        obj.SetActive(true);
        Assert.Equal("ON", button.title.Text);

        button.OnClick();
        // The click must be in the list although this same call turns sound off, so the sound has
        // to be played before the setting is written.
        Assert.Equal(new[] { "ButtonClick" }, scene.SoundsPlayed());   // heard before sound went off
        Assert.False(haptics ? scene.Profile.SettingsHaptics : scene.Profile.SettingsSounds);
        // Only the sound row expects paused audio: with haptics false the expected value is true,
        // with haptics true the audio keeps running.
        Assert.Equal(!haptics, scene.Host.Runtime.Audio.Paused);
        Assert.Equal("OFF", button.title.Text);
        Assert.False(button.ShowsOn);

        // The second click has to bring the setting and the caption back together, which shows
        // that the button toggles instead of only switching off.
        button.OnClick();
        Assert.True(haptics ? scene.Profile.SettingsHaptics : scene.Profile.SettingsSounds);
        Assert.Equal("ON", button.title.Text);
    }

    [Fact]
    public void The_rating_button_starts_the_review_flow()
    {
        using var scene = new GameScene().Boot();
        var obj = new GameObject("Rate");
        var button = obj.AddComponent<UIRatingsButton>();
        scene.Scene.Add(obj);
        button.OnClick();
        // The request is counted after two frames, so it need not be made inside the click itself.
        scene.Step(2);
        Assert.Equal(1, scene.Review.Requests);
    }

    [Fact]
    public void A_visual_configuration_with_an_unknown_ease_is_logged_and_only_that_ease_falls_back_to_the_built_in_one()
    {
        using var scene = new GameScene();
        // Written before Boot so that the file is there when the game starts. OutBakc matches no
        // ease name, while the other three values are usable.
        scene.WriteData("VisualConfig", """{ "popupShowEase": "OutBakc", "popupHideEase": "InBack", "popupShowTime": 0.6, "popupHideTime": 0.2 }""");
        scene.Boot();
        var settings = scene.Ui!.Settings;
        scene.Ui.Controller.OnButtonClick("settings");
        // 0.35 s separates the two show times: with the built-in 0.3 s the pop-in would be over,
        // with the file's 0.6 s it is still running. A further 0.35 s makes 0.7 s, past the end of
        // both.
        scene.StepSeconds(0.35);
        Assert.NotEqual(Vector3.One, settings.Transform.LocalScale);   // the file's 0.6 s still counts
        scene.StepSeconds(0.35);
        Assert.Equal(Vector3.One, settings.Transform.LocalScale);
        settings.OnClose();
        scene.StepSeconds(0.25);
        Assert.False(settings.GameObject.ActiveSelf);
        // The entry must name both the data file and the property, so that whoever edits the
        // configuration can find the bad value.
        Assert.Contains(scene.Host.LogLines.Errors, e => e.Message.Contains("Data/VisualConfig") && e.Message.Contains("popupShowEase: "));
        Assert.Contains(scene.Host.LogLines.Errors, e => e.Message.Contains("Data/VisualConfig"));
    }
}
