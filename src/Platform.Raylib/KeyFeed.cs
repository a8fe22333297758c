using Raylib_cs;

namespace CardRunner.Platform.Raylib;

/// <summary>What the keyboard reports for one frame: the keys held now, and raylib's queue of presses since the last frame.</summary>
public interface IKeyboardReading
{
    bool IsDown(KeyboardKey key);
    /// <summary>The next queued press, or <see cref="KeyboardKey.Null"/> when the queue is empty.</summary>
    KeyboardKey NextPressed();
}

/// <summary>
/// Feeds the keys into a world's input. A tap shorter than a frame is down and up again before the frame reads the
/// held keys, so the queue of presses is read as well: every press counts once, and a key pressed twice within one
/// frame has its second press two frames later (the game sees a press as a key that was up the frame before).
/// </summary>
public sealed class KeyFeed
{
    static readonly (Key key, KeyboardKey rl)[] Map =
    [
        .. ChoosableKeys.Table,
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.F11, KeyboardKey.F11),
        (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
        (Key.Plus, KeyboardKey.Equal), (Key.Plus, KeyboardKey.KpAdd), (Key.Minus, KeyboardKey.Minus), (Key.Minus, KeyboardKey.KpSubtract),
    ];

    /// <summary>Each key once: some have two raylib keys (Enter and the keypad's).</summary>
    static readonly Key[] Keys = [.. Map.Select(m => m.key).Distinct()];

    /// <summary>Presses kept for later frames are few; a flood (a key stuck in a macro) is cut here.</summary>
    const int MaxLater = 16;

    readonly Queue<Key> _later = new();
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _busy = new bool[Enum.GetValues<Key>().Length];

    public void Feed(InputState input, IKeyboardReading keyboard)
    {
        Array.Clear(_pressed);
        // A press kept from a busy frame waits for a frame after one with its key up.
        for (int n = _later.Count; n > 0; n--)
        {
            var key = _later.Dequeue();
            if (_busy[(int)key]) _later.Enqueue(key);
            else Press(input, key);
        }
        for (var rl = keyboard.NextPressed(); rl != KeyboardKey.Null; rl = keyboard.NextPressed())
            if (Find(rl) is { } key) Press(input, key);

        Array.Clear(_down);
        foreach (var (key, rl) in Map) _down[(int)key] |= keyboard.IsDown(rl);
        foreach (var key in Keys) input.FeedKey(key, _down[(int)key]);
        for (int i = 0; i < _busy.Length; i++) _busy[i] = _pressed[i] || _down[i];
    }

    void Press(InputState input, Key key)
    {
        if (_pressed[(int)key] || _busy[(int)key])
        {
            if (_later.Count < MaxLater) _later.Enqueue(key);
            return;
        }
        _pressed[(int)key] = true;
        input.FeedKey(key, true);
    }

    static Key? Find(KeyboardKey rl)
    {
        foreach (var (key, k) in Map) if (k == rl) return key;
        return null;
    }
}
