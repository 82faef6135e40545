using System.Numerics;
using Tolvane.Engine.Input;

namespace Tolvane.Engine.Tests.Input;

/// <summary>Quick presses that arrive between two polls, for keys and the pointer: every press the
/// source saw reaches the game as its own down edge, one frame at a time, in the order it happened.</summary>
public sealed class TapTests
{
    // One poll: the button is down ("D") or up ("U") at the poll, after n presses since the last one ("D2": down, 2 presses).
    // Expected per frame: "P" pressed, "R" released, "-" neither; upper case when held at the end of the frame.
    public static TheoryData<string, string, string> Cases() => new()
    {
        // name            polls                 frames seen
        { "tap-tap",       "U1 U1 U0 U0",        "P r P r" },
        { "hold-tap",      "D1 D0 D1 U0 U0",     "P - r P r" },
        { "tap-hold",      "U1 D1 D0 U0",        "P r P r" },
        { "two taps in one poll", "U2 U0 U0 U0 U0", "P r P r -" },
        { "plain hold",    "D0 D0 U0 U0",        "P - r -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_between_polls_reaches_the_game_for_keys_and_the_pointer(string name, string polls, string expected)
    {
        var keys = new InputState();
        var pointer = new InputState();
        var seenKey = new List<string>();
        var seenPointer = new List<string>();
        // A plain hold comes from a source that only knows the state; the rest from one that counts presses.
        var steps = polls.Split(' ').Select(p => (down: p[0] == 'D', presses: int.Parse(p[1..]))).ToList();
        if (name == "plain hold") steps = steps.Select(s => (s.down, 0)).ToList();
        foreach (var (down, presses) in steps)
        {
            keys.BeginFrame();
            keys.SetKey(Key.F12, down, presses);
            seenKey.Add(Seen(keys.GetKeyDown(Key.F12), keys.GetKeyUp(Key.F12), keys.GetKey(Key.F12)));
            pointer.BeginFrame();
            pointer.SetPointer(Vector2.Zero, down, presses);
            seenPointer.Add(Seen(pointer.PointerPressedThisFrame, pointer.PointerReleasedThisFrame, pointer.PointerHeld));
        }

        Assert.Equal(expected, string.Join(' ', seenKey));
        Assert.Equal(expected, string.Join(' ', seenPointer));
    }

    private static string Seen(bool pressed, bool released, bool held)
    {
        Assert.False(pressed && released, "one edge a frame");
        string s = pressed ? "p" : released ? "r" : "-";
        return held ? s.ToUpperInvariant() : s;
    }

    [Fact]
    public void A_scripted_click_still_shows_both_edges_in_one_frame()
    {
        var state = new InputState();
        state.BeginFrame();
        state.SetPointerClick(new Vector2(10, 20));

        Assert.True(state.PointerPressedThisFrame && state.PointerReleasedThisFrame);
        Assert.False(state.PointerHeld);
        Assert.Equal(new Vector2(10, 20), state.PointerPosition);
    }

    [Fact]
    public void A_finger_lifted_and_another_put_down_between_two_polls_is_a_release_and_a_new_press()
    {
        var state = new InputState();
        var translator = new WindowInputTranslator();
        var seen = new List<string>();
        foreach (var id in new[] { 7, 7, 8, 8 })
        {
            state.BeginFrame();
            translator.Apply(state, 540, 960, 1f, Vector2.Zero, false, [new RawTouch(id, new Vector2(100, 100))], 0f);
            seen.Add(Seen(state.PointerPressedThisFrame, state.PointerReleasedThisFrame, state.PointerHeld));
        }

        Assert.Equal("P - r P", string.Join(' ', seen));
    }
}
