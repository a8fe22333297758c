namespace CardRunner.Platform;

/// <summary>The one seeded random source of a game.</summary>
public sealed class GameRandom
{
    Random _rng;

    public GameRandom(int seed) => _rng = new Random(seed);

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>An int in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (IntOverride != null) return IntOverride(minInclusive, maxExclusive);
        return maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (FloatOverride != null) return FloatOverride(minInclusive, maxInclusive);
        if (maxInclusive <= minInclusive) return minInclusive;
        // Draw over 2^24 + 1 steps so that both ends can come up.
        const int steps = 1 << 24;
        var k = _rng.Next(0, steps + 1);
        return minInclusive + (maxInclusive - minInclusive) * (k / (float)steps);
    }

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);

    /// <summary>Tests script draws by replacing the source.</summary>
    public Func<int, int, int>? IntOverride { get; set; }
    public Func<float, float, float>? FloatOverride { get; set; }
}
