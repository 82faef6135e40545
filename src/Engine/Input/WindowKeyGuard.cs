using Raylib_cs;

namespace Tolvane.Engine.Input;

/// <summary>
/// raylib answers F12 by writing "screenshotNNN.png" into the working folder (and Ctrl+F12 by
/// recording a GIF) from inside EndDrawing, right after it polls input, so game code cannot clear
/// the key in time and no setting turns it off. Marking F12 as already down just before EndDrawing
/// means a press never reads as new to raylib; the game still sees every press through raylib's
/// queue of pressed keys (see <see cref="RaylibInputSource"/>), so its own capture key keeps working.
/// </summary>
internal static class WindowKeyGuard
{
    public const KeyboardKey GuardedKey = KeyboardKey.F12;

    private const uint KeyDownEvent = 2;

    public static unsafe void BeforeEndDrawing()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)GuardedKey;
        Raylib.PlayAutomationEvent(e);
    }
}
