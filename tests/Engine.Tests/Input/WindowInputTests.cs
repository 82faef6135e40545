/*
 * Checks the step from raw window input to InputState, the key table and the search for a display
 * server. Mouse positions arrive with y growing downwards and are flipped against a window height
 * of 960; touch positions are first divided by the dpi factor. The translator and state in Frame
 * live across calls, because press edges, deltas and touch phases come from comparing one frame
 * with the previous one. The tests therefore depend on the order of their Next calls.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.Input;

namespace Tolvane.Engine.Tests.Input;

public sealed class WindowInputTests
{
    private static readonly RawTouch[] NoTouch = [];

    /// <summary>
    /// Holds one state and one translator for a whole test; a new pair for each frame would lose
    /// the memory that edges and phases are worked out from.
    /// </summary>
    private sealed class Frame
    {
        public readonly InputState State = new();
        public readonly WindowInputTranslator Translator = new();

        /// <summary>
        /// Runs one frame in a 540 by 960 window. Touches left out mean no finger is down, and the
        /// dpi of 1 leaves positions unscaled.
        /// </summary>
        public InputState Next(Vector2 mouse, bool button, RawTouch[]? touches = null, float dpi = 1f)
        {
            State.BeginFrame();
            Translator.Apply(State, 540, 960, dpi, mouse, button, touches ?? NoTouch, 0f);
            return State;
        }
    }

    [Fact]
    public void The_mouse_is_turned_to_bottom_left_y_up_with_press_and_release_edges()
    {
        var f = new Frame();
        var s = f.Next(new Vector2(100, 900), false);
        // y is 960 - 900 = 60; x is unchanged.
        Assert.Equal(new Vector2(100, 60), s.PointerPosition);
        Assert.False(s.PointerHeld);

        s = f.Next(new Vector2(100, 900), true);
        Assert.True(s.PointerPressedThisFrame && s.PointerHeld);

        s = f.Next(new Vector2(100, 950), true);   // dragging down the screen lowers y
        Assert.Equal(10f, s.PointerPosition.Y);
        // y goes from 60 to 960 - 950 = 10, so the delta is -50.
        Assert.Equal(-50f, s.PointerDelta.Y);
        Assert.False(s.PointerPressedThisFrame);

        s = f.Next(new Vector2(100, 950), false);
        Assert.True(s.PointerReleasedThisFrame);
        Assert.False(s.PointerHeld);
    }

    [Fact]
    public void Touches_get_phases_from_frame_to_frame_and_the_first_drives_the_pointer()
    {
        var f = new Frame();
        // Touch positions arrive in physical pixels: on a 2x screen they are halved.
        var s = f.Next(Vector2.Zero, false, [new RawTouch(7, new Vector2(200, 1000))], dpi: 2f);
        Assert.Equal(TouchPhase.Began, Assert.Single(s.Touches).Phase);
        // (200, 1000) halved is (100, 500), and 960 - 500 gives y = 460.
        Assert.Equal(new Vector2(100, 460), s.PointerPosition);
        Assert.True(s.PointerPressedThisFrame);

        // The second finger gets its own phase but does not move the pointer, which stays with
        // finger 7.
        s = f.Next(Vector2.Zero, false, [new RawTouch(7, new Vector2(200, 1000)), new RawTouch(9, new Vector2(600, 600))], dpi: 2f);
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Began }, s.Touches.Select(t => t.Phase));

        s = f.Next(Vector2.Zero, false, [new RawTouch(7, new Vector2(260, 1000)), new RawTouch(9, new Vector2(600, 600))], dpi: 2f);
        Assert.Equal(TouchPhase.Moved, s.Touches[0].Phase);
        // 60 physical pixels are 30 units at a dpi of 2, so deltas are scaled like positions.
        Assert.Equal(new Vector2(30, 0), s.Touches[0].DeltaPosition);
        Assert.Equal(new Vector2(130, 460), s.PointerPosition);

        // Finger 7 is gone from the raw list but is still reported once, as Ended. The mouse
        // position (5, 5) is ignored while a finger is down.
        s = f.Next(new Vector2(5, 5), false, [new RawTouch(9, new Vector2(600, 600))], dpi: 2f);
        Assert.Contains(s.Touches, t => t.FingerId == 7 && t.Phase == TouchPhase.Ended);
        // Finger 9 is at (600, 600), halved to (300, 300), and 960 - 300 = 660.
        Assert.Equal(new Vector2(300, 660), s.PointerPosition);   // the next finger takes over the pointer
        Assert.True(s.PointerHeld);

        // No finger is left, yet the release must not jump to the mouse at (5, 5).
        s = f.Next(new Vector2(5, 5), false, NoTouch, dpi: 2f);
        Assert.Equal(TouchPhase.Ended, Assert.Single(s.Touches).Phase);
        Assert.True(s.PointerReleasedThisFrame);
        Assert.Equal(new Vector2(300, 660), s.PointerPosition);   // released where the finger lifted
    }

    [Fact]
    public void Every_key_maps_to_its_own_raylib_code()
    {
        var codes = KeyMap.All.Select(k => k.Code).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, codes);
        // Two keys sharing a code would be pressed together, so duplicates in the table fail here.
        Assert.Equal(codes.Length, codes.Distinct().Count());
        Assert.Equal(KeyboardKey.F11, KeyMap.ToRaylib(Key.F11));
        Assert.Equal(KeyboardKey.V, KeyMap.ToRaylib(Key.V));
        Assert.Equal(KeyboardKey.Seven, KeyMap.ToRaylib(Key.D7));
        Assert.Equal(KeyboardKey.Escape, KeyMap.ToRaylib(Key.Escape));
    }

    /// <summary>
    /// Either variable is enough to count as a display, and blank text counts as missing. When no
    /// server is needed the variables do not matter.
    /// </summary>
    [Theory]
    [InlineData(":99", null, true, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, true, true)]
    [InlineData("", "  ", true, true)]
    [InlineData(null, null, false, false)]   // Windows and macOS need no display server
    public void A_missing_display_is_found_before_opening_the_window(string? display, string? wayland, bool needsServer, bool problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in as a function, so the result depends on the row's values and not
        // on the machine running the test. Null means no problem was found.
        var found = WindowDisplay.Problem(name => env.GetValueOrDefault(name), needsServer);
        Assert.Equal(problem, found is not null);
        if (problem) Assert.Contains("DISPLAY", found);
    }
}
