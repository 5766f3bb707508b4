/*
 * Two fixed tables link the text names of keys and pad buttons to raylib's enum values. KeyOr and
 * ButtonOr turn a name into a value, and NameOf goes the other way for keys. The tables are filled
 * when the class is initialised and nothing here changes them later, so lookups need no set-up
 * call. Names match exactly, case included: "space" does not find "Space".
 */
using Raylib_cs;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>The keys and pad buttons a player may choose for an action, by the names the settings keep and show.</summary>
internal static class BindingNames
{
    public static readonly IReadOnlyDictionary<string, KeyboardKey> Keys = BuildKeys();

    public static readonly IReadOnlyDictionary<string, GamepadButton> Buttons = new Dictionary<string, GamepadButton>
    {
        ["South"] = GamepadButton.RightFaceDown,
        ["East"] = GamepadButton.RightFaceRight,
        ["West"] = GamepadButton.RightFaceLeft,
        ["North"] = GamepadButton.RightFaceUp,
        ["Start"] = GamepadButton.MiddleRight,
        ["Select"] = GamepadButton.MiddleLeft,
        ["L1"] = GamepadButton.LeftTrigger1,
        ["R1"] = GamepadButton.RightTrigger1,
        ["L2"] = GamepadButton.LeftTrigger2,
        ["R2"] = GamepadButton.RightTrigger2,
    };

    /// <summary>
    /// Searches by value, so it walks the table; for a key without an entry FirstOrDefault gives an
    /// empty pair, whose Key is null.
    /// </summary>
    public static string? NameOf(KeyboardKey key) => Keys.FirstOrDefault(k => k.Value == key).Key;

    public static KeyboardKey KeyOr(string name, KeyboardKey fallback) => Keys.TryGetValue(name, out var key) ? key : fallback;

    public static GamepadButton ButtonOr(string name, GamepadButton fallback) => Buttons.TryGetValue(name, out var button) ? button : fallback;

    private static Dictionary<string, KeyboardKey> BuildKeys()
    {
        var keys = new Dictionary<string, KeyboardKey>
        {
            ["Space"] = KeyboardKey.Space,
            ["Enter"] = KeyboardKey.Enter,
            ["Escape"] = KeyboardKey.Escape,
            ["Tab"] = KeyboardKey.Tab,
            ["Backspace"] = KeyboardKey.Backspace,
            ["Up"] = KeyboardKey.Up,
            ["Down"] = KeyboardKey.Down,
            ["Left"] = KeyboardKey.Left,
            ["Right"] = KeyboardKey.Right,
            ["Left Shift"] = KeyboardKey.LeftShift,
            ["Right Shift"] = KeyboardKey.RightShift,
            ["Insert"] = KeyboardKey.Insert,
            ["Delete"] = KeyboardKey.Delete,
            ["Home"] = KeyboardKey.Home,
            ["End"] = KeyboardKey.End,
            ["Page Up"] = KeyboardKey.PageUp,
            ["Page Down"] = KeyboardKey.PageDown,
        };
        // Relies on raylib numbering the letters consecutively: 'C' is two past 'A', so "C"
        // becomes KeyboardKey.A + 2.
        for (var c = 'A'; c <= 'Z'; c++)
            keys[c.ToString()] = KeyboardKey.A + (c - 'A');
        for (var d = '0'; d <= '9'; d++)
            keys[d.ToString()] = KeyboardKey.Zero + (d - '0');
        // The names stop at F10, so KeyOr answers "F11" with its fallback.
        for (var f = 1; f <= 10; f++)
            keys["F" + f] = KeyboardKey.F1 + (f - 1);
        return keys;
    }
}
