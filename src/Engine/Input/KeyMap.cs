/*
 * Pairs the game's keys with raylib's keyboard codes. The switch translates one key, and the table
 * runs it over the whole enum once, so a new enum member joins the table by itself but carries the
 * Null code until the switch has an arm for it.
 */
using Raylib_cs;

namespace Tolvane.Engine.Input;

/// <summary>The game's <see cref="Key"/> values and raylib's keyboard codes.</summary>
public static class KeyMap
{
    /// <summary>
    /// Letters, digits and function keys map by offset, so both enums must keep these runs unbroken
    /// and in the same order: Key.C gives KeyboardKey.A + 2.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Shift => KeyboardKey.LeftShift,
        Key.Control => KeyboardKey.LeftControl,
        Key.Delete => KeyboardKey.Delete,
        Key.Minus => KeyboardKey.Minus,
        Key.Equal => KeyboardKey.Equal,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        _ => KeyboardKey.Null,
    };

    /// <summary>Every key the game knows, with its raylib code.</summary>
    public static readonly (Key Key, KeyboardKey Code)[] All =
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, ToRaylib(k))).ToArray();
}
