using System.Diagnostics;
using System.Text.Json.Nodes;
using CardRunner.Game;
using CardRunner.Platform;
using CardRunner.Platform.Ads;
using CardRunner.Platform.Raylib;

namespace CardRunner.App;

/// <summary>One run of the game: composes the world, picks the host, runs the frames, records them, reports.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitUnexpected = 1;
    /// <summary>
    /// Covers a refused replay, a data folder in use and bad input data. A run that ends with this
    /// code writes no recording, even with --record.
    /// </summary>
    public const int ExitBadStart = 2;
    public const int ExitInvariant = 3;
    /// <summary>
    /// Set when a frame differs during playback, or by the final verdict, which then replaces the
    /// code the run had.
    /// </summary>
    public const int ExitReplayDiffers = 4;

    /// <summary>
    /// False in the native (AOT) build: nothing is compiled or bound at run time there, so the start's warm-up and
    /// rehearsal have nothing left to do. Not <c>RuntimeFeature.IsDynamicCodeSupported</c>: the JIT build turns that off
    /// too (no emitted code, see the project file), and still compiles each method when it is first called.
    /// </summary>
    internal static bool CompilesAtRunTime => !(AppContext.TryGetSwitch("CardRunner.NativeBuild", out bool native) && native);

    /// <summary>Runs the game; <paramref name="scenes"/> replaces the game's own scenes (tests, the render probe).</summary>
    public static int Run(AppOptions options, TextWriter output, TextWriter error, Action<World>? scenes = null)
    {
        var run = new Session(options, output, error, scenes);
        if (run.PrepareReplay() is int refused) return refused;
        return run.Go();
    }

    /// <summary>The state of one run, shared by its start-up, its frames and its shutdown.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Shutdown, on every way out of Go, disposes the host and the recorder")]
    sealed class Session(AppOptions options, TextWriter output, TextWriter error, Action<World>? scenes)
    {
        AppOptions options = options;
        RunRecording? recording;
        string? replayFolder;
        bool scratchFolder;
        string? content;

        GameLog log = null!;
        ConsoleLogSink console = null!;
        readonly List<IDisposable> disposables = [];
        readonly List<System.Runtime.InteropServices.PosixSignalRegistration> signals = [];
        ConsoleCancelEventHandler? onCancel;
        World? world;
        FileSaveStore? store;
        GameSettings? settings;
        GameOptions? gameOptions;
        IFrameHost? host;
        RunRecorder? recorder;
        Replayer? replayer;
        FrameSyncDispatcher? sync;
        InvariantChecker? checker;
        MonkeyPlayer? monkey;
        Rehearsal? rehearsal;
        InvariantBreak? broken;
        string? dataFolder;
        string? recordingWritten;
        string? crash;
        readonly FrameStats stats = new();
        readonly FrameChart? chart = options.FrameChart != null ? new FrameChart() : null;
        int exit = ExitOk;
        bool stop;
        bool rehearse;
        int frameLimit;
        double dt;
        int runSeed;

        /// <summary>With --replay: checks the recording and lays its files into the replay's folder; the exit code when it cannot.</summary>
        public int? PrepareReplay()
        {
            if (options.Replay == null) return null;
            try { recording = RunRecording.Load(options.Replay); }
            catch (FormatException e)
            {
                error.WriteLine($"card-runner: {e.Message}");
                return ExitBadStart;
            }
            // Read once: the recording's header below takes the same digest.
            content = Recordings.ContentVersion();
            var mismatch = Recordings.Mismatch(recording, options, content);
            if (mismatch != null)
            {
                error.WriteLine($"card-runner: {mismatch}");
                return ExitBadStart;
            }
            scratchFolder = options.DataDir == null;
            if (scratchFolder) ReplayScratch.RemoveStale();
            replayFolder = options.DataDir ?? ReplayScratch.NewFolder();
            if (options.DataDir != null && Recordings.StartFiles.Any(f => File.Exists(Path.Combine(replayFolder, f))))
            {
                error.WriteLine($"card-runner: --replay lays the recording's save into {replayFolder}, which already holds one; give an empty folder");
                return ExitBadStart;
            }
            try { Recordings.LayStartFiles(recording, replayFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"card-runner: the replay's data folder {replayFolder} cannot be used: {e.Message}");
                if (scratchFolder) ReplayScratch.Remove(replayFolder);
                return ExitBadStart;
            }
            options = Recordings.Apply(recording, options, replayFolder);
            return null;
        }

        /// <summary>Starts, runs and shuts down; every way out goes through the shutdown.</summary>
        public int Go()
        {
            log = new GameLog();
            console = new ConsoleLogSink(output, error);
            log.AddSink(console);
            ListenForStop();
            try
            {
                Start();
                RunFrames();
                Stop();
            }
            catch (Exception e) when (e is Storage.FolderInUseException or Storage.FolderNotUsableException)
            {
                // One line and nothing else: the running game's files are not touched.
                exit = ExitBadStart;
                error.WriteLine($"card-runner: {e.Message}");
            }
            catch (Exception e) when (IsStartError(e))
            {
                exit = ExitBadStart;
                // In the log file and the report's count, but on standard error once: as the line below.
                console.ErrorsSaidElsewhere = true;
                log.Error(e.Message);
                console.ErrorsSaidElsewhere = false;
                error.WriteLine($"card-runner: {e.Message}");
            }
            catch (WindowUnavailableException e)
            {
                exit = ExitUnexpected;
                // What to do first, then the stack that exit 1 promises.
                log.Error($"{e.Message}{Environment.NewLine}{e}");
            }
            catch (Exception e) { Crashed(e); }
            finally { Shutdown(); }
            return exit;
        }

        void ListenForStop()
        {
            onCancel = (_, e) => { e.Cancel = true; stop = true; };
            Console.CancelKeyPress += onCancel;
            // Asked to end (SIGTERM, a closed terminal): the run stops after its frame and goes out the normal way, so
            // the save is written and a replay's scratch folder removed. A second signal ends it at once.
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            {
                try { signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, ctx => { ctx.Cancel = !stop; stop = true; })); }
                catch (PlatformNotSupportedException) { }
            }
        }

        /// <summary>Data folder, save, settings, world, host, recorder, services and scenes, in that order.</summary>
        void Start()
        {
            // Chosen here once; the store, the log file, the recording's header and the game's services all take this one.
            string folder = DataFolder.Choose(options.DataDir);
            int seed = options.Seed ?? Environment.TickCount & 0x7fffffff;
            runSeed = seed;
            // The data folder's files as they are before the run touches them: a replay starts from the same ones.
            var header = Recordings.Header(options, seed, content ?? Recordings.ContentVersion(), folder);
            store = Storage.Open(folder, log, disposables);
            dataFolder = folder;
            settings = Storage.LoadSettings(folder, log);
            settings.mutedForRun = options.Mute;
            world = new World(store, log, seed);
            GameSettings.Install(world, settings);
            log.Info($"Card Runner starting (seed {seed}{(options.Headless ? ", headless" : "")}{(recording != null ? ", replaying " + recording.Path : "")})");

            // The game's data is read while the window opens.
            var game = gameOptions = ToGameOptions(options, seed, recording, folder);
            var preloaded = scenes == null ? GameScenes.Preload(game, log) : null;
            if (options.Headless)
            {
                host = new HeadlessFrameHost();
                if (options.Screenshot != null)
                    error.WriteLine("card-runner: screenshots need the window; --screenshot is ignored with --headless");
            }
            else using (log.HostScope()) host = new WindowFrameHost(options, log, settings);

            // Everything the run takes from outside is recorded from here on: a crash or a broken invariant can be replayed.
            var rec = recorder = new RunRecorder(log, header);
            world.Input.Listener = rec;
            if (recording != null)
            {
                replayer = new Replayer(recording, rec);
                world.Input.FeedLocked = true;
            }
            else Recordings.Stream(rec, folder, log);
            using (log.HostScope()) host.Attach(world);
            world.Services = new RecordedServices(world.Services, log, rec, replayer);

            AdsSetup.Install(world, game);
            if (scenes != null) scenes(world);
            else GameScenes.RegisterAll(world, game, preloaded);
            var reach = Reachability.For(world);
            if (replayer != null) replayer.FollowNetwork(world, reach);
            else
            {
                rec.Network((int)reach.LastAnswer);
                reach.Changed += v => rec.Network((int)v);
            }
            if (scenes == null)
            {
                GameScenes.Start(world);
                if (CompilesAtRunTime) Warmup.Start();
            }
            sync = AdNetwork.For(world).Dispatcher as FrameSyncDispatcher;
            if (replayer != null) replayer.Dispatcher = sync;
            monkey = options.Monkey && replayer == null ? new MonkeyPlayer(seed) : null;
            if (options.Monkey) checker = new InvariantChecker(log);
            frameLimit = Math.Min(options.Frames ?? int.MaxValue, recording?.FrameCount ?? int.MaxValue);
            rehearse = CompilesAtRunTime && host is WindowFrameHost && scenes == null && replayer == null && monkey == null;
        }

        /// <summary>The frames, until the player, a signal, the frame limit, a replay that differs or a broken rule ends them.</summary>
        void RunFrames()
        {
            var (world, host, recorder) = (this.world!, this.host!, this.recorder!);
            var watch = new Stopwatch();
            int loads = world.Scenes.LoadsDone;
            bool startGarbageGone = false;
            double loadSeconds = -1;
            var young = new YoungGeneration();
            // The frames write their log lines on a thread of their own (errors still at once); all are out when they stop.
            log.WriteBehind = true;
            while (!stop && !world.QuitRequested)
            {
                if (host.CloseRequested) break;
                using (log.HostScope()) host.BeforeFrame(world);
                monkey?.Feed(world);
                dt = host.NextDelta();
                if (replayer != null) dt = replayer.BeforeFrame(world, world.Time.frameCount + 1);
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                world.Frame(dt);
                double work = watch.Elapsed.TotalSeconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                double draw = host.LastDrawSeconds;
                // A load happens at the end of a frame; the new scene's first frame (its objects starting) belongs to it.
                if (loadSeconds >= 0)
                {
                    chart?.MarkLoad(world.Scenes.ActiveSceneName);
                    stats.AddSceneLoad(loadSeconds + Math.Max(0, work - draw));
                    loadSeconds = -1;
                }
                if (world.Scenes.LoadsDone != loads)
                {
                    loads = world.Scenes.LoadsDone;
                    loadSeconds = world.Scenes.LastLoadSeconds;
                }
                stats.Add(work, draw, alloc, host.LastDrawCalls, world.Scenes.ActiveSceneName);
                chart?.Add(work * 1000.0);
                recorder.CompleteFrame(dt, sync?.LastHandOver);
                if (replayer?.AfterFrame(world, world.Time.frameCount) is { } differs)
                {
                    exit = ExitReplayDiffers;
                    log.Flush();
                    error.WriteLine($"card-runner: {differs}");
                    break;
                }
                if (checker?.Check(world) is { } b)
                {
                    broken = b;
                    exit = ExitInvariant;
                    break;
                }
                // Stopped time with an ad up, or on the player's own pause panel, is not a stuck game.
                bool stopped = world.Time.timeScale == 0f;
                bool explained = stopped && (AdNetwork.IsShowing(world)
                    || world.FindObjectOfType<PauseMenu>() is { IsOpen: true });
                stats.AddTimeScale(world.Time.timeScale, explained, dt);
                if (stats.Frames >= frameLimit) break;
                if (frameLimit != int.MaxValue && stats.Frames == frameLimit / 5) stats.TakeResidentAtAFifth();
                // Once the first frame is up, so the start does not wait on it; only a run a player watches needs it.
                if (stats.Frames == 1 && rehearse) rehearsal = Rehearsal.Start(store!.ToJson(), gameOptions!);
                // What the start left (and the rehearsal, where there is one) is given back under the first full-screen ad
                // after it, where a pause is not seen. Without it, a run kept the start's garbage: no collection came later.
                if ((rehearse ? rehearsal is { Done: true } : host is WindowFrameHost) && !startGarbageGone && AdNetwork.IsShowing(world))
                {
                    startGarbageGone = true;
                    int gen0 = GC.CollectionCount(0);
                    NativeHeap.GiveBackStartGarbage();
                    stats.AddInduced(GC.CollectionCount(0) - gen0);
                }
                young.AfterFrame();
                // The lines the frame logged go out while it waits for its time.
                log.WakeWriter();
                using (log.HostScope()) host.AfterFrame(world, work);
            }
            log.WriteBehind = false;
        }

        /// <summary>The frames ended the normal way: the world quits and the settings are kept.</summary>
        void Stop()
        {
            var (world, host) = (this.world!, this.host!);
            stats.SmallestText = host.SmallestText;
            world.Quit();
            host.Leaving(world);
            settings!.SaveIfChanged();
            log.Info($"Card Runner stopped after {stats.Frames} frames in {world.Scenes.ActiveSceneName}");
            if (options.Screenshot != null && host is WindowFrameHost wh && !wh.ScreenshotWritten && stats.Frames < options.ScreenshotFrame)
                error.WriteLine($"card-runner: the run ended after {stats.Frames} frames, before frame {options.ScreenshotFrame} of --screenshot");
        }

        void Crashed(Exception e)
        {
            exit = ExitUnexpected;
            crash = $"{e.GetType().Name}: {e.Message}";
            // The frame that failed is part of the recording, so its replay fails at the same frame.
            if (recorder != null && world != null && world.Time.frameCount > recorder.Frames)
                recorder.CompleteFrame(dt, (AdNetwork.IsInstalled(world) ? AdNetwork.For(world).Dispatcher as FrameSyncDispatcher : null)?.LastHandOver);
            if (replayer == null && recorder != null && dataFolder != null)
            {
                var path = Path.Combine(dataFolder, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.replay.jsonl");
                recordingWritten = WriteRecording(recorder, path, End(world, recorder, exit, null, crash), log) ? path : null;
            }
            log.Error(recordingWritten != null
                ? $"Unexpected error: {e}{Environment.NewLine}The run is saved for a replay: --replay {recordingWritten}"
                : $"Unexpected error: {e}");
        }

        /// <summary>Every way out: the recording, the verdict, the save, the chart and report, then the files let go.</summary>
        void Shutdown()
        {
            log.WriteBehind = false;
            Console.CancelKeyPress -= onCancel;
            foreach (var r in signals) r.Dispose();
            KeepRecording();
            if (broken != null)
            {
                log.Error($"Invariant \"{broken.Name}\" broken at frame {broken.Frame}: {broken.Detail}");
                error.WriteLine($"card-runner: invariant \"{broken.Name}\" broken at frame {broken.Frame}: {broken.Detail}" +
                                (recordingWritten != null && replayer == null ? $" (recording: {recordingWritten})" : ""));
            }
            if (replayer != null && world != null && exit != ExitReplayDiffers)
            {
                var verdict = replayer.Verdict(world, stats.Frames, exit, broken, crash, options.Frames);
                if (verdict.differs) exit = ExitReplayDiffers;
                (verdict.differs ? error : output).WriteLine($"card-runner: {verdict.message}");
            }
            if (store != null && !store.Close()) error.WriteLine($"card-runner: progress could not be written to {store.FilePath}; see the log");
            if (chart != null && options.FrameChart != null)
                chart.Write(options.FrameChart, $"Card Runner: {chart.Frames} frames{(options.Headless ? ", headless" : "")}, frame work (input, update, drawing)", log);
            if (options.Report != null && world != null) WriteReport(options.Report, world);
            host?.Dispose();
            // Disposing the log file on a full disk may throw; the exit code must still be this run's.
            foreach (var d in disposables)
            {
                try { d.Dispose(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine($"card-runner: {e.Message}"); }
            }
            if (scratchFolder && replayFolder != null) ReplayScratch.Remove(replayFolder);
        }

        void KeepRecording()
        {
            if (recorder != null && world != null && replayer == null && exit != ExitBadStart)
            {
                string? path = options.Record;
                // A soak run that broke a rule keeps its recording beside the log.
                if (path == null && broken != null && dataFolder != null)
                    path = Path.Combine(dataFolder, $"monkey-seed{runSeed}-frame{broken.Frame}.replay.jsonl");
                if (path != null && path != recordingWritten && WriteRecording(recorder, path, End(world, recorder, exit, broken, crash), log))
                    recordingWritten = path;
            }
            // Ended with no recording wanted: the one streamed as the run went is not kept, unless the run failed and its
            // crash recording could not be written: then it is all there is.
            if (exit == ExitUnexpected) recorder?.Dispose();
            else recorder?.Discard();
        }

        void WriteReport(string path, World world)
        {
            var report = RunReport.Build(world, stats, exit);
            if (rehearsal != null)
                report["rehearsal"] = new JsonObject { ["done"] = rehearsal.Done, ["frames"] = rehearsal.FramesRun, ["seconds"] = Math.Round(rehearsal.Seconds, 3), ["failure"] = rehearsal.Failure };
            if (broken != null)
                report["invariant"] = new JsonObject { ["name"] = broken.Name, ["frame"] = broken.Frame, ["detail"] = broken.Detail, ["recording"] = recordingWritten };
            if (recordingWritten != null) report["recording"] = recordingWritten;
            if (monkey != null) report["monkey"] = new JsonObject { ["actions"] = monkey.Actions, ["button_presses"] = monkey.ButtonPresses, ["scene_loads"] = new JsonObject(monkey.SceneLoads.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))) };
            RunReport.Write(path, report, log);
        }
    }

    /// <summary>The closing line of a recording: how far the run got and where it stood.</summary>
    static JsonObject End(World? world, RunRecorder recorder, int exit, InvariantBreak? broken, string? crash)
    {
        // The save is included only when the world's store is a JsonSaveStore; otherwise the entry
        // is null.
        var end = new JsonObject
        {
            ["frames"] = world?.Time.frameCount ?? recorder.Frames,
            ["exit"] = exit,
            ["scene"] = world?.Scenes.ActiveSceneName,
            ["save"] = world?.Save is JsonSaveStore s ? s.ToJson() : null,
        };
        if (broken != null) end["invariant"] = new JsonObject { ["name"] = broken.Name, ["frame"] = broken.Frame };
        if (crash != null) end["crash"] = crash;
        return end;
    }

    static bool WriteRecording(RunRecorder recorder, string path, JsonObject end, GameLog log)
    {
        try
        {
            recorder.WriteFile(path, end);
            log.Info($"Recording written: {path}");
            return true;
        }
        // Written on the way out: nothing it meets may end the exit.
        catch (Exception e)
        {
            log.Error($"The recording could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Start-up failures that name what is wrong (content data, settings, save folder): exit code 2, no stack.</summary>
    static bool IsStartError(Exception e) => e is BadInputException;

    static GameOptions ToGameOptions(AppOptions o, int seed, RunRecording? recording, string dataFolder)
    {
        bool headless = recording != null ? Recordings.RecordedHeadless(recording) : o.Headless;
        return new GameOptions
        {
            Ads = o.Ads,
            Offline = o.Offline,
            Mute = o.Mute,
            Autoplay = o.Autoplay,
            Headless = headless,
            Drawn = !headless,
            Seed = seed,
            // Chosen once at start-up: the game takes this folder as it stands.
            DataDir = dataFolder,
            FrameSyncedServices = true,
            ServicesOnGameClock = Environment.GetEnvironmentVariable(SteppedClock.ServicesEnvironmentVariable) == "game",
        };
    }
}
