using Engine.Controls;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>Which Raylib keys stand for each of the game's keys (keypad keys count as their main-row twins).</summary>
public static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>Length of an array indexed by <see cref="Key"/>.</summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private static readonly Dictionary<int, Key> ByRaylib = Pairs.ToDictionary(p => (int)p.Raylib, p => p.Key);

    /// <summary>The game's key for a Raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key ToGame(int raylibKey) => ByRaylib.TryGetValue(raylibKey, out var k) ? k : Key.None;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.D0 + i, KeyboardKey.Zero + i));
            list.Add((Key.D0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
