/*
 * Starts the game over data folders with damaged, oversized, doubled or leftover files, and checks
 * the exit code, the error lines and what is left on disk. Run plays a few headless frames of a
 * scene whose Saver stores gems as 42, so a run that gets going leaves a recognizable save. Other
 * checks call the loaders of settings, ads, review and consent directly with a GameLog of their
 * own. Every test works in its own temporary folder.
 */
using System.Text.Json.Nodes;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Durability;

/// <summary>Whole runs over a data folder whose files someone else wrote: one clear line, the right exit, nothing lost.</summary>
public sealed class HostileDataFolderRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-hostile-run-" + Guid.NewGuid().ToString("N")[..10]);

    public HostileDataFolderRunTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be removed is left behind rather than failing a test whose checks have
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }

    string PathOf(string name) => Path.Combine(_dir, name);

    (int exit, string output, string error) Run(AppOptions options)
    {
        // Tries at most 21 times, 50 ms apart, so about one second of waiting; the last result is
        // returned even if the folder still counts as taken.
        for (int attempt = 0; ; attempt++)
        {
            // New writers for each attempt, so that the text of a refused start does not end up in
            // the result.
            var o = new StringWriter();
            var e = new StringWriter();
            // Headless is forced, while a DataDir given by the caller is kept; the replay test
            // relies on that to run over another folder.
            int exit = GameRunner.Run(options with { Headless = true, DataDir = options.DataDir ?? _dir }, o, e, w =>
            {
                w.Scenes.Register("TestScene", world => new GameObject(world, "saver").AddComponent<Saver>());
                w.Scenes.LoadScene("TestScene");
            });
            // A process another test starts holds a copy of the last run's lock until it has started its program:
            // that run is over, so look again a moment later.
            if (attempt < 20 && e.ToString().Contains("is already running", StringComparison.Ordinal))
            {
                Thread.Sleep(50);
                continue;
            }
            return (exit, o.ToString(), e.ToString());
        }
    }

    sealed class Saver : Behaviour
    {
        protected override void Update()
        {
            // Saves in one frame only. The runs here last at least 3 frames, which is enough to
            // reach it.
            if (Time.frameCount == 2) Save.Save("gems", 42);
        }
    }

    [Fact]
    public void A_save_value_the_writer_refuses_costs_neither_the_run_nor_its_report_nor_its_recording()
    {
        // The escape is half of a surrogate pair: well formed as JSON, but no valid text, so it
        // cannot be encoded again as a string. The raw literal puts the backslash into the file as
        // it stands.
        File.WriteAllText(PathOf("save.json"), """{"gems": 5, "note": "\ud800"}""");
        var report = PathOf("r.json");
        var recording = PathOf("run.jsonl");
        var (exit, output, error) = Run(new AppOptions { Frames = 10, Report = report, Record = recording });

        Assert.True(exit == 0, output + error);
        Assert.Contains("\"note\"", output + error);
        Assert.DoesNotContain("Saving failed", output + error);
        var saved = JsonNode.Parse(File.ReadAllText(PathOf("save.json")))!;
        Assert.Equal(42, (int)saved["gems"]!);
        // The value is kept under a new key as its JSON source, quotes and escape included, which
        // makes a plain string of eight characters that can be written.
        Assert.Equal("\"\\ud800\"", (string?)saved["note.damaged"]);
        // The report carries the save's values too, so it must survive the damaged one and show
        // the new gems.
        Assert.Equal(42, (int)JsonNode.Parse(File.ReadAllText(report))!["save"]!["gems"]!);
        Assert.True(File.Exists(recording));
    }

    // A file of 3 GB that takes no room: the reads must not take it in whole.
    void Sparse(string name, long bytes = 3L << 30)
    {
        using var f = new FileStream(PathOf(name), FileMode.Create);
        // Only the length is set and no data is written. 3L << 30 is 3,221,225,472 bytes; without
        // the L the shift would overflow an int.
        f.SetLength(bytes);
    }

    [Fact]
    public void A_save_far_too_large_is_moved_aside_in_one_line_and_the_backup_is_used_on_this_and_every_later_start()
    {
        Sparse("save.json");
        File.WriteAllText(PathOf("save.json.bak"), """{"gems": 5}""");
        var (exit, output, error) = Run(new AppOptions { Frames = 3, Record = PathOf("run.jsonl") });

        Assert.True(exit == 0, output + error);
        // Both phrases must stand in the same line, and in no second one.
        Assert.Single((output + error).Split('\n'), l => l.Contains("far larger than any such file", StringComparison.Ordinal) && l.Contains("moved to", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "save.json.broken-*"));
        // The run's own save took the place of the file that was moved away.
        Assert.Equal(42, (int)JsonNode.Parse(File.ReadAllText(PathOf("save.json")))!["gems"]!);
        // The recording's header did not take the big file in either, and the next start is a plain one.
        Assert.True(new FileInfo(PathOf("run.jsonl")).Length < 1 << 20);
        // By now save.json is an ordinary file, so this start must not report an error.
        var again = Run(new AppOptions { Frames = 3 });
        Assert.True(again.exit == 0 && !again.output.Contains("ERROR", StringComparison.Ordinal), again.output + again.error);
    }

    [Fact]
    public void A_settings_file_far_too_large_stops_the_start_in_one_line_naming_it()
    {
        Sparse("settings.json");
        var (exit, _, error) = Run(new AppOptions { Frames = 3 });
        Assert.Equal(GameRunner.ExitBadStart, exit);
        // Looks only at lines with the program's prefix, so other text on the error stream does
        // not count.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("card-runner:", StringComparison.Ordinal));
        Assert.Contains(PathOf("settings.json"), line);
        Assert.Contains("far larger", line);
    }

    // Each row: what stands where settings.json belongs, what the start says of it. A folder taken for no file would
    // lose the player's choices at every start, each change with an error line.
    [Theory]
    [InlineData("a folder", "a folder stands where this settings file belongs; the game will not start until it is moved away")]
    [InlineData("3 GB", "cannot be read (it is 3 GB, far larger than any such file the game writes (at most 64 MB is read))")]
    public void What_cannot_be_a_settings_file_stops_the_start_in_one_line_in_every_reader_and_is_left_as_it_is(string what, string message)
    {
        // Creates a folder named settings.json with another inside it; the inner one shows
        // afterwards that nothing was emptied or replaced.
        if (what == "a folder") Directory.CreateDirectory(PathOf("settings.json/inside"));
        else Sparse("settings.json");
        var (exit, _, error) = Run(new AppOptions { Frames = 3 });
        Assert.Equal(GameRunner.ExitBadStart, exit);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("card-runner:", StringComparison.Ordinal));
        // The whole line is compared, so any change to the wording or the size limit in the
        // message has to be made here as well.
        Assert.Equal($"card-runner: {PathOf("settings.json")}: {message}", line);
        Assert.True(what == "a folder" ? Directory.Exists(PathOf("settings.json/inside")) : new FileInfo(PathOf("settings.json")).Length == 3L << 30);
        // The build settings' readers say the same on their own.
        Assert.Equal($"{PathOf("settings.json")}: {message}", Assert.Throws<GameStartException>(() => AdSettings.Load(null, _dir)).Message);
        // Called directly, the loaders throw, and the message is the same text without the
        // "card-runner: " prefix of the start's line.
        Assert.Equal($"{PathOf("settings.json")}: {message}", Assert.Throws<GameStartException>(() => ReviewSettings.Load(null, _dir)).Message);
    }

    [Fact]
    public void A_consent_file_far_too_large_is_a_damaged_one()
    {
        Sparse("consent.json");
        var log = new GameLog();
        var world = new World(new MemorySaveStore(log), log, 1);
        var form = ConsentForm.Install(world, new ConsentFormOptions { FilePath = PathOf("consent.json") });
        // No answer is taken from the file, and Install does not throw: consent that cannot be
        // read costs one error line, where such a settings file stops the start.
        Assert.Null(form.Answer);
        Assert.Contains("far larger", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_recording_far_too_large_is_refused_in_one_line()
    {
        Sparse("big.jsonl");
        // The run gets a data folder of its own, apart from the one that holds the recording.
        var (exit, _, error) = Run(new AppOptions { Replay = PathOf("big.jsonl"), DataDir = PathOf("replay") });
        Assert.Equal(GameRunner.ExitBadStart, exit);
        Assert.Contains("far larger", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_settings_key_written_twice_keeps_the_last_value_with_an_error_line_as_the_save_does()
    {
        // The second player section replaces the first as a whole, so sound is true, and within it
        // the later volume, 0.25, wins. That makes two doubled keys and two error lines: player
        // and player.volume.
        File.WriteAllText(PathOf("settings.json"), """{"player": {"sound": false}, "player": {"sound": true, "volume": 0.5, "volume": 0.25}}""");
        var log = new GameLog();
        var settings = GameSettings.Load(PathOf("settings.json"), log);
        Assert.True(settings.sound);
        Assert.Equal(0.25f, settings.volume);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("\"player\" more than once", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("\"player.volume\" more than once", StringComparison.Ordinal));
        // Doubled keys are reported but do not stop a whole run from starting.
        var (exit, output, error) = Run(new AppOptions { Frames = 3 });
        Assert.True(exit == 0, output + error);
    }

    [Fact]
    public void Every_reader_of_settings_takes_the_last_of_a_section_or_key_written_twice_as_its_error_line_says()
    {
        // The earlier values are wrong ones: only the last is read.
        File.WriteAllText(PathOf("settings.json"), """
            {"player": {"volume": "loud", "volume": 0.5},
             "ads": {"bannerAdUnitId": 5}, "ads": {"bannerAdUnitId": "first", "bannerAdUnitId": "last"},
             "review": {"REVIEW_URL": "javascript:x"}, "review": {"REVIEW_URL": "https://store.example/last"}}
            """);
        var log = new GameLog();
        // All three loaders share this log, and the first must report the doubled keys of every
        // section, the other two adding nothing. Four lines result: REVIEW_URL stands once in each
        // review section, so only the section is doubled there. Split on quotes, element 1 is the
        // key named in the line.
        Assert.Equal(0.5f, GameSettings.Load(PathOf("settings.json"), log).volume);
        Assert.Equal("last", AdSettings.Load(null, _dir, log).bannerAdUnitId);
        Assert.Equal("https://store.example/last", ReviewSettings.Load(null, _dir, log).REVIEW_URL);
        // Said once, by the read of the player's settings that every start begins with.
        Assert.Equal(
            ["player.volume", "ads", "ads.bannerAdUnitId", "review"],
            log.Errors.Select(e => e.Split('"')[1]));
        Assert.All(log.Errors, e => Assert.Contains($"Settings file {PathOf("settings.json")} holds the key", e, StringComparison.Ordinal));

        // The build's own files the same way, each named in its line.
        var data = Directory.CreateDirectory(PathOf("assets/data")).FullName;
        File.WriteAllText(Path.Combine(data, "ads.json"), """{"bannerAdUnitId": 5, "bannerAdUnitId": "shipped"}""");
        File.WriteAllText(Path.Combine(data, "review.json"), """{"REVIEW_URL": 5, "REVIEW_URL": "https://store.example/shipped"}""");
        // A separate log, so that the lines about settings.json do not mix with these.
        var assets = new GameLog();
        // With null for the data folder the player's settings file is left out, and "shipped" can
        // only come from the assets.
        Assert.Equal("shipped", AdSettings.Load(PathOf("assets"), null, assets).bannerAdUnitId);
        Assert.Equal("https://store.example/shipped", ReviewSettings.Load(PathOf("assets"), null, assets).REVIEW_URL);
        Assert.Equal(
            [$"Settings file {Path.Combine(data, "ads.json")} holds the key \"bannerAdUnitId\" more than once; the last value is used",
             $"Settings file {Path.Combine(data, "review.json")} holds the key \"REVIEW_URL\" more than once; the last value is used"],
            assets.Errors);

        // And the files the game ships hold none.
        var shipped = new GameLog();
        // Reads the ads and review files of the game's real assets, so a key doubled there by
        // mistake fails this test.
        AdSettings.Load(AssetPaths.Root, null, shipped);
        ReviewSettings.Load(AssetPaths.Root, null, shipped);
        Assert.Empty(shipped.Errors);
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_beside_settings_and_consent_are_removed_at_start()
    {
        // The text breaks off in the middle, as a write cut short leaves it. The start must remove
        // these files without taking them for settings or consent.
        File.WriteAllText(PathOf("settings.json.tmp"), "{\"player\": {\"sou");
        File.WriteAllText(PathOf("consent.json.tmp"), "{\"answer\":\"Con");
        // This name goes on after .tmp, so a cleanup that matched only the plain ending would miss
        // it; the pattern in the last check covers both forms.
        File.WriteAllText(PathOf("consent.json.tmp-4242"), "");
        var (exit, output, error) = Run(new AppOptions { Frames = 3 });
        Assert.True(exit == 0, output + error);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*"));
    }

    [Theory]
    [InlineData("""{"review": {"REVIEW_URL": "https://x.example/\ud800"}}""")]
    [InlineData("""{"ads": {"\udc00": "x"}}""")]
    public void A_text_in_settings_that_is_no_text_stops_the_start_in_one_line_naming_the_file(string json)
    {
        // One row has a lone surrogate half in a value, the other in a key. In the save such a
        // value is set aside and the run goes on, but in settings it stops the start.
        File.WriteAllText(PathOf("settings.json"), json);
        var (exit, _, error) = Run(new AppOptions { Frames = 3 });
        Assert.Equal(GameRunner.ExitBadStart, exit);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("card-runner:", StringComparison.Ordinal));
        Assert.Contains(PathOf("settings.json"), line);
        Assert.Contains("that is not valid", line);
    }
}
