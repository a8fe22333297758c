using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Replay;

/// <summary>The run's recording streams into the data folder while it goes and is gone when the run ends well.</summary>
public sealed class StreamedRunTests : IDisposable
{
    readonly ReplayRun _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_run_that_ends_normally_leaves_no_recording_and_one_left_by_a_killed_run_is_kept()
    {
        var data = _run.PathOf("data");
        Directory.CreateDirectory(data);
        // What a run killed mid-way leaves behind.
        var left = Path.Combine(data, RunRecorder.StreamFileName);
        File.WriteAllText(left, "{\"card-runner-recording\":1}\n{\"f\":1}\n");
        File.SetLastWriteTime(left, new DateTime(2026, 5, 4, 3, 2, 1));

        var r = _run.Run(new AppOptions { Autoplay = true, Seed = 3, Frames = 300, DataDir = data }, "run");

        Assert.True(r.Exit == 0, r.Error);
        Assert.False(File.Exists(left));
        var kept = Path.Combine(data, "unfinished-20260504-030201.replay.jsonl");
        Assert.Equal("{\"card-runner-recording\":1}\n{\"f\":1}\n", File.ReadAllText(kept));
        Assert.Contains($"The recording of an earlier run that stopped without ending is kept: {kept}", r.Output);
        Assert.Empty(Directory.GetFiles(data, "crash-*"));
    }
}
