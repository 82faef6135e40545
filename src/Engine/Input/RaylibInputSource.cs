using System.Numerics;
using Raylib_cs;

namespace Tolvane.Engine.Input;

/// <summary>
/// Input from the raylib window: mouse button 0 or the first touch as the pointer, all touches
/// with their phases, the horizontal mouse axis, the game's keys, and the screen size and DPI.
/// Only the window host uses it; the translation itself lives in <see cref="WindowInputTranslator"/>.
/// raylib keeps no queue for mouse buttons, only their state at each poll: a click that goes down
/// and up between two polls does not reach any raylib program, so synthetic input holds the button
/// until the game has seen it.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly WindowInputTranslator _translator = new();
    private readonly List<RawTouch> _touches = new();
    private readonly Dictionary<KeyboardKey, int> _presses = new();
    private readonly RaylibGamepads _gamepads = new();

    private readonly System.Text.StringBuilder _typed = new();

    public void Poll(InputState state, Time time)
    {
        state.SetFocus(Raylib.IsWindowFocused());
        _touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
            _touches.Add(new RawTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));

        Vector2 dpi = Raylib.GetWindowScaleDPI();
        _translator.Apply(state, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dpi.X,
            Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), _touches, Raylib.GetMouseDelta().X);

        // raylib's down flag misses a key pressed and released between two polls, and its pressed
        // flag misses a key released and pressed again; its queue of presses has every one of them.
        _presses.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            _presses[(KeyboardKey)code] = _presses.GetValueOrDefault((KeyboardKey)code) + 1;
        foreach (var (key, code) in KeyMap.All)
        {
            // The window library's own screenshot key is held down by WindowKeyGuard, so its down
            // flag says nothing: it is known by its presses alone.
            bool down = code != WindowKeyGuard.GuardedKey && Raylib.IsKeyDown(code);
            state.SetKey(key, down, _presses.GetValueOrDefault(code));
        }
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        state.SetTypedText(_typed.Length == 0 ? "" : _typed.ToString());
        state.SetMouseButtons(Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle), Raylib.GetMouseWheelMove());
        _gamepads.Poll(state.Gamepad);
    }
}
