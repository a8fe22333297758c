namespace CardRunner.Game.Tests.Window;

/// <summary>
/// A handheld screen (1280x800) through a whole autoplayed run, once per text size. Each run draws thousands of
/// frames, so the class starts them all together and each row waits for its own.
/// </summary>
public sealed class HandheldRunTests(HandheldRunTests.Runs runs) : IClassFixture<HandheldRunTests.Runs>
{
    // Each row: the text size chosen, the least cap height in pixels any text of the run may have.
    public static TheoryData<string, double> TextSizes => new() { { "normal", 9.0 }, { "large", 12.0 } };

    [SkippableTheory]
    [MemberData(nameof(TextSizes))]
    public void On_a_handheld_screen_the_world_fills_the_sides_and_no_text_of_a_run_through_stage_result_trade_and_album_is_too_small(string textSize, double least)
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        var (r, png, report) = runs.For(textSize);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var shot = PngFile.Read(png);
        WindowTests.AssertNotFlat(shot, 0, 415);
        WindowTests.AssertNotFlat(shot, 415 + 450, 1280);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        var scenes = json["scenes"]!.AsObject().Select(p => p.Key).ToList();
        Assert.Contains("GameScene", scenes);
        // The autoplayer reaches the trade table through the result screen's Continue, and back on the hub opens the album.
        Assert.Contains("TradeScene", scenes);
        Assert.Contains(Autoplayer.LogAlbumVisited, r.Output);
        double min = (double)json["min_text_px"]!;
        Assert.True(min >= least, $"the smallest text, \"{json["min_text"]}\", is {min} px tall");
    }

    /// <summary>One run per text size of the table, all started when the first row asks for its own.</summary>
    public sealed class Runs : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "cardrunner-handheld-" + Guid.NewGuid().ToString("N"));
        readonly Lazy<Dictionary<string, Task<(AppProcess.Result, string png, string report)>>> _runs;

        public Runs()
        {
            Directory.CreateDirectory(_dir);
            _runs = new(() => TextSizes.ToDictionary(row => (string)row[0], row => Task.Run(() => Start((string)row[0]))));
        }

        public (AppProcess.Result, string png, string report) For(string textSize) => _runs.Value[textSize].GetAwaiter().GetResult();

        (AppProcess.Result, string, string) Start(string textSize)
        {
            var png = Path.Combine(_dir, $"handheld-{textSize}.png");
            var report = Path.Combine(_dir, $"handheld-{textSize}.json");
            var data = Path.Combine(_dir, $"handheld-{textSize}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "player": { "textSize": "{{textSize}}" } }""");
            var r = AppProcess.RunWindowed(
                ["--window", "1280x800", "--autoplay", "--frames", "5200", "--screenshot", png, "--at-frame", "700", "--mute", "--data-dir", data, "--report", report],
                AppProcess.Stepped());
            return (r, png, report);
        }

        public void Dispose()
        {
            // A run still going (its row failed first) keeps its files until it ends.
            if (_runs.IsValueCreated)
                try { Task.WaitAll([.. _runs.Value.Values]); }
                catch (AggregateException) { }
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }
}
