/*
 * Feeds generated frame times to FrameStats and compares its median, 99th percentile and maximum
 * with values taken directly from the raw numbers. Values builds a named set, Exact sorts it and
 * picks the true percentiles, and the theory checks both the overall figures and those of the
 * single scene.
 */
using CardRunner.App;

namespace CardRunner.Game.Tests.Core;

/// <summary>The report's percentiles, read from histograms, are those of the frames themselves.</summary>
public class FrameStatsTests
{
    /// <summary>
    /// The median averages the two middle values for an even count. The p99 is the value at rank
    /// ceil(0.99 n): 999 values give rank 990, index 989, and one value gives index 0.
    /// </summary>
    static (double median, double p99) Exact(double[] values)
    {
        var s = values.OrderBy(v => v).ToArray();
        double median = s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        return (median, s[Math.Clamp((int)Math.Ceiling(s.Length * 0.99) - 1, 0, s.Length - 1)]);
    }

    public static TheoryData<string> Sets => new() { "steady", "spread", "stalls", "tiny", "odd-count", "one" };

    static double[] Values(string set)
    {
        // The fixed seed repeats the same numbers on each run. In "stalls", 60 of 3000 frames are
        // slow, 2 percent, so the p99 falls among them.
        var r = new Random(5);
        return set switch
        {
            "steady" => Enumerable.Range(0, 20000).Select(_ => 1.2 + r.NextDouble() * 0.3).ToArray(),
            "spread" => Enumerable.Range(0, 5000).Select(_ => Math.Exp(r.NextDouble() * 8 - 4)).ToArray(),
            "stalls" => Enumerable.Range(0, 3000).Select(i => i % 50 == 0 ? 40 + r.NextDouble() * 2000 : 0.9 + r.NextDouble() * 0.2).ToArray(),
            "tiny" => Enumerable.Range(0, 1000).Select(_ => r.NextDouble() * 0.05).ToArray(),
            "odd-count" => Enumerable.Range(0, 999).Select(_ => 2 + r.NextDouble()).ToArray(),
            _ => [16.7],
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Median_and_p99_are_within_a_tenth_of_a_percent_of_the_frames_own(string set)
    {
        var values = Values(set);
        var stats = new FrameStats();
        // Values are in milliseconds and Add takes seconds. Draw calls stay within 0 to 39.
        foreach (var ms in values) stats.Add(ms / 1000.0, 0, 0, drawCalls: (int)(ms * 10) % 40, scene: "S");
        var (median, p99) = stats.FrameMs;
        var exact = Exact(values);
        // The fixed 0.0006 ms matters for "tiny", where a tenth of a percent is far smaller than
        // that.
        Assert.Equal(exact.median, median, exact.median * 0.001 + 0.0006);
        Assert.Equal(exact.p99, p99, exact.p99 * 0.001 + 0.0006);
        Assert.Equal(values.Max(), stats.MaxFrameMs, 9);
        // Draw calls are whole numbers and come back exactly.
        Assert.Equal(Exact(values.Select(v => (double)((int)(v * 10) % 40)).ToArray()), stats.DrawCalls);
        var scene = Assert.Single(stats.Scenes());
        Assert.Equal(values.Length, scene.frames);
        Assert.Equal((median, p99), scene.frameMs);
    }
}
