using System.Diagnostics;
using System.Text.Json.Nodes;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>
/// A throwaway run of the game, headless and autoplayed from a copy of the player's progress, on a thread of its own
/// while the first scene shows its loading overlay. Each code path of a stage is slow the first time it runs: the
/// runtime binds its calls, loads its types and compiles the generic code precompiled images cannot hold. That cost
/// (0.5-2 ms a time: the consent answer, the opening ad's taps and close, the first gem, the first jump pad) is paid
/// here instead of in the player's frames. The run has its own world on a memory store and writes no file: no
/// save, no consent answer, no analytics, no log.
/// </summary>
internal sealed class Rehearsal
{
    /// <summary>Frames the run goes through: the first stage, its result and card pack, and the next stage's load.</summary>
    public const int DefaultFrames = 4000;

    readonly Thread _thread;
    readonly JsonObject _progress;
    readonly GameOptions _options;
    readonly int _frames;
    readonly Stopwatch _watch = new();

    Rehearsal(JsonObject progress, GameOptions player, int frames)
    {
        _progress = progress;
        _frames = frames;
        // The player's choices that shape the stage; nobody is there to answer, and its time is the game's clock.
        _options = player with
        {
            Autoplay = true,
            Headless = true,
            Drawn = false,
            Mute = true,
            FrameSyncedServices = true,
            Ads = "fill",
        };
        _thread = new Thread(Run) { IsBackground = true, Name = "rehearsal" };
    }

    /// <summary>Frames the run went through (less than asked when the game quit or failed).</summary>
    public int FramesRun { get; private set; }
    /// <summary>What stopped it early, if something did.</summary>
    public string? Failure { get; private set; }
    /// <summary>The run's own progress when it stopped (tests look at how far it played).</summary>
    public JsonObject? ProgressAfter { get; private set; }
    public bool Done => !_thread.IsAlive;
    public double Seconds => _watch.Elapsed.TotalSeconds;

    /// <summary>Starts the run on its thread.</summary>
    public static Rehearsal Start(JsonObject progress, GameOptions player, int frames = DefaultFrames)
    {
        var r = new Rehearsal(progress, player, frames);
        r._thread.Start();
        return r;
    }

    /// <summary>Runs it on the calling thread (tests).</summary>
    internal static Rehearsal RunHere(JsonObject progress, GameOptions player, int frames)
    {
        var r = new Rehearsal(progress, player, frames);
        r.Run();
        return r;
    }

    void Run()
    {
        _watch.Start();
        try
        {
            var log = new GameLog();
            var world = new World(new MemorySaveStore(_progress, log), log, _options.Seed);
            GameSettings.Install(world, new GameSettings { mutedForRun = true });
            // Installed before the game's own services would be, with nowhere to write to.
            ConsentForm.Install(world, new ConsentFormOptions { AutoAnswer = ConsentFormAnswer.Declined });
            Analytics.Install(world, new AnalyticsOptions());
            new HeadlessFrameHost().Attach(world);
            GameScenes.RegisterAll(world, _options);
            GameScenes.Start(world);
            int frame = 0;
            for (; frame < _frames && !world.QuitRequested; frame++) world.Frame(HeadlessFrameHost.FrameSeconds);
            FramesRun = frame;
            world.Quit();
            ProgressAfter = ((MemorySaveStore)world.Save).ToJson();
        }
        catch (Exception e)
        {
            // A rehearsal that fails leaves only the first uses of the player's run slower.
            Failure = $"{e.GetType().Name}: {e.Message}";
        }
        _watch.Stop();
    }
}
