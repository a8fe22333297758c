/*
 * Records headless runs of the whole app, replays them from the recording file and compares the
 * two results. The comparison rests on the JSON report (save, scene, frame count) and on the log
 * lines written between start and stop. Further tests cover two equal seeds without any recording,
 * a recording begun from an existing save, and a replay cut short. All runs go through one
 * ReplayRun, whose temporary folder is deleted on Dispose, so recordings live only as long as
 * their test.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Replay;

/// <summary>A recorded run and its replay reach the same save store, scene and log, whatever the ad stand-in does.</summary>
public sealed class RecordReplayTests : IDisposable
{
    readonly ReplayRun _run = new();
    public void Dispose() => _run.Dispose();

    public static TheoryData<string, bool, int, int> Runs => new()
    {
        // ads, monkey (else autoplay), seed, frames
        { "fill", false, 11, 5000 },
        { "fill", true, 2, 4000 },
        { "slow", true, 3, 4000 },
        { "fail-show", true, 4, 4000 },
        { "close-early", true, 5, 4000 },
        { "none", false, 6, 4000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Replay_ends_with_the_recorded_save_scene_and_log(string ads, bool monkey, int seed, int frames)
    {
        // The recording lies in the run's own folder, outside the data folder "record-data", so
        // the replay shares no save with the recorded run.
        var recording = _run.PathOf("run.jsonl");
        var recorded = _run.Run(new AppOptions { Ads = ads, Monkey = monkey, Autoplay = !monkey, Seed = seed, Frames = frames, Record = recording }, "record");
        Assert.True(recorded.Exit == 0, recorded.Error);
        Assert.True(File.Exists(recording));
        // The run did meet the ad stand-in, so its results had to be handed over at the recorded frames.
        Assert.Contains(recorded.FrameLog(), l => Regex.IsMatch(l, @"\bad\b", RegexOptions.IgnoreCase));

        // Only the path is passed. Ads, seed, player and frame count must come out of the
        // recording, which the frame check below relies on.
        var replayed = _run.Run(new AppOptions { Replay = recording }, "replay");

        // On failure the message carries at most the last 2000 characters of output; Math.Min
        // keeps the range valid when there are fewer.
        Assert.True(replayed.Exit == 0, replayed.Error + replayed.Output[^Math.Min(2000, replayed.Output.Length)..]);
        Assert.Contains("The replay matches its recording", replayed.Output);
        Assert.True(JsonNode.DeepEquals(recorded.Report!["save"], replayed.Report!["save"]), $"{recorded.Report["save"]}\n{replayed.Report["save"]}");
        Assert.Equal((string?)recorded.Report["scene"], (string?)replayed.Report["scene"]);
        Assert.Equal(frames, (int)replayed.Report["frames"]!);
        Assert.Equal(recorded.FrameLog(), replayed.FrameLog());
    }

    [Theory]
    [InlineData("fill", 31)]
    [InlineData("slow", 32)]
    public void Two_headless_runs_with_the_same_seed_are_the_same_run(string ads, int seed)
    {
        // The names "first" and "second" give the runs separate data folders, so the second does
        // not start from the save the first one left.
        var first = _run.Run(new AppOptions { Ads = ads, Monkey = true, Seed = seed, Frames = 4000 }, "first");
        var second = _run.Run(new AppOptions { Ads = ads, Monkey = true, Seed = seed, Frames = 4000 }, "second");

        Assert.Equal(0, first.Exit);
        Assert.Equal(first.FrameLog(), second.FrameLog());
        Assert.True(JsonNode.DeepEquals(first.Report!["save"], second.Report!["save"]));
    }

    [Fact]
    public void Replay_starts_from_the_recorded_save_not_from_the_folder_it_runs_in()
    {
        var data = _run.PathOf("player");
        Directory.CreateDirectory(data);
        // A player well into the game: the recording must carry this save for its replay to match.
        var first = _run.Run(new AppOptions { Autoplay = true, Seed = 1, Frames = 3000, DataDir = data }, "earlier");
        Assert.Equal(0, first.Exit);
        var recording = _run.PathOf("later.jsonl");
        // Same data folder as the earlier run, so this one starts from the save left after 3000
        // frames rather than from an empty one.
        var recorded = _run.Run(new AppOptions { Autoplay = true, Seed = 2, Frames = 2500, DataDir = data, Record = recording }, "record");
        Assert.Equal(0, recorded.Exit);
        // Read after the recorded run and before the replay, so a change seen at the end could
        // only come from the replay.
        var playerSave = File.ReadAllText(Path.Combine(data, "save.json"));

        var replayed = _run.Run(new AppOptions { Replay = recording }, "replay");

        Assert.True(replayed.Exit == 0, replayed.Error);
        Assert.True(JsonNode.DeepEquals(recorded.Report!["save"], replayed.Report!["save"]));
        // The recording carried the save it started from, and the replay left the player's folder alone.
        var header = JsonNode.Parse(File.ReadLines(recording).First())!;
        // The header holds save.json as a string of JSON, hence the second parse. It must equal
        // the save the earlier run ended with, which is where the recorded run began.
        Assert.True(JsonNode.DeepEquals(first.Report!["save"], JsonNode.Parse((string)header["files"]!["save.json"]!)));
        Assert.Equal(playerSave, File.ReadAllText(Path.Combine(data, "save.json")));
    }

    [Fact]
    public void Replay_stopped_early_by_frames_follows_the_recording_that_far()
    {
        var recording = _run.PathOf("run.jsonl");
        Assert.Equal(0, _run.Run(new AppOptions { Autoplay = true, Seed = 9, Frames = 3000, Record = recording }, "record").Exit);

        // "frames" is marked as given so that 1200 counts as an explicit request and cuts the 3000
        // recorded frames short.
        var replayed = _run.Run(ReplayRun.Given(new AppOptions { Replay = recording, Frames = 1200 }, "frames"), "replay");

        Assert.Equal(0, replayed.Exit);
        Assert.Contains("followed its recording for 1200 of its 3000 frames", replayed.Output + replayed.Error);
    }
}
