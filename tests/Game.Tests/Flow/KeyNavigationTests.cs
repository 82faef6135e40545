/*
 * Boots the shipped game on a headless host for a test, brings it to the menu, and works its
 * screens by tapping keys and pad buttons. A tap is followed by a number of stepped frames, after
 * which the tests read which button holds the focus, which screen is active and what state the
 * game is in. Tab order is explored by walking it, and a button's place is judged by its chain of
 * parent transforms. The game keeps static state, so it is cleared before the boot and again after
 * the scene is torn down.
 */
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>The shipped screens worked from the keyboard and a pad alone: the ring reaches their
/// buttons, Enter and A press, Escape and B go back.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class KeyNavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameController _game;
    private readonly UIController _ui;

    /// <summary>
    /// xUnit builds a new instance per test, so a test gets its own freshly booted game. Statics go
    /// first because GameController.Instance is static, and one left from an earlier test could
    /// satisfy the wait for the menu. The wait gives up after 600 frames.
    /// </summary>
    public KeyNavigationTests()
    {
        GameScene.ResetStatics();
        GameBoot.Start(_host.Runtime);
        Assert.True(_host.RunUntil(() => GameController.Instance is { State: Menu }, 600), "the shipped game never reached the menu");
        _game = GameController.Instance!;
        _ui = _game.uiController!;
        _host.Input.ConnectPad();
    }

    public void Dispose()
    {
        // ToArray copies the roots because destroying them changes the collection being walked.
        // The step gives the destroyed objects a frame to tear down while the host and the statics
        // still exist.
        foreach (var root in _host.Scene.Roots.ToArray()) _host.Scene.Destroy(root.GameObject);
        _host.Step();
        GameScene.ResetStatics();
        _host.Dispose();
    }

    private UIFocus Focus => _host.Runtime.UI().Input.Focus;
    private string Focused => Focus.Focused?.Name ?? "(nothing)";

    /// <summary>
    /// The settle frames let the game react before the caller asserts. Two do for moving the ring;
    /// callers pass 30 or 40 where a screen has to open or close.
    /// </summary>
    private void Tap(Key key, int settle = 2)
    {
        _host.Input.TapKey(key);
        _host.Step(settle);
    }

    private void Pad(PadButton button, int settle = 2)
    {
        _host.Input.TapPadButton(button);
        _host.Step(settle);
    }

    /// <summary>Tabs until the named button has the ring; fails when a whole round never reaches it.</summary>
    private void TabTo(string name)
    {
        // Stops at the first match, and taps nothing if the ring is already there. Names need not
        // be unique: both volume bars are called "Slider", so the starting place decides which one
        // is found.
        for (int i = 0; i < 40 && Focused != name; i++) Tap(Key.Tab);
        Assert.Equal(name, Focused);
    }

    /// <summary>Every button a full round of Tab visits.</summary>
    private HashSet<UIPushButton> TabRound()
    {
        var seen = new HashSet<UIPushButton>();
        for (int i = 0; i < 60; i++)
        {
            Tap(Key.Tab);
            // Add returns false on the first button met twice, which ends the round. Steps with
            // nothing focused are skipped, and 60 taps bound the walk if no button repeats.
            if (Focus.Focused is { } b && !seen.Add(b)) break;
        }
        return seen;
    }

    private bool Inside(UIPushButton b, int slot)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t == _ui.screens[slot]!.Transform) return true;
        return false;
    }

    [Theory]
    [InlineData("SettingsButton", UIController.Settings)]
    [InlineData("ShopButton", UIController.Shop)]
    [InlineData("DailyReward", UIController.Daily)]
    public void Each_pop_up_opens_from_the_menu_keeps_the_ring_inside_and_closes_with_escape_or_B(string opener, int slot)
    {
        Tap(Key.Tab);   // the ring comes up
        TabTo(opener);
        Tap(Key.Enter, 30);
        Assert.True(_ui.screens[slot]!.ActiveInHierarchy, $"{opener} did not open its screen");

        var round = TabRound();
        // Assert.All passes on an empty set, so the count is checked first to give the containment
        // check something to prove.
        Assert.True(round.Count >= 2, $"only {round.Count} button(s) reachable");
        Assert.All(round, b => Assert.True(Inside(b, slot), $"{b.Name} is outside the pop-up"));

        Pad(PadButton.B, 40);
        Assert.False(_ui.screens[slot]!.ActiveInHierarchy, "B did not close the pop-up");
        Assert.Equal(Menu, _game.State);
    }

    [Fact]
    public void The_settings_change_by_keys_sliders_step_with_left_and_right_and_toggles_press()
    {
        Tap(Key.Tab);
        TabTo("SettingsButton");
        Tap(Key.Enter, 30);
        var settings = GameSettings.Of(_host.Runtime);

        TabTo("Slider");   // the music bar comes first in reading order
        // A press moves the bar by 0.1: two take the music from 1 to 0.8, and two would bring it
        // back. The other 13 Rights push against the end, where neither the value nor the ring may
        // move.
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(0.8f, settings.MusicVolume, 3);
        Assert.Equal(0.8f, _host.Runtime.Audio.MusicVolume, 3);
        for (int i = 0; i < 15; i++) Tap(Key.Right);
        Assert.Equal(1f, settings.MusicVolume);
        Assert.Equal("Slider", Focused);   // at the end the ring stays put

        Tap(Key.Down);   // the effects bar, right below
        // The stick is held over for one frame and then centred, which counts as a single step: 1
        // becomes 0.9.
        _host.Input.SetPadAxis(PadAxis.LeftX, -1f);
        _host.Step();
        _host.Input.SetPadAxis(PadAxis.LeftX, 0f);
        _host.Step();
        Assert.Equal(0.9f, settings.EffectsVolume, 3);

        bool shadows = settings.Shadows;
        TabTo("Toggle");   // Tab onwards: fullscreen first, then shadows
        Tap(Key.Down);
        Tap(Key.Space);
        Assert.Equal(!shadows, settings.Shadows);
        // Loading the settings again from the host's files shows that the toggle was saved, not
        // just changed in memory.
        Assert.Equal(!shadows, GameSettings.Load(_host.Runtime.Files, _host.Runtime.Log).Shadows);

        Tap(Key.Down);
        Pad(PadButton.A);
        Assert.Equal(ControlHintMode.Mouse, settings.ControlHints);

        Tap(Key.Escape, 40);
        Assert.False(_ui.screens[UIController.Settings]!.ActiveInHierarchy);
    }

    /// <summary>
    /// Same walk up the parents as Inside, for screens reached through a field of the controller
    /// instead of a slot number.
    /// </summary>
    private static bool Under(UIPushButton b, Component screen)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t == screen.Transform) return true;
        return false;
    }

    [Fact]
    public void The_level_map_opens_by_keys_with_the_ring_on_the_current_level_arrows_walk_it_and_B_closes_it()
    {
        var map = _ui.levelSelect;
        Assert.NotNull(map);
        Tap(Key.Tab);
        TabTo("LevelsButton");
        Tap(Key.Enter, 30);
        Assert.True(map!.GameObject.ActiveInHierarchy, "the level map did not open");
        var current = Focus.Focused;
        Assert.NotNull(current);
        Assert.True(Under(current!, map), $"the ring is on {current!.Name}, outside the map");

        // The set starts with the current level, so two entries mean at least one arrow moved the
        // ring. A single arrow may stay put at an edge, but none may leave the map.
        var visited = new HashSet<UIPushButton> { current };
        foreach (var key in new[] { Key.Right, Key.Down, Key.Left, Key.Up })
        {
            Tap(key);
            Assert.True(Focus.Focused is { } f && Under(f, map), $"{key} took the ring off the map");
            visited.Add(Focus.Focused!);
        }
        Assert.True(visited.Count >= 2, "the arrows did not move the ring over the map");

        Pad(PadButton.B, 40);
        Assert.False(map.GameObject.ActiveInHierarchy, "B did not close the level map");
    }

    [Fact]
    public void Start_on_the_pad_pauses_play_with_the_ring_on_resume_and_A_resumes()
    {
        Pad(PadButton.A, 4);
        Assert.Equal(Play, _game.State);
        Pad(PadButton.Start, 30);
        Assert.True(_ui.pauseScreen!.GameObject.ActiveInHierarchy, "Start did not pause");
        Assert.True(Focus.Focused is { } f && Under(f, _ui.pauseScreen), $"the ring is on {Focused}");
        Assert.True(Focus.Visible);
        Pad(PadButton.A, 30);
        Assert.Equal(Play, _game.State);
    }

    [Fact]
    public void Enter_on_the_menu_plays_and_the_keys_then_steer_the_hero_not_the_ring()
    {
        Tap(Key.Enter, 4);
        Assert.Equal(Play, _game.State);
        Assert.False(Focus.Enabled);
        // Holds whatever button kept the focus when play began. Tab must not move it and Enter
        // must not press it while the focus is disabled.
        var retry = Focus.Focused;
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal(Play, _game.State);   // no retry pressed behind the player's back
        Assert.Equal(retry, Focus.Focused);
    }
}
