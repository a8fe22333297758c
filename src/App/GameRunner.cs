using System.Diagnostics;
using CardRunner.Game;
using CardRunner.Platform;
using CardRunner.Platform.Ads;
using CardRunner.Platform.Raylib;

namespace CardRunner.App;

/// <summary>One run of the game: composes the world, picks the host, runs the frames, reports.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitUnexpected = 1;
    public const int ExitBadStart = 2;

    /// <summary>Runs the game; <paramref name="scenes"/> replaces the game's own scenes (tests, the render probe).</summary>
    public static int Run(AppOptions options, TextWriter output, TextWriter error, Action<World>? scenes = null)
    {
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink(output, error));
        var disposables = new List<IDisposable>();
        World? world = null;
        FileSaveStore? store = null;
        IFrameHost? host = null;
        var stats = new FrameStats(options.Frames ?? 4096);
        int exit = ExitOk;
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            store = Storage.Open(options.DataDir, log, disposables, out var folder);
            var settings = Storage.LoadSettings(folder, log);
            settings.mutedForRun = options.Mute;
            int seed = options.Seed ?? Environment.TickCount & 0x7fffffff;
            world = new World(store, log, seed);
            GameSettings.Install(world, settings);
            log.Info($"Card Runner starting (seed {seed}{(options.Headless ? ", headless" : "")})");

            // The game's data is read while the window opens.
            var preloaded = scenes == null ? GameScenes.Preload(ToGameOptions(options, seed)) : null;
            if (options.Headless)
            {
                host = new HeadlessFrameHost();
                if (options.Screenshot != null)
                    error.WriteLine("card-runner: screenshots need the window; --screenshot is ignored with --headless");
            }
            else host = new WindowFrameHost(options, log, settings);
            host.Attach(world);

            if (scenes != null) scenes(world);
            else
            {
                GameScenes.RegisterAll(world, ToGameOptions(options, seed), preloaded);
                GameScenes.Start(world);
                Warmup.Start();
            }

            var watch = new Stopwatch();
            int loads = world.Scenes.LoadsDone;
            double loadSeconds = -1;
            while (!stop && !world.QuitRequested)
            {
                if (host.CloseRequested) break;
                host.BeforeFrame(world);
                double dt = host.NextDelta();
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                world.Frame(dt);
                double work = watch.Elapsed.TotalSeconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                double draw = host.LastDrawSeconds;
                // A load happens at the end of a frame; the new scene's first frame (its objects starting) belongs to it.
                if (loadSeconds >= 0)
                {
                    stats.AddSceneLoad(loadSeconds + Math.Max(0, work - draw));
                    loadSeconds = -1;
                }
                if (world.Scenes.LoadsDone != loads)
                {
                    loads = world.Scenes.LoadsDone;
                    loadSeconds = world.Scenes.LastLoadSeconds;
                }
                stats.Add(work, draw, alloc, host.LastDrawCalls, world.Scenes.ActiveSceneName);
                stats.AddTimeScale(world.Time.timeScale, AdNetwork.IsInstalled(world) && AdNetwork.For(world).CurrentAd != null, dt);
                if (options.Frames is { } n && stats.Frames >= n) break;
                host.AfterFrame(world, work);
            }
            world.Quit();
            host.Leaving(world);
            settings.SaveIfChanged();
            log.Info($"Card Runner stopped after {stats.Frames} frames in {world.Scenes.ActiveSceneName}");
            if (options.Screenshot != null && host is WindowFrameHost wh && !wh.ScreenshotWritten && stats.Frames < options.ScreenshotFrame)
                error.WriteLine($"card-runner: the run ended after {stats.Frames} frames, before frame {options.ScreenshotFrame} of --screenshot");
        }
        catch (Storage.FolderInUseException e)
        {
            // One line and nothing else: the running game's files are not touched.
            exit = ExitBadStart;
            error.WriteLine($"card-runner: {e.Message}");
        }
        catch (Exception e) when (IsStartError(e))
        {
            exit = ExitBadStart;
            log.Error(e.Message);
            error.WriteLine($"card-runner: {e.Message}");
        }
        catch (WindowUnavailableException e)
        {
            exit = ExitUnexpected;
            log.Error(e.Message);
        }
        catch (Exception e)
        {
            exit = ExitUnexpected;
            log.Error($"Unexpected error: {e}");
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            if (store != null && !store.Close()) error.WriteLine($"card-runner: progress could not be written to {store.FilePath}; see the log");
            if (options.Report != null && world != null) RunReport.Write(options.Report, RunReport.Build(world, stats, exit), log);
            host?.Dispose();
            // Disposing the log file on a full disk may throw; the exit code must still be this run's.
            foreach (var d in disposables)
            {
                try { d.Dispose(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine($"card-runner: {e.Message}"); }
            }
        }
        return exit;
    }

    /// <summary>Start-up failures that name what is wrong (content data, settings, save folder): exit code 2, no stack.</summary>
    static bool IsStartError(Exception e) => e is BadInputException;

    static GameOptions ToGameOptions(AppOptions o, int seed) => new()
    {
        Ads = o.Ads,
        Offline = o.Offline,
        Mute = o.Mute,
        Autoplay = o.Autoplay,
        Headless = o.Headless,
        Seed = seed,
        DataDir = o.DataDir,
    };
}
