using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine.Input;

/// <summary>
/// Input from the raylib window: mouse button 0 or the first touch as the pointer, all touches
/// with their phases, the horizontal mouse axis, the game's keys, and the screen size and DPI.
/// Only the window host uses it; the translation itself lives in <see cref="WindowInputTranslator"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly WindowInputTranslator _translator = new();
    private readonly List<RawTouch> _touches = new();
    private readonly HashSet<KeyboardKey> _queuedPresses = new();

    public void Poll(InputState state, Time time)
    {
        state.SetFocus(Raylib.IsWindowFocused());
        _touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
            _touches.Add(new RawTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));

        Vector2 dpi = Raylib.GetWindowScaleDPI();
        _translator.Apply(state, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dpi.X,
            Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left), _touches, Raylib.GetMouseDelta().X);

        // A key pressed and released between two frames is no longer down and raylib's pressed
        // flag misses it too; its queue of presses keeps it, so it counts as down for this frame
        // and quick taps (and synthetic input) are not lost.
        _queuedPresses.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            _queuedPresses.Add((KeyboardKey)code);
        foreach (var (key, code) in KeyMap.All)
            state.SetKey(key, Raylib.IsKeyDown(code) || _queuedPresses.Contains(code));
    }
}
