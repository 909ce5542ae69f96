/*
 * One table, built once when the type is initialised, pairs engine keys with raylib keys;
 * FromRaylib searches the same table backwards, so a key added in Build is known in both
 * directions.
 */
using Skyburst.Engine.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace Skyburst.Backend.Window;

/// <summary>Engine keys to raylib keys and back.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, RlKey Raylib)[] Pairs = Build();

    private static (Key, RlKey)[] Build()
    {
        var list = new List<(Key, RlKey)>
        {
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.Delete, RlKey.Delete), (Key.Escape, RlKey.Escape), (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter),
            (Key.Backspace, RlKey.Backspace), (Key.Tab, RlKey.Tab),
            (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
        };
        // These three runs need both enums to number their keys consecutively: i = 11 pairs F12
        // with F12, and i = 3 pairs Digit3 with Three.
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RlKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RlKey.Zero + i));
        return list.ToArray();
    }

    public static Key FromRaylib(int code)
    {
        // A linear search; a code that is not in the table gives Key.None instead of failing.
        foreach (var (k, r) in Pairs) if ((int)r == code) return k;
        return Key.None;
    }
}
