using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The keys the game reads, paired with raylib's key for each.</summary>
public static class KeyMap
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Pairs = Build();

    /// <summary>Every mapped pair; the input poll walks this once per frame.</summary>
    public static ReadOnlySpan<(KeyCode Code, KeyboardKey Key)> All => Pairs;

    /// <summary>Raylib's key for <paramref name="code"/>, or <see cref="KeyboardKey.Null"/> when it has none.</summary>
    public static KeyboardKey ToRaylib(KeyCode code)
    {
        foreach (var (c, k) in Pairs)
        {
            if (c == code)
            {
                return k;
            }
        }

        return KeyboardKey.Null;
    }

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.BackQuote, KeyboardKey.Grave),
        };

        // digits share their ASCII values; letters are lower-case ASCII in KeyCode, upper-case in raylib
        for (var i = 0; i <= 9; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. list];
    }
}
