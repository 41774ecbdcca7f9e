using Raylib_cs;

namespace Anvil.Raylib;

/// <summary>The engine's keys and the Raylib key codes they come from.</summary>
internal static class RaylibKeys
{
    /// <summary>Pairs of engine key and Raylib key, one per engine key.</summary>
    public static readonly (Key Key, KeyboardKey Native)[] Map = Build();

    private static readonly Key[] ByNative = BuildReverse();

    /// <summary>The engine key of a Raylib key code, or <see cref="Key.None"/> for a key the engine does not name.</summary>
    public static Key FromNative(int native) => (uint)native < (uint)ByNative.Length ? ByNative[native] : Key.None;

    private static Key[] BuildReverse()
    {
        int size = 0;
        foreach (var (_, native) in Map) size = Math.Max(size, (int)native + 1);
        var keys = new Key[size];
        foreach (var (key, native) in Map) keys[(int)native] = key;
        return keys;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return map.ToArray();
    }
}
