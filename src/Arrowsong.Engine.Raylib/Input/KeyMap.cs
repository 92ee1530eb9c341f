/*
 * Translates keys in both directions through two arrays built once at type initialisation. Build
 * fills the engine-to-raylib table by hand, and Reverse inverts it so that a queued raylib code is
 * looked up by index instead of searched for.
 */
using Arrowsong.Engine.Input;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Input;

/// <summary>The raylib key for each engine <see cref="Key"/>, indexed by the key's number.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay declared above FromCode: static initialisers run in textual order, and Reverse
    /// reads this array.
    /// </summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    // raylib key codes run up to about 350; indexed by code, the engine key (None for keys the engine does not know)
    private static readonly Key[] FromCode = Reverse();

    public static Key FromRaylib(int code) => code > 0 && code < FromCode.Length ? FromCode[code] : Key.None;

    private static Key[] Reverse()
    {
        int max = 0;
        for (int i = 1; i < ToRaylib.Length; i++) max = Math.Max(max, (int)ToRaylib[i]);
        var map = new Key[max + 1];
        // An engine key that Build leaves out holds 0 and so lands in slot 0, which FromRaylib
        // never reads because it requires a code above 0.
        for (int i = 1; i < ToRaylib.Length; i++) map[(int)ToRaylib[i]] = (Key)i;
        return map;
    }

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // These three runs need consecutive values in both enums; i = 2 pairs Key.A + 2 with
        // raylib code 67, the letter C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        return map;
    }
}
