/*
 * Boots the whole game on a headless host and drives it mostly by clicks at the screen position of
 * its controls, checking state, coins, audio and time scale along the way. Each test starts at the
 * menu with a new host; Click finds a control in a screen slot and ClickOn turns it into a pointer
 * position. Nothing moves unless the host is stepped, so each action is followed by a number of
 * steps or seconds, or by a bounded wait for a state. Most tests end by requiring an empty error
 * log.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>The shipped game booted from its main scene, played through its real buttons by pointer clicks.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ShippedFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameController _game;
    private readonly UIController _ui;

    public ShippedFlowTests()
    {
        // The game is reached through the static GameController.Instance, so statics are reset
        // before booting here and again after teardown.
        GameScene.ResetStatics();
        GameBoot.Start(_host.Runtime);
        Assert.True(_host.RunUntil(() => GameController.Instance is { State: Menu }, 600), "the shipped game never reached the menu");
        _game = GameController.Instance!;
        _ui = _game.uiController!;
    }

    public void Dispose()
    {
        // The roots are copied first because destroying objects changes the collection being
        // walked. One step then runs on the emptied scene before the statics are reset and the
        // host goes.
        foreach (var root in _host.Scene.Roots.ToArray()) _host.Scene.Destroy(root.GameObject);
        _host.Step();
        GameScene.ResetStatics();
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each use, since the active level is replaced on a retry or when the next one
    /// starts. Keep a reference to compare with an earlier level.
    /// </summary>
    private Level Level => _game.LevelManager!.ActiveLevel!;

    /// <summary>Clicks the middle of the named control of a screen slot, as the pointer would.</summary>
    private void Click(int slot, string control)
    {
        var target = _ui.screens[slot]!.Transform.FindDeep(control)?.GameObject;
        Assert.True(target is not null, $"slot {slot} has no control '{control}'");
        ClickOn(target!);
    }

    private void ClickOn(GameObject target)
    {
        // A control without area fails here rather than sending a click to a meaningless point. A
        // rect at x 100 with width 40 is clicked at x 120.
        var rect = _host.Runtime.UI().ScreenRectOf(target);
        Assert.True(rect.Width > 0 && rect.Height > 0, $"'{target.Name}' is not on screen");
        _host.Input.Click(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        _host.Step(2);
    }

    /// <summary>
    /// Arguments are evaluated in order, so the message names the state the game is in after the
    /// wait, not before it.
    /// </summary>
    private void Settle(GameController.GameState state) =>
        Assert.True(_host.RunUntil(() => _game.State == state, 600), $"the game never reached {state}; it is in {_game.State}");

    [Fact]
    public void From_the_menu_through_a_won_level_into_the_next_by_the_screens_own_buttons()
    {
        Click(UIController.Menu, "PlayButton");
        Assert.Equal(Play, _game.State);

        // Wins without a blast: every enemy that is not a friend goes to zero health, and the
        // change event is raised by hand so its listeners learn of it.
        foreach (var enemy in Level.Enemies.Where(e => e.EnemyTypeEnum != Enemy.EnemyType.Friend))
        {
            enemy.health = 0;
            Enemy.RaiseHealthChanged(enemy, 1);
        }
        Settle(Win);
        _host.StepSeconds(3 + 5);                 // the pause before the screen, then its whole presentation
        Assert.True(_ui.screens[UIController.Win]!.ActiveSelf);
        // The coins are already paid before Continue is clicked. The plain equality works because
        // the profile starts with none, and the win of level 1 is looked up under 2.
        Assert.Equal(_game.EconomyConfig.GetCoinReward(2), _game.Inventory.Coins);

        Click(UIController.Win, "Continue");
        Assert.True(_host.RunUntil(() => _ui.screens[UIController.LevelReward]!.ActiveSelf, 10), "the level reward screen did not follow");
        _host.StepSeconds(1.5);
        Click(UIController.LevelReward, "Continue");
        // Both conditions are needed: the level number alone could match before play has begun.
        Assert.True(_host.RunUntil(() => Level.Id == 2 && _game.State == Play, 600), "the next level did not start");

        Assert.Equal(2, _game.Inventory.LevelProgress);
        Assert.True(_ui.screens[UIController.Play]!.ActiveSelf);
        // Selecting the messages makes a failure print the logged text.
        Assert.Empty(_host.LogLines.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_lost_level_is_played_again_from_the_lose_screens_retry_button()
    {
        Click(UIController.Menu, "PlayButton");
        // The retried level has the same number, so only comparing references can tell the new one
        // from the lost one.
        var lost = Level;
        Level.Player!.AttackReceived();           // knocked out while the level's attackers stand
        Settle(Lose);
        _host.StepSeconds(1);
        Assert.True(_ui.screens[UIController.Lose]!.ActiveSelf);

        Click(UIController.Lose, "Retry");
        Assert.True(_host.RunUntil(() => !ReferenceEquals(Level, lost) && _game.State == Play, 600), "the level was not played again");
        Assert.Equal(1, Level.Id);
        Assert.False(_ui.screens[UIController.Lose]!.ActiveSelf);
        Assert.Empty(_host.LogLines.Errors.Select(e => e.Message));
    }

    [Fact]
    public void The_video_offer_on_the_win_screen_plays_a_desktop_test_ad_and_pays_double_instead()
    {
        Click(UIController.Menu, "PlayButton");
        foreach (var enemy in Level.Enemies.Where(e => e.EnemyTypeEnum != Enemy.EnemyType.Friend))
        {
            enemy.health = 0;
            Enemy.RaiseHealthChanged(enemy, 1);
        }
        Settle(Win);
        _host.StepSeconds(3 + 2.5);               // the pause, the result, the offer grown
        // The cast gives access to the test provider's banner and current ad, and fails if another
        // service was set up.
        var ads = Assert.IsType<TestAdProvider>(_game.adMediator!.Sdk);
        Assert.True(ads.BannerVisible);
        Assert.True(ads.IsRewardedVideoLoaded(), "the desktop service has a video ready");

        Click(UIController.Win, "AdOffer");
        Assert.Equal(TestAdFormat.RewardedVideo, ads.Showing?.Format);
        _host.StepSeconds(5.5);                   // the video plays to its reward while the game's time stands still
        int reward = _game.EconomyConfig.GetCoinReward(2);
        // Reaching the reward pays nothing yet; the coins arrive once Escape has closed the video.
        Assert.Equal(0, _game.Inventory.Coins);
        _host.Input.TapKey(Engine.Input.Key.Escape);
        _host.Step(3);

        Assert.Null(ads.Showing);
        Assert.Equal(2 * reward, _game.Inventory.Coins);
        Assert.True(_host.RunUntil(() => _ui.screens[UIController.LevelReward]!.ActiveSelf, 10), "closing the video goes on with the win flow");
        _host.StepSeconds(2);
        // The extra two seconds give a late plain payment time to appear. With a reward of 20 the
        // total must stay 40, not become 60.
        Assert.Equal(2 * reward, _game.Inventory.Coins);   // the doubled reward replaces the plain one
        Assert.Empty(_host.LogLines.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_common_character_is_bought_by_one_tap_on_its_card_and_chosen_by_a_second()
    {
        // Exactly the price of the card, so the balance of 0 below proves it was charged once.
        _game.Inventory.Coins = 250;
        ClickOn(_ui.shopButton!);
        _host.StepSeconds(0.5);                   // popped up
        var card = _ui.screens[UIController.Shop]!.GetComponent<ShopScreen>()!.uiShopContainers[0].Items
            .Single(i => i.Character.Id == "trucker");

        ClickOn(card.GameObject);
        Assert.True(_game.Inventory.IsCharacterUnlocked("trucker"));
        Assert.Equal(0, _game.Inventory.Coins);
        // Buying only unlocks; the active character changes with the second tap.
        Assert.Equal("default", _game.Inventory.ActiveCharacterId);

        ClickOn(card.GameObject);
        Assert.Equal("trucker", _game.Inventory.ActiveCharacterId);
        Assert.Empty(_host.LogLines.Errors.Select(e => e.Message));
    }

    [Fact]
    public void The_sound_toggle_in_the_settings_mutes_the_game_and_the_settings_pause_it_while_open()
    {
        ClickOn(_ui.topMenu!.settingsButton!);
        _host.StepSeconds(0.5);
        Assert.Equal(0f, _host.Time.TimeScale);
        var toggle = _ui.screens[UIController.Settings]!.GetComponentInChildren<Common.UI.UISoundButton>()!;
        // The search returns the first match among the children, so this makes sure the haptics
        // button was not picked up in place of the sound one.
        Assert.IsNotType<Common.UI.UIHapticsButton>(toggle);

        ClickOn(toggle.GameObject);
        Assert.False(_game.Inventory.SettingsSounds);
        Assert.True(_host.Runtime.Audio.Paused);
        Assert.False(toggle.ShowsOn);

        // Escape closes the settings, which must also set the time scale back to 1.
        _host.Input.TapKey(Engine.Input.Key.Escape);
        _host.StepSeconds(0.5);
        Assert.False(_ui.screens[UIController.Settings]!.ActiveSelf);
        Assert.Equal(1f, _host.Time.TimeScale);
        Assert.True(_ui.screens[UIController.Menu]!.ActiveSelf);
        Assert.Empty(_host.LogLines.Errors.Select(e => e.Message));
    }

    private IEnumerable<Tolvane.Engine.Audio.SilentAudioBackend.MusicTrack> Tracks =>
        ((Tolvane.Engine.Audio.SilentAudioBackend)_host.Runtime.Audio.Backend).Music.Values;

    /// <summary>
    /// Names the loudest track playing, so during an overlap of two loops the stronger one counts;
    /// null when nothing plays. "Meadow.wav" is returned as "Meadow".
    /// </summary>
    private string? Sounding()
    {
        var loud = Tracks.Where(m => m.Playing).OrderByDescending(m => m.Volume).FirstOrDefault();
        return loud is null ? null : Path.GetFileNameWithoutExtension(loud.File);
    }

    [Fact]
    public void The_menu_loop_gives_way_to_the_world_loop_in_play_which_carries_on_into_the_next_level_and_ducks_under_the_fanfare()
    {
        _host.StepSeconds(2);
        Assert.Equal("Menu", Sounding());

        Click(UIController.Menu, "PlayButton");
        _host.StepSeconds(2);
        Assert.Equal("Meadow", Sounding());

        foreach (var enemy in Level.Enemies.Where(e => e.EnemyTypeEnum != Enemy.EnemyType.Friend))
        {
            enemy.health = 0;
            Enemy.RaiseHealthChanged(enemy, 1);
        }
        Settle(Win);
        var music = _host.Runtime.Audio.Music;
        // Ducking lowers the gain of the music as a whole, not the choice of track, so the same
        // loop must still be the one sounding.
        Assert.True(_host.RunUntil(() => music.Gain < 0.3f, 300), "the music never ducked under the fanfare");
        Assert.Equal("Meadow", Sounding());
        _host.StepSeconds(3);
        Assert.Equal(1f, music.Gain, 3);

        _host.StepSeconds(5);
        Click(UIController.Win, "Continue");
        Assert.True(_host.RunUntil(() => _ui.screens[UIController.LevelReward]!.ActiveSelf, 10));
        _host.StepSeconds(1.5);
        Click(UIController.LevelReward, "Continue");
        Assert.True(_host.RunUntil(() => Level.Id == 2 && _game.State == Play, 600));
        // The game passed through the menu on its way into level 2: the world's loop played on.
        Assert.Equal("Meadow", Sounding());
        // The name alone could not reveal a restart; a start count of 1 shows the loop ran on
        // without a break.
        Assert.Equal(1, Tracks.Single(m => m.File.EndsWith("Meadow.wav")).Starts);
    }

    [Fact]
    public void AFullBlastStopsTheClockAtItsHitsPuffsTheMinionAndSlowsTheGameAsTheLastHostileFallsYetTheWinComes()
    {
        Click(UIController.Menu, "PlayButton");
        _host.StepSeconds(0.6);   // the characters have set themselves up
        // Hit stop and slow motion are brief, so the time scale is sampled after every step and
        // the values are searched afterwards.
        var scales = new List<float>();
        var hero = Level.Player!;
        hero.TriggerFart(3f, 24f, 0f, 1f);
        Assert.NotNull(_host.Scene.FindObjectOfType<ShockRing>());   // a mega blast rings across the ground
        bool puffed = false;
        // Stops as soon as the game leaves Play, or after 120 steps. The puff flag accumulates
        // because a burst may be gone by the end of the loop.
        for (int i = 0; i < 120 && _game.State == Play; i++)
        {
            _host.Step();
            scales.Add(_host.Time.TimeScale);
            puffed |= _host.Scene.FindObjectsOfType<ParticleBurst>().Any(p => p.preset == "Effects/HitPuff");
        }
        Assert.Contains(TimeWarp.HitStopScale, scales);
        Assert.Contains(TimeWarp.SlowMotionScale, scales);
        Assert.True(puffed, "the struck minion gave no puff");
        Settle(Win);
        _host.StepSeconds(1);
        // Neither slowdown may outlast the win: a second later, time runs at full speed.
        Assert.Equal(1f, _host.Time.TimeScale);
    }
}
