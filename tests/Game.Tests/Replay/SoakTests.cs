/*
 * Lets the random player loose on small planted scenes and checks that a broken rule or an
 * escaping exception ends the run, leaves a recording behind and comes back at the same frame in a
 * replay. PlantedFault and CrashAt return setup actions that register a scene and load it at once;
 * ReplayRun passes them to the app. The recording does not bring the planted scene with it, so a
 * replay must be given the same action again.
 */
using System.Numerics;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Replay;

/// <summary>The random player finds a broken rule and a crash, and what it recorded brings them back at the same frame.</summary>
public sealed class SoakTests : IDisposable
{
    readonly ReplayRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>A scene of harmless buttons and one that breaks a rule of the game when pressed.</summary>
    static Action<World> PlantedFault(string fault) => w =>
    {
        w.Scenes.Register("Planted", world =>
        {
            var canvas = UIFactory.Canvas(world, "PlantedCanvas");
            for (int i = 0; i < 3; i++)
                UIFactory.Button(canvas.transform, "Harmless" + i, new Vector2(-300 + i * 300, 500), new Vector2(220, 140), "ok", Color.white)
                    .onClick.AddPersistentListener(() => world.Log.Info("harmless press"));
            var breaker = UIFactory.Button(canvas.transform, "Break", new Vector2(0, -600), new Vector2(220, 140), "break", Color.white);
            breaker.onClick.AddPersistentListener(() =>
            {
                // A name without a case, such as "none", leaves the button harmless; the clean run
                // depends on that.
                switch (fault)
                {
                    case "gems": world.Save.Save("gems", -5); break;
                    // Level 4 is one past the highest allowed level, 3.
                    case "level": world.Save.Save("CardDB", new List<CardDB> { new() { currentCardLevel = 4, currentCardAmount = [1, 0, 0, 0] } }); break;
                    // The scene saves 3 when it is built, so the first press lowers it to 2.
                    case "stage": world.Save.Save("StageNum", world.Save.Load("StageNum", 0) - 1); break;
                    case "error": world.Log.Error("Something the game did not expect"); break;
                    case "pause": world.Time.timeScale = 0f; break;
                    // Hiding the canvas takes this button away with the harmless ones, so nothing
                    // is left to press.
                    case "stuck": canvas.gameObject.SetActive(false); break;
                }
            });
            // Saved after the canvas is built but before any press, so the "stage" fault has a
            // value to fall below.
            world.Save.Save("StageNum", 3);
        });
        w.Scenes.LoadScene("Planted");
    };

    public static TheoryData<string, string> Faults => new()
    {
        { "gems", "amounts never negative" },
        { "level", "card levels 0 to 3" },
        { "stage", "StageNum never lowered" },
        { "error", "no unexpected error line" },
        { "pause", "time scale 0 only with an ad or the pause panel on screen" },
        { "stuck", "a button or the run always reachable" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Monkey_finds_the_planted_fault_and_its_recording_breaks_it_at_the_same_frame(string fault, string invariant)
    {
        // 20000 frames is only the upper limit: the run has to stop as soon as the random player
        // hits the breaking button.
        var found = _run.Run(new AppOptions { Monkey = true, Seed = 21, Frames = 20000 }, "monkey", PlantedFault(fault));

        Assert.Equal(GameRunner.ExitInvariant, found.Exit);
        var broken = found.Report!["invariant"]!.AsObject();
        Assert.Equal(invariant, (string?)broken["name"]);
        int frame = (int)broken["frame"]!;
        // The run's frame count equals the frame of the break, so no frame was played after it.
        Assert.Equal(frame, (int)found.Report["frames"]!);
        var recording = (string)broken["recording"]!;
        // Kept beside the log, in the data folder.
        Assert.Equal(Path.GetFullPath(_run.PathOf("monkey-data")), Path.GetDirectoryName(recording));
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(recording)!, FileLogSink.FileName)));
        Assert.Contains($"invariant \"{invariant}\" broken at frame {frame}", found.Error);

        // The path comes from the first run's report, and the same fault is planted again, since
        // the recorded presses need the same buttons under them.
        var replayed = _run.Run(new AppOptions { Replay = recording }, "replay", PlantedFault(fault));

        Assert.Equal(GameRunner.ExitInvariant, replayed.Exit);
        Assert.Equal(invariant, (string?)replayed.Report!["invariant"]!["name"]);
        Assert.Equal(frame, (int)replayed.Report["invariant"]!["frame"]!);
        Assert.Contains("as its recording did", replayed.Output);
    }

    [Fact]
    public void Monkey_without_a_fault_runs_clean()
    {
        // Same seed as the fault runs, but the "break" button does nothing, so a failure here
        // would be a false alarm of the checker.
        var r = _run.Run(new AppOptions { Monkey = true, Seed = 21, Frames = 3000 }, "monkey", PlantedFault("none"));
        Assert.True(r.Exit == 0, r.Error);
        Assert.Null(r.Report!["invariant"]);
    }

    /// <summary>An engine-level failure: an exception escapes the frame at a given frame.</summary>
    static Action<World> CrashAt(int frame) => w =>
    {
        w.Scenes.Register("Crash", world =>
        {
            var canvas = UIFactory.Canvas(world, "CrashCanvas");
            UIFactory.Button(canvas.transform, "Press", new Vector2(0, 0), new Vector2(400, 200), "press", Color.white)
                .onClick.AddPersistentListener(() => world.Log.Info($"pressed at {world.Time.frameCount}"));
        });
        // Thrown from the world's HandOver event and not from a button listener, so the failure
        // does not depend on what the random player presses.
        w.HandOver += () =>
        {
            if (w.Time.frameCount == frame) throw new InvalidOperationException($"the engine broke at frame {frame}");
        };
        w.Scenes.LoadScene("Crash");
    };

    [Fact]
    public void A_crash_writes_a_replay_into_the_data_folder_and_the_replay_meets_it_at_the_same_frame()
    {
        // The limit of 5000 frames lies far beyond 700, so the run can end only through the
        // exception.
        var crashed = _run.Run(new AppOptions { Monkey = true, Seed = 4, Frames = 5000 }, "crash", CrashAt(700));

        Assert.Equal(GameRunner.ExitUnexpected, crashed.Exit);
        var file = Assert.Single(Directory.GetFiles(_run.PathOf("crash-data"), "crash-*.replay.jsonl"));
        // Cut from the start of the error message, so that its first line can be checked by itself
        // and earlier output cannot satisfy the checks.
        var error = crashed.Error[crashed.Error.IndexOf("Unexpected error", StringComparison.Ordinal)..];
        Assert.Contains("the engine broke at frame 700", error.Split('\n')[0]);
        Assert.Contains($"The run is saved for a replay: --replay {file}", error);
        // Buttons were pressed before the crash, so the saved run holds real input and not just
        // idle frames.
        Assert.Contains("pressed at", crashed.Output);

        var replayed = _run.Run(new AppOptions { Replay = file }, "replay", CrashAt(700));

        Assert.Equal(GameRunner.ExitUnexpected, replayed.Exit);
        Assert.Contains("The replay met the recorded error at frame 700", replayed.Output);
        // Searches the whole temporary folder, the replay's data included: meeting the recorded
        // crash must not write a second crash file.
        Assert.DoesNotContain(Directory.GetFiles(_run.Dir, "crash-*.replay.jsonl", SearchOption.AllDirectories), f => f != file);
    }
}
