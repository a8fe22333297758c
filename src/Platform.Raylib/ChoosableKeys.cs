/*
 * Builds once a table pairing engine keys with raylib codes, which DeviceFeed walks on each feed
 * beside its own fixed list.
 */
using Raylib_cs;

namespace CardRunner.Platform.Raylib;

/// <summary>The keys beyond the game's own that a player may give to a control, with raylib's codes.</summary>
internal static class ChoosableKeys
{
    public static readonly (Key key, KeyboardKey rl)[] Table = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            string name = key.ToString();
            // Raylib numbers letter keys by their capital's ASCII code, so a key named E gives 69.
            if (key > Key.F11 && name.Length == 1) list.Add((key, (KeyboardKey)name[0]));
            else if (key is >= Key.D0 and <= Key.D9) list.Add((key, KeyboardKey.Zero + (key - Key.D0)));
        }
        list.AddRange([(Key.Backspace, KeyboardKey.Backspace), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt)]);
        return [.. list];
    }
}
