/*
 * Feeds scripted keys, pad and pointer input to a menu and checks which button holds the focus
 * ring. The constructor adds five buttons and steps one frame, so the scene has run once before a
 * test acts. A test then sends input, steps the host and reads the name of the focused object,
 * while _clicks collects the names of pressed buttons. Focus follows size and the default marker
 * until the player moves it; after that it follows direction, reading order and whichever pop-up
 * or blocking canvas holds the keys.
 */
using System.Numerics;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>Key and pad navigation over a menu of five buttons:
/// <code>
///   [settings]            [shop]
///            [ PLAY (big) ]
///   [left]                [right]
/// </code></summary>
public sealed class UIFocusTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly Dictionary<string, UIPushButton> _buttons = new();
    private readonly List<string> _clicks = new();

    public UIFocusTests()
    {
        Add("settings", new(0.2f, 0.9f), new(200, 200));
        Add("shop", new(0.8f, 0.9f), new(200, 200));
        Add("play", new(0.5f, 0.5f), new(600, 250));
        Add("left", new(0.2f, 0.1f), new(200, 200));
        Add("right", new(0.8f, 0.1f), new(200, 200));
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The name serves as object name, dictionary key and click entry, so focus, buttons and clicks
    /// can be compared as plain strings. Adding a name again replaces the dictionary entry but
    /// leaves the earlier button in the scene.
    /// </summary>
    private void Add(string name, Vector2 anchor, Vector2 size, GameObject? parent = null)
    {
        var b = _ui.Button(name, anchor, size, default, parent);
        b.Clicked += () => _clicks.Add(name);
        _buttons[name] = b;
    }

    private UIFocus Focus => _ui.UI.Input.Focus;
    private string? Focused => Focus.Focused?.Name;
    private ScriptedInput Input => _ui.Host.Input;

    /// <summary>
    /// Steps two frames after the key, which counts wherever a test depends on time.
    /// </summary>
    private void Tap(Key key)
    {
        Input.TapKey(key);
        _ui.Host.Step(2);
    }

    [Fact]
    public void The_first_key_puts_a_visible_ring_on_the_most_prominent_button_and_the_pointer_hides_it()
    {
        Assert.Null(Focused);
        Assert.False(Focus.Visible);
        // The first key only shows the ring and does not also move down, or it would land in the
        // bottom row. "play" wins by area: 600 × 250 against 200 × 200.
        Tap(Key.Down);
        Assert.Equal("play", Focused);
        Assert.True(Focus.Visible);
        Assert.Equal(_ui.UI.ScreenRectOf(_buttons["play"].GameObject), Focus.FocusedRect);

        Input.MoveTo(new Vector2(30, 30));
        _ui.Host.Step();
        Assert.False(Focus.Visible);
    }

    [Fact]
    public void A_button_marked_as_the_default_takes_the_ring_before_the_largest()
    {
        // The marker outranks size: "right" is far smaller than "play" but is chosen.
        _buttons["right"].GameObject.AddComponent<UIDefaultFocus>();
        Tap(Key.Tab);
        Assert.Equal("right", Focused);
    }

    [Fact]
    public void A_tap_anywhere_backdrop_never_takes_the_ring()
    {
        // The largest button of all covers the whole screen, so choosing by area alone would pick
        // it. Six tabs go once round the five others and one further.
        Add("backdrop", new(0.5f, 0.5f), new(1080, 1920));
        _ui.Host.Step();
        Tap(Key.Down);
        Assert.Equal("play", Focused);
        for (int i = 0; i < 6; i++) { Tap(Key.Tab); Assert.NotEqual("backdrop", Focused); }
    }

    [Fact]
    public void A_ring_the_player_has_not_moved_goes_to_the_main_button_of_what_comes_up_and_a_moved_one_stays()
    {
        Tap(Key.Down);
        Assert.Equal("play", Focused);
        // At 800 × 300 it is larger than "play". The ring was placed by the first key and not
        // moved since, so it follows.
        Add("continue", new(0.5f, 0.3f), new(800, 300));   // a screen's big button turns up later
        _ui.Host.Step();
        Assert.Equal("continue", Focused);

        // This is a move by the player, so the even larger "extra" must not pull the ring away
        // afterwards.
        Tap(Key.Up);
        Assert.Equal("play", Focused);
        Add("extra", new(0.5f, 0.7f), new(900, 300));
        _ui.Host.Step();
        Assert.Equal("play", Focused);
    }

    [Fact]
    public void A_screen_that_pops_in_takes_the_unmoved_ring_once_its_button_has_grown()
    {
        Tap(Key.Down);
        Assert.Equal("play", Focused);
        // A pop-up's button turns up at a tenth of its size (its screen scales in) and grows to full size.
        Add("try again", new(0.5f, 0.3f), new(800, 300));
        var grows = _buttons["try again"].Transform;
        // At a tenth of its scale the button measures 80 × 30, smaller than "play". The ring moves
        // only after it has grown, so the sizes have to be compared again in later frames and not
        // just when a button appears.
        grows.LocalScale = new Vector3(0.1f);
        _ui.Host.Step();
        Assert.Equal("play", Focused);
        grows.LocalScale = Vector3.One;
        _ui.Host.Step();
        Assert.Equal("try again", Focused);

        Tap(Key.Up);                                    // moved by the player: it stays where they put it
        Assert.Equal("play", Focused);
        grows.LocalScale = new Vector3(1.2f);
        _ui.Host.Step();
        Assert.Equal("play", Focused);
    }

    [Theory]
    [InlineData("play", Key.Up, "settings")]      // both top buttons are as near: the first found wins
    [InlineData("play", Key.Down, "left")]
    [InlineData("right", Key.Up, "play")]          // half as far, a little aside, beats twice as far straight up
    [InlineData("left", Key.Right, "right")]
    [InlineData("shop", Key.Left, "settings")]
    [InlineData("settings", Key.Up, "settings")]   // nothing further that way: it stays
    public void Arrows_move_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        // Setting the focus in code gives each case a fixed start, independent of the first-key
        // rule. From "right" at (0.8, 0.1), "play" is 0.4 of the height up and 0.3 of the width
        // aside, while "shop" is 0.8 straight up; the nearer one wins.
        Focus.Focus(_buttons[from]);
        Tap(key);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_shift_tab_walks_back()
    {
        Focus.Focus(_buttons["settings"]);
        var seen = new List<string?>();
        // Reading order is top row, middle, bottom row, each from left to right; the fifth tab
        // wraps round to the first button.
        for (int i = 0; i < 5; i++) { Tap(Key.Tab); seen.Add(Focused); }
        Assert.Equal(new[] { "shop", "play", "left", "right", "settings" }, seen);

        // Shift stays held during the tap. Going back from the first button wraps to the last.
        Input.HoldKey(Key.Shift);
        Tap(Key.Tab);
        Assert.Equal("right", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_space_and_pad_A_press_the_focused_button(Key key)
    {
        Focus.Focus(_buttons["shop"]);
        Tap(key);
        Input.ConnectPad();
        Input.TapPadButton(PadButton.A);
        _ui.Host.Step(2);
        // One click comes from the key and one from the pad, so neither may press twice.
        Assert.Equal(new[] { "shop", "shop" }, _clicks);
    }

    [Fact]
    public void The_dpad_and_the_stick_move_it_and_a_held_direction_repeats_after_a_pause()
    {
        Input.ConnectPad();
        Focus.Focus(_buttons["left"]);
        Input.TapPadButton(PadButton.DpadRight);
        _ui.Host.Step(2);
        Assert.Equal("right", Focused);

        // Negative Y is up. The push moves the ring at once, and only the repeats wait.
        Input.SetPadAxis(PadAxis.LeftY, -1f);   // stick up
        _ui.Host.Step();
        Assert.Equal("play", Focused);
        _ui.Host.Step(12);                      // 0.2 s: no repeat yet
        Assert.Equal("play", Focused);
        // By now the stick has been held for 31 frames, about 0.52 s. "settings" is in the top
        // row, so further repeats could not carry the ring past it.
        _ui.Host.Step(18);                      // past 0.4 s: on to the top row
        Assert.Equal("settings", Focused);
        Input.SetPadAxis(PadAxis.LeftY, 0f);
        _ui.Host.Step();
        Input.SetPadAxis(PadAxis.LeftY, 0.1f);  // a resting stick moves nothing
        // Forty frames are longer than the repeat pause, so a small tilt that counted as held
        // would show.
        _ui.Host.Step(40);
        Assert.Equal("settings", Focused);
    }

    [Fact]
    public void An_open_pop_up_keeps_the_focus_to_itself_even_while_play_has_the_keys()
    {
        // With focus disabled the arrow shows no ring and Enter presses nothing.
        Focus.Enabled = false;
        Tap(Key.Down);
        Assert.Null(Focused);
        Tap(Key.Enter);
        Assert.Empty(_clicks);

        var popup = _ui.Widget("popup", new(0.5f, 0.5f), new(800, 800));
        // Enabled remains false here: a modal group gets the keys for its own buttons regardless.
        popup.AddComponent<UICanvasGroup>().Modal = true;
        Add("ok", new(0.5f, 0.3f), new(300, 150), popup);
        Add("close", new(0.9f, 0.9f), new(100, 100), popup);
        _ui.Host.Step();
        Tap(Key.Down);
        Assert.Equal("ok", Focused);
        // Four tabs go twice round the pop-up's two buttons without reaching those behind it.
        for (int i = 0; i < 4; i++) { Tap(Key.Tab); Assert.Contains(Focused, new[] { "ok", "close" }); }

        popup.SetActive(false);
        _ui.Host.Step();
        Assert.Null(Focused);   // the closed pop-up's button lets go; play has the keys again
    }

    [Fact]
    public void While_a_canvas_blocks_the_ui_the_keys_reach_only_its_buttons()
    {
        // This button is built by hand on a canvas of its own and is not put in _buttons, so the
        // last assertion can tell that the ring has left the overlay.
        var overlay = _ui.Host.Scene.CreateObject("Overlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        var close = _ui.Host.Scene.CreateObject("close", overlay.Transform);
        close.AddComponent<UIRect>().Place(new(0.9f, 0.95f), new(100, 100));
        close.AddComponent<UIImage>();
        close.AddComponent<UIPushButton>().Clicked += () => _clicks.Add("close");
        _ui.UI.SetBlocking(canvas, true);
        _ui.Host.Step();

        Tap(Key.Down);
        Assert.Equal("close", Focused);
        // With a single reachable button, Tab comes back to it each time.
        for (int i = 0; i < 3; i++) { Tap(Key.Tab); Assert.Equal("close", Focused); }
        Tap(Key.Enter);
        Assert.Equal(new[] { "close" }, _clicks);

        _ui.UI.SetBlocking(canvas, false);
        overlay.SetActive(false);
        _ui.Host.Step();
        Tap(Key.Tab);
        Assert.Contains(Focused, _buttons.Keys);   // the game's buttons have the keys again
    }

    [Fact]
    public void Left_and_right_adjust_a_focused_slider_and_never_leave_it()
    {
        // The slider sits on the same object as the button, so left and right go to Adjust while
        // that button is focused.
        var slider = _buttons["right"].GameObject.AddComponent<StepSlider>();
        Focus.Focus(_buttons["right"]);
        Tap(Key.Left);
        Assert.Equal(-1, slider.Value);
        Assert.Equal("right", Focused);
        Tap(Key.Left);                   // at its end it keeps the ring, though "left" lies that way
        Assert.Equal("right", Focused);
        Tap(Key.Right);
        Assert.Equal(0, slider.Value);
        Tap(Key.Up);
        Assert.Equal("play", Focused);   // up and down always move
    }

    /// <summary>
    /// A slider with three positions, −1, 0 and 1, just enough to reach an end with one key press.
    /// </summary>
    private sealed class StepSlider : Component, IUIAdjustable
    {
        public int Value;

        /// <summary>
        /// Returns false and leaves Value alone when the step would leave the range: at −1, a step
        /// of −1 would give −2. The ring stays on the slider even then.
        /// </summary>
        public bool Adjust(int direction)
        {
            if (Value + direction < -1 || Value + direction > 1) return false;
            Value += direction;
            return true;
        }
    }
}
