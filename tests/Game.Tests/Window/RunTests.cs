/*
 * Each test hands GameRunner.Run its options and a callback that sets up the scenes, then reads
 * what the run left behind: exit code, captured output, report, save, log or chart. Run forces
 * headless mode and the test's own data folder, and OneScene wraps the common case of a single
 * scene. Small Behaviours act at fixed frame numbers, so expected counts and times follow from
 * those numbers. Where a test needs the world after the run, its callback keeps a reference to it.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Window;

/// <summary>Whole runs of the app without a window: the report, exit codes, frame counting.</summary>
public sealed class RunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cardrunner-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Saver stores a List&lt;Record&gt;, so its type information has to be registered before a run
    /// saves; a static constructor comes before the first test instance.
    /// </summary>
    static RunTests() => JsonSaveStore.AddTypes(RunTestsJson.Default);

    /// <summary>
    /// xunit builds a new instance for each test, so no test sees the save, log or lock of another.
    /// </summary>
    public RunTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be deleted is left behind rather than failing a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The values are fields, which System.Text.Json skips by default; IncludeFields on
    /// RunTestsJson brings them into the save.
    /// </summary>
    public sealed class Record { public int level; public string name = ""; }

    sealed class Saver : Behaviour
    {
        protected override void Update()
        {
            // Frames 3 and 5 lie well inside the shortest run that uses this class, which has 10
            // frames.
            if (Time.frameCount == 3) { Save.Save("StageNum", 4); Save.Save("CardDB", new List<Record> { new() { level = 2, name = "Ann" } }); }
            if (Time.frameCount == 5) Log.Error("something went wrong once");
        }
    }

    (int exit, string output, string error) Run(AppOptions options, Action<World> scenes)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Headless and DataDir are set last, on a copy, so they win over whatever the test passed
        // in.
        int exit = GameRunner.Run(options with { Headless = true, DataDir = _dir }, o, e, scenes);
        return (exit, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Gives a callback for Run that registers the recipe as TestScene and loads it at once; the
    /// recipe fills the world when the scene is built.
    /// </summary>
    static Action<World> OneScene(Action<World> recipe) => w =>
    {
        w.Scenes.Register("TestScene", recipe);
        w.Scenes.LoadScene("TestScene");
    };

    [Fact]
    public void Report_has_the_scene_frames_save_errors_timings_and_log_tail()
    {
        // The folder "out" does not exist yet, so the run has to create it to write the report.
        var path = Path.Combine(_dir, "out", "report.json");
        var (exit, _, _) = Run(new AppOptions { Frames = 200, Report = path, Seed = 7 },
            OneScene(w => new GameObject(w, "saver").AddComponent<Saver>()));

        Assert.Equal(0, exit);
        var report = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal("TestScene", (string?)report["scene"]);
        Assert.Equal(200, (int)report["frames"]!);
        Assert.Equal(4, (int)report["save"]!["StageNum"]!);
        Assert.Equal("Ann", (string?)report["save"]!["CardDB"]![0]!["name"]);
        Assert.Equal(2, (int)report["save"]!["CardDB"]![0]!["level"]!);
        // The single error is the one Saver logs at frame 5.
        Assert.Equal(1, (int)report["errors"]!);
        foreach (var key in new[] { "frame_ms", "update_ms" })
        {
            var m = report[key]!.AsObject();
            // Real timings differ from run to run, so just their sign and order are checked.
            Assert.True((double)m["median"]! >= 0 && (double)m["p99"]! >= (double)m["median"]!, $"{key}: {m}");
        }
        Assert.True((double)report["alloc_bytes_per_frame"]! >= 0);
        var tail = report["log_tail"]!.AsArray();
        Assert.InRange(tail.Count, 1, RunReport.LogTailLines);
        Assert.Contains(tail, l => ((string?)l)!.Contains("something went wrong once"));
    }

    sealed class GoOn : Behaviour
    {
        protected override void Update()
        {
            // The change at frame 50 of 120 leaves about 70 frames to Second; the range of 60 to
            // 80 checked below leaves room for the frames the change itself takes.
            if (Time.frameCount == 50) Scenes.LoadScene("Second");
        }
    }

    [Fact]
    public void Report_splits_frames_by_scene_and_has_the_drawing_load_and_collection_figures()
    {
        var path = Path.Combine(_dir, "report.json");
        var (exit, _, _) = Run(new AppOptions { Frames = 120, Report = path }, w =>
        {
            w.Scenes.Register("First", x => new GameObject(x, "go on").AddComponent<GoOn>());
            w.Scenes.Register("Second", x => new GameObject(x, "stay"));
            w.Scenes.LoadScene("First");
        });

        Assert.Equal(0, exit);
        var report = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var key in new[] { "draw_ms", "draw_calls" })
        {
            var m = report[key]!.AsObject();
            Assert.True((double)m["median"]! >= 0 && (double)m["p99"]! >= (double)m["median"]!, $"{key}: {m}");
        }
        // Without a window nothing is drawn.
        Assert.Equal(0, (double)report["draw_calls"]!["p99"]!);
        Assert.True((double)report["scene_load_ms"]! > 0, "two scene loads were timed as nothing");
        Assert.True((int)report["gc_gen0"]! >= 0);
        var scenes = report["scenes"]!.AsObject();
        // Sorting the names keeps the test independent of the order in which the report lists its
        // scenes.
        Assert.Equal(["First", "Second"], scenes.Select(kv => kv.Key).Order());
        // The sum shows that no frame is lost or counted for both scenes at the change.
        Assert.Equal(120, scenes.Sum(kv => (int)kv.Value!["frames"]!));
        Assert.InRange((int)scenes["Second"]!["frames"]!, 60, 80);
    }

    [Fact]
    public void Log_tail_keeps_only_the_last_fifty_lines()
    {
        var path = Path.Combine(_dir, "report.json");
        Run(new AppOptions { Frames = 100, Report = path },
            OneScene(w => new GameObject(w, "chatty").AddComponent<Chatty>()));
        var tail = JsonNode.Parse(File.ReadAllText(path))!["log_tail"]!.AsArray();
        // Chatty logs a line in every one of the 100 frames, more than the tail holds, so the
        // count must be exactly the limit.
        Assert.Equal(RunReport.LogTailLines, tail.Count);
        // The newest line stands last, and the runner's closing line comes after those of the
        // frames.
        Assert.Contains("stopped after 100 frames", (string?)tail[^1]);
    }

    sealed class Chatty : Behaviour
    {
        protected override void Update() => Log.Info($"frame {Time.frameCount}");
    }

    sealed class Boom : Behaviour
    {
        /// <summary>
        /// Thrown from a component rather than from the scenes callback, so the run is expected to
        /// survive it.
        /// </summary>
        protected override void Start() => throw new InvalidOperationException("caught by the world, logged");
    }

    [Fact]
    public void Start_errors_exit_with_2_and_print_the_message()
    {
        var path = Path.Combine(_dir, "report.json");
        // The callback throws before a scene exists, yet the report is still written and counts
        // the error.
        var (exit, _, error) = Run(new AppOptions { Frames = 10, Report = path },
            _ => throw new GameStartException("girls.json: entry 3 has 2 levels, needs 4"));
        Assert.Equal(2, exit);
        Assert.Contains("girls.json: entry 3 has 2 levels, needs 4", error);
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(path))!["errors"]!);
    }

    /// <summary>
    /// GameRunner cannot name this private class, so exit code 2 for it has to come from its base,
    /// BadInputException.
    /// </summary>
    sealed class FolderInUseException(string m) : BadInputException(m);

    /// <summary>
    /// The rows are plain names, and the test builds the matching exception itself; "save folder"
    /// falls to the default arm.
    /// </summary>
    public static TheoryData<string> BadInputKinds => new() { "content", "settings", "save folder" };

    [Theory]
    [MemberData(nameof(BadInputKinds))]
    public void Every_bad_input_error_is_a_start_error_printed_once(string kind)
    {
        Exception e = kind switch
        {
            "content" => new CardRunner.Game.Content.ContentException("maps.json: no track points"),
            "settings" => new GameStartException("maps.json: no track points"),
            _ => new FolderInUseException("maps.json: no track points"),
        };
        var (exit, _, error) = Run(new AppOptions { Frames = 10 }, _ => throw e);
        Assert.Equal(2, exit);
        Assert.Contains("maps.json: no track points", error);
        // Assert.Single fails on two matches as well as on none, which catches a message printed
        // by two handlers.
        Assert.Single(error.Split('\n'), l => l.Contains("maps.json: no track points"));
    }

    [Fact]
    public void Unexpected_errors_exit_with_1_and_log_the_stack()
    {
        // This type is not a BadInputException, so it counts as a fault in the program: exit code
        // 1, and a stack whose lines carry " at ".
        var (exit, _, error) = Run(new AppOptions { Frames = 10 }, _ => throw new InvalidOperationException("no such thing"));
        Assert.Equal(1, exit);
        Assert.Contains("Unexpected error: System.InvalidOperationException: no such thing", error);
        Assert.Contains(" at ", error);
    }

    [Fact]
    public void Errors_inside_frames_are_logged_and_the_run_goes_on()
    {
        var path = Path.Combine(_dir, "report.json");
        // Boom throws the same exception type that ends a run with 1 when it comes from the
        // callback; inside a component it costs neither the exit code nor any of the 30 frames.
        var (exit, _, _) = Run(new AppOptions { Frames = 30, Report = path }, OneScene(w => new GameObject(w, "boom").AddComponent<Boom>()));
        Assert.Equal(0, exit);
        Assert.Equal(30, (int)JsonNode.Parse(File.ReadAllText(path))!["frames"]!);
    }

    sealed class Quitter : Behaviour
    {
        /// <summary>
        /// Static because the test has no hold on the component; the test sets it to 0 before the
        /// run.
        /// </summary>
        public static int quitCalls;
        protected override void Update() { if (Time.frameCount == 12) World.Quit(); }
        protected override void OnApplicationQuit() => quitCalls++;
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_run_cleanly()
    {
        Quitter.quitCalls = 0;
        var path = Path.Combine(_dir, "report.json");
        // No frame limit is given, so the run ends through the quit, and the frame that asked for
        // it is still counted: 12.
        var (exit, _, _) = Run(new AppOptions { Report = path }, OneScene(w => new GameObject(w, "q").AddComponent<Quitter>()));
        Assert.Equal(0, exit);
        Assert.Equal(12, (int)JsonNode.Parse(File.ReadAllText(path))!["frames"]!);
        Assert.Equal(1, Quitter.quitCalls);
    }

    [Fact]
    public void Headless_frames_are_exactly_one_sixtieth_of_a_second()
    {
        World? seen = null;
        // The world is kept so that its clock can be read once the run is over.
        Run(new AppOptions { Frames = 120 }, w => seen = w);
        Assert.Equal(120, seen!.Time.frameCount);
        // 120 frames of 1/60 s make 2.0 s; nine decimals leave room for rounding in the sum but
        // not for real time leaking in.
        Assert.Equal(2.0, seen.Time.unscaledTime, 9);
    }

    [Fact]
    public void The_save_is_written_to_the_data_folder()
    {
        // Ten frames are enough, since Saver stores its values at frame 3.
        Run(new AppOptions { Frames = 10 }, OneScene(w => new GameObject(w, "saver").AddComponent<Saver>()));
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, FileSaveStore.FileName)))!;
        Assert.Equal(4, (int)save["StageNum"]!);
        Assert.True(File.Exists(Path.Combine(_dir, FileLogSink.FileName)));
    }

    [Fact]
    public void Headless_screenshot_says_it_needs_the_window()
    {
        var shot = Path.Combine(_dir, "s.png");
        // A screenshot that cannot be taken is reported but does not fail the run, so the exit
        // code stays 0.
        var (exit, _, error) = Run(new AppOptions { Frames = 5, Screenshot = shot }, _ => { });
        Assert.Equal(0, exit);
        Assert.Contains("screenshots need the window", error);
        Assert.False(File.Exists(shot));
    }

    sealed class EveryFrameSaver : Behaviour
    {
        protected override void Update()
        {
            // Each value differs from the one before, so the file shows which save of which frame
            // came last.
            for (int i = 0; i < 20; i++) Save.Save("gems", Time.frameCount * 100 + i);
        }
    }

    [Fact]
    public void Saves_of_a_frame_are_written_once_at_its_end()
    {
        World? seen = null;
        // OneScene returns a callback, which is called here by hand so that the world can be kept
        // first.
        Run(new AppOptions { Frames = 30 }, w => { seen = w; OneScene(x => new GameObject(x, "saver").AddComponent<EveryFrameSaver>())(w); });
        var store = Assert.IsType<FileSaveStore>(seen!.Save);
        // The run makes 30 * 20 = 600 saves; at most 30 writes means those of one frame went out
        // together.
        Assert.InRange(store.WriteCount, 1, 30);
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, FileSaveStore.FileName)))!;
        // Frame 30 with i = 19 gives 3019, so the last save of the last frame did reach the file.
        Assert.Equal(30 * 100 + 19, (int)save["gems"]!);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_in_one_line_and_exits_2()
    {
        // The test plays the running game by holding the folder's lock itself; it is released when
        // the method ends, before Dispose deletes the folder.
        using var running = DataFolderLock.TryAcquire(_dir);
        Assert.NotNull(running);
        // Written before the second run, so that a run which opened or cleared the log would be
        // noticed.
        File.WriteAllText(Path.Combine(_dir, FileLogSink.FileName), "the running game's log\n");
        bool built = false;
        var (exit, output, error) = Run(new AppOptions { Frames = 10 }, _ => built = true);
        Assert.Equal(2, exit);
        // The lock has to be checked before the scenes are set up, so the callback must not have
        // run.
        Assert.False(built);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running with the data folder", line);
        Assert.Contains(_dir, line);
        Assert.Equal("", output);
        // The running game's files are left alone.
        Assert.Equal("the running game's log\n", File.ReadAllText(Path.Combine(_dir, FileLogSink.FileName)));
    }

    [Fact]
    public void A_save_folder_in_the_way_stops_the_start_with_a_message_naming_it()
    {
        // A directory stands where the save file belongs, so the path cannot be opened as a file.
        Directory.CreateDirectory(Path.Combine(_dir, FileSaveStore.FileName));
        var (exit, _, error) = Run(new AppOptions { Frames = 10 }, _ => { });
        Assert.Equal(2, exit);
        Assert.Contains(Path.Combine(_dir, FileSaveStore.FileName), error);
    }

    sealed class Pauser : Behaviour
    {
        protected override void Update()
        {
            // Update goes on while the time scale is 0, which is how the later frames can set it
            // back to 1.
            if (Time.frameCount == 10) Time.timeScale = 0f;
            if (Time.frameCount == 70) Time.timeScale = 1f;
            if (Time.frameCount == 80) Time.timeScale = 0f;
            if (Time.frameCount == 90) Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Report_gives_the_longest_stretch_with_time_stopped()
    {
        var path = Path.Combine(_dir, "report.json");
        Run(new AppOptions { Frames = 120, Report = path }, OneScene(w => new GameObject(w, "pauser").AddComponent<Pauser>()));
        var report = JsonNode.Parse(File.ReadAllText(path))!;
        // Frames 10 to 70 are 60 frames, or 1.0 s. The second stop, frames 80 to 90, is shorter
        // and must not be added: the sum would be about 1.17.
        Assert.Equal(1.0, (double)report["time_scale_zero_s"]!, 2);
    }

    sealed class PanelPauser : Behaviour
    {
        public PauseMenu? menu;
        protected override void Update()
        {
            // The same frames as Pauser's first stop, so a pause panel counted as stuck time would
            // show up as 1.0 instead of 0.
            if (Time.frameCount == 10) menu!.Open();
            if (Time.frameCount == 70) menu!.Resume();
        }
    }

    [Fact]
    public void Time_stopped_on_the_pause_panel_is_not_reported_as_stuck()
    {
        var path = Path.Combine(_dir, "report.json");
        Run(new AppOptions { Frames = 120, Report = path }, OneScene(w =>
        {
            var menu = PausePanel.Build(w, cornerButton: false);
            // The menu is handed over while the component is being added, so Update finds it set
            // at frame 10.
            new GameObject(w, "pauser").AddComponent(new PanelPauser(), p => p.menu = menu);
        }));
        var report = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(0.0, (double)report["time_scale_zero_s"]!, 2);
    }

    [Fact]
    public void Frame_chart_draws_every_frame_against_the_frame_budget_with_each_scene_load_marked()
    {
        var chart = Path.Combine(_dir, "charts", "frames.svg");
        var (exit, output, _) = Run(new AppOptions { Frames = 90, FrameChart = chart }, w =>
        {
            w.Scenes.Register("First", _ => { });
            w.Scenes.Register("Second", _ => { });
            w.Scenes.LoadScene("First");
            int frames = 0;
            // Loads Second at the fortieth HandOver, in the middle of the run, so the chart has a
            // load to mark among its 90 frames.
            w.HandOver += () => { if (++frames == 40) w.Scenes.LoadScene("Second"); };
        });
        Assert.Equal(0, exit);
        Assert.Contains($"Frame chart written: {chart}", output);
        var svg = System.Xml.Linq.XDocument.Load(chart).Root!;
        System.Xml.Linq.XNamespace ns = "http://www.w3.org/2000/svg";
        // Gives null for an element without a class, so such elements simply match none of the
        // names below.
        string? Class(System.Xml.Linq.XElement e) => (string?)e.Attribute("class");
        // One point per frame while the frames fit the width, slowest and quickest alike.
        foreach (var line in svg.Elements(ns + "polyline"))
            Assert.Equal(90, ((string)line.Attribute("points")!).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
        // The order counts here: the slowest line comes first in the file, and in SVG later
        // elements are drawn over earlier ones.
        Assert.Equal(["slowest", "quickest"], svg.Elements(ns + "polyline").Select(Class));
        Assert.Single(svg.Elements(ns + "line"), l => Class(l) == "budget");
        // First is loaded before the frames begin and gets no mark; the change to Second does.
        Assert.Equal(["Second"], svg.Elements(ns + "text").Where(t => Class(t) == "load").Select(t => t.Value));
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<RunTests.Record>))]
internal sealed partial class RunTestsJson : JsonSerializerContext;
