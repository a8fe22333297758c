/*
 * Holds Analytics.Line to the exact text that JsonSerializer gives for a two-entry dictionary,
 * time first and event second, so a change of key order, spacing or time format fails.
 */
using System.Text.Json;

namespace CardRunner.Platform.Tests.Services;

public class AnalyticsLineTests
{
    [Theory]
    [InlineData("Analytics test")]
    [InlineData("level_up 3")]
    [InlineData("A")]
    public void An_event_line_is_what_the_serializer_wrote_before(string name)
    {
        // Event files written by earlier versions and this one read the same.
        var time = new DateTime(2026, 12, 24, 17, 5, 9, 42, DateTimeKind.Utc);
        // For this time the stamp is 2026-12-24T17:05:09.042Z: fff pads the 42 milliseconds to
        // three digits.
        var before = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
            ["event"] = name,
        });
        Assert.Equal(before, Analytics.Line(time, name));
    }
}
