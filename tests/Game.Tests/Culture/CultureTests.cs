/*
 * Switches the thread to cultures with other decimal signs, calendars or digits, then reads back
 * an error message, log lines and written times. Each test wraps its work in a CultureScope, which
 * restores the old culture at the end so that it does not leak into other tests. The numbers used
 * have a fractional part, since a whole number would not show a decimal comma.
 */
using System.Globalization;
using System.Text.Json;
using CardRunner.Game.Content;
using CardRunner.Game.Tests.Cards;
using CardRunner.Game.Tests.Content;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Culture;

/// <summary>
/// The machine's culture never reaches a log line, a data-file message or a written time:
/// decimal commas (German, Finnish), other calendars (Thai Buddhist, Saudi Hijri) and other digits stay out.
/// </summary>
public sealed class CultureTests(BrokenAssets assets) : IClassFixture<BrokenAssets>
{
    public static TheoryData<string> Cultures => new() { "de-DE", "fi-FI", "th-TH", "ar-SA" };

    sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so these hold the culture from
        /// before the switch.
        /// </summary>
        readonly CultureInfo _culture = CultureInfo.CurrentCulture, _ui = CultureInfo.CurrentUICulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);

        public void Dispose()
        {
            CultureInfo.CurrentCulture = _culture;
            CultureInfo.CurrentUICulture = _ui;
        }
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_data_file_message_writes_decimal_points(string culture)
    {
        // The broken file is written before the culture changes, so only loading and its message
        // run under the foreign one.
        assets.Prepare("maps.json", n => n["maps"]![0]!["objects"]![1]!["side"] = -15);
        using var scope = new CultureScope(culture);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(assets.Root));
        Assert.Contains("must stay inside the side bounds -17.5 to 18.0", e.Message);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_game_log_line_writes_decimal_points(string culture)
    {
        using var scope = new CultureScope(culture);
        // 1.5 lies outside 0 to 1, which is what draws the error; the line is logged once the
        // panel is active and a frame has passed.
        var h = new CardsHost(seed: s => s.Save("Percentage", 1.5f));
        h.Find("CardPackPanel").SetActive(true);
        h.Host.Step();
        Assert.Contains("Save key \"Percentage\" holds 1.5, outside 0 to 1; the bar starts empty", h.World.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Log_file_and_analytics_times_use_the_gregorian_calendar_and_latin_digits(string culture)
    {
        // A new folder for each run, so Single below can count on finding one line per file.
        var dir = Path.Combine(Path.GetTempPath(), "cardrunner-culture-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var scope = new CultureScope(culture);
            // The invariant culture gives the Gregorian year. The Thai Buddhist calendar would be
            // 543 years ahead, writing 2569 for 2026.
            var year = DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture);
            var logPath = Path.Combine(dir, "game.log");
            // The sink is disposed before the file is read, so the line is written out and the
            // file released.
            using (var sink = new FileLogSink(logPath))
                sink.Write(new LogLine(LogLevel.Info, $"speed {7.25f}"));
            var line = File.ReadAllLines(logPath).Single();
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", line);
            Assert.StartsWith(year, line, StringComparison.Ordinal);

            var world = new World();
            // The interpolated text must go straight into Info. Stored in a string variable first,
            // it would be formatted with the current culture before the log saw it.
            world.Log.Info($"speed {7.25f} at {new DateTime(2026, 1, 31, 15, 4, 5):yyyy-MM-dd HH:mm:ss}");
            Assert.Contains("speed 7.25 at 2026-01-31 15:04:05", world.Log.Texts);

            var events = Path.Combine(dir, "analytics.jsonl");
            var analytics = Analytics.Install(world, new AnalyticsOptions { FilePath = events });
            var check = analytics.CheckAndFixDependenciesAsync();
            // The check has to be finished on return, as the test goes on to use the instance
            // without awaiting.
            Assert.True(check.IsCompletedSuccessfully);
            Assert.NotNull(analytics.DefaultInstance);
            analytics.LogEvent("Analytics test");
            var time = JsonDocument.Parse(File.ReadAllLines(events).Single()).RootElement.GetProperty("time").GetString()!;
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$", time);
            Assert.StartsWith(year, time, StringComparison.Ordinal);
        }
        finally
        {
            // A failure before the first write may leave no folder, and Delete would then throw
            // and hide the real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
