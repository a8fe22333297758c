using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Arithmetic for counters that are saved (stage numbers, gems, card copies): a sum stays inside 0 to int.MaxValue
/// instead of wrapping to a negative number that a later load would reset, and a clamp is an error line.
/// </summary>
public static class SavedCounter
{
    // One line per counter and run: a counter held at its limit is hit again with every gem.
    static void Say(GameLog? log, string what, string text) => log?.ErrorOnce(what, text);

    /// <summary><paramref name="value"/> + <paramref name="delta"/>, kept inside 0 to int.MaxValue.</summary>
    public static int Add(int value, int delta, GameLog? log = null, string what = "counter")
    {
        long sum = (long)value + delta;
        if (sum > int.MaxValue)
        {
            Say(log, what, $"The {what} is at its largest ({int.MaxValue}); it stays there");
            return int.MaxValue;
        }
        if (sum < 0)
        {
            Say(log, what, $"The {what} would fall below 0 ({value} {(delta < 0 ? "-" : "+")} {Math.Abs((long)delta)}); it stays at 0");
            return 0;
        }
        return (int)sum;
    }

    /// <summary>Adds one copy at <paramref name="level"/> of a per-level amount list.</summary>
    public static void AddCopy(List<int> amounts, int level, GameLog? log = null) =>
        amounts[level] = Add(amounts[level], 1, log, $"number of copies at level {level}");
}
