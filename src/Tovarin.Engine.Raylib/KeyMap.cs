/*
 * Builds one table from raylib keys to engine keys, kept both as an array and as a dictionary
 * looked up by native key; several native keys may share one engine key.
 */
using Raylib_cs;
using Tovarin.Engine.Input;

namespace Tovarin.Engine.Raylib;

/// <summary>Which native keys the game hears, and as what.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Native, Key Key)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs, as static initialisers run in textual order; a native key added twice
    /// makes ToDictionary throw.
    /// </summary>
    public static readonly Dictionary<KeyboardKey, Key> ByNative = Pairs.ToDictionary(p => p.Native, p => p.Key);

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        // Adding offsets relies on both enums numbering their letters consecutively.
        for (int i = 0; i < 26; i++) pairs.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((KeyboardKey.Zero + i, Key.D0 + i));
            // Keypad digits share the main row's keys: for i = 3, both give D3.
            pairs.Add((KeyboardKey.Kp0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 12; i++) pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        pairs.Add((KeyboardKey.Escape, Key.Escape));
        // The phone's back button, should a touch device ever report it.
        pairs.Add((KeyboardKey.Back, Key.Escape));
        pairs.Add((KeyboardKey.Enter, Key.Enter));
        pairs.Add((KeyboardKey.KpEnter, Key.Enter));
        pairs.Add((KeyboardKey.Space, Key.Space));
        pairs.Add((KeyboardKey.Up, Key.Up));
        pairs.Add((KeyboardKey.Down, Key.Down));
        pairs.Add((KeyboardKey.Left, Key.Left));
        pairs.Add((KeyboardKey.Right, Key.Right));
        pairs.Add((KeyboardKey.Backspace, Key.Backspace));
        pairs.Add((KeyboardKey.Tab, Key.Tab));
        return pairs.ToArray();
    }
}
