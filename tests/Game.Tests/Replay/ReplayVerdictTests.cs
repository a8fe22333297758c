using System.Text.Json.Nodes;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Replay;

/// <summary>
/// A replay says it matches only when it does: a recording of another format or with its frames out of order is
/// refused, a frame that wrote other log lines than recorded is named even when their number is the same, and a
/// replay that stopped short of its recording does not pass for it.
/// </summary>
public sealed class ReplayVerdictTests : IClassFixture<ReplayVerdictTests.Recorded>, IDisposable
{
    /// <summary>One autoplayed run of 300 frames, recorded once for the class; each test edits a copy of it.</summary>
    public sealed class Recorded : IDisposable
    {
        readonly ReplayRun _run = new();
        public readonly string[] Lines;

        public Recorded()
        {
            var path = _run.PathOf("run.jsonl");
            var r = _run.Run(new AppOptions { Seed = 5, Ads = "fill", Autoplay = true, Frames = 300, Record = path }, "record");
            if (r.Exit != 0) throw new InvalidOperationException($"the recorded run exited {r.Exit}: {r.Error}");
            Lines = File.ReadAllLines(path);
        }

        public void Dispose() => _run.Dispose();
    }

    readonly Recorded _recorded;
    readonly ReplayRun _run = new();

    public ReplayVerdictTests(Recorded recorded) => _recorded = recorded;
    public void Dispose() => _run.Dispose();

    ReplayRun.Result Replay(IEnumerable<string> lines)
    {
        var path = _run.PathOf("edited.jsonl");
        File.WriteAllLines(path, lines);
        return _run.Run(new AppOptions { Replay = path }, "replay");
    }

    static int? FrameOf(string line) => JsonNode.Parse(line) is JsonObject o && o["f"] is JsonValue v && v.TryGetValue(out int f) ? f : null;

    [Fact]
    public void The_recording_unedited_matches()
    {
        var r = Replay(_recorded.Lines);
        Assert.True(r.Exit == 0, r.Error);
        Assert.Contains("The replay matches its recording", r.Output);
    }

    public static TheoryData<string, string> Refused => new()
    {
        // what is done to the recording, what the one error line says
        { "another format version", "recording format 2" },
        { "two frames swapped", "comes after frame" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_recording_of_another_format_or_with_frames_out_of_order_is_refused(string edit, string expected)
    {
        var lines = _recorded.Lines.ToList();
        switch (edit)
        {
            case "another format version":
                var header = JsonNode.Parse(lines[0])!.AsObject();
                header[RecordingFormat.Marker] = RecordingFormat.Version + 1;
                lines[0] = header.ToJsonString();
                break;
            case "two frames swapped":
                int i = Enumerable.Range(1, lines.Count - 2).First(k => FrameOf(lines[k]) > 0 && FrameOf(lines[k + 1]) > FrameOf(lines[k]));
                (lines[i], lines[i + 1]) = (lines[i + 1], lines[i]);
                break;
        }

        var r = Replay(lines);

        Assert.Equal(GameRunner.ExitBadStart, r.Exit);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    [Fact]
    public void A_frame_that_wrote_as_many_log_lines_but_other_texts_is_named()
    {
        var lines = _recorded.Lines.ToList();
        int i = lines.FindIndex(l => JsonNode.Parse(l) is JsonObject o && o["f"] != null && o["log"] is JsonArray { Count: 2 } log && (int)log[0]! > 0);
        Assert.True(i > 0, "no frame of the recording wrote a log line");
        var frame = JsonNode.Parse(lines[i])!.AsObject();
        var digest = frame["log"]!.AsArray();
        ulong hash = Convert.ToUInt64((string)digest[1]!, 16);
        frame["log"] = new JsonArray((int)digest[0]!, (hash ^ 0x5a5a5a5aUL).ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        lines[i] = frame.ToJsonString();

        var r = Replay(lines);

        Assert.Equal(GameRunner.ExitReplayDiffers, r.Exit);
        Assert.Contains($"at frame {(int)frame["f"]!}", r.Error);
    }

    // Each row: what the recording's closing line is made to say, what the verdict must name.
    [Theory]
    [InlineData("scene", "ended in GameScene, its recording in TradeScene")]
    [InlineData("save", "save store differs from its recording's in \"gems\"")]
    public void A_replay_that_ends_elsewhere_than_its_recording_is_told_apart(string edit, string expected)
    {
        var lines = _recorded.Lines.ToList();
        var last = JsonNode.Parse(lines[^1])!.AsObject();
        var end = last["end"]!.AsObject();
        Assert.Equal("GameScene", (string?)end["scene"]);
        if (edit == "scene") end["scene"] = "TradeScene";
        else end["save"]!["gems"] = ((int?)end["save"]!["gems"] ?? 0) + 5;
        lines[^1] = last.ToJsonString();

        var r = Replay(lines);

        Assert.Equal(GameRunner.ExitReplayDiffers, r.Exit);
        Assert.Contains(expected, r.Output + r.Error);
    }

    /// <summary>An empty scene; in the replay a hidden object quits the game at <paramref name="quitAt"/>, writing nothing.</summary>
    static Action<World> Idle(int quitAt) => w =>
    {
        w.Scenes.Register("Idle", world =>
        {
            if (quitAt > 0) new GameObject(world, "Quitter").AddComponent(new QuitAt { frame = quitAt });
        });
        w.Scenes.LoadScene("Idle");
    };

    sealed class QuitAt : Behaviour
    {
        public int frame;
        protected override void Update()
        {
            if (Time.frameCount >= frame) World.Quit();
        }
    }

    [Fact]
    public void A_replay_that_stopped_short_of_its_recording_does_not_pass_for_it()
    {
        var path = _run.PathOf("idle.jsonl");
        Assert.Equal(0, _run.Run(new AppOptions { Seed = 1, Frames = 300, Record = path }, "idle-record", Idle(0)).Exit);

        var whole = _run.Run(new AppOptions { Replay = path }, "idle-whole", Idle(0));
        Assert.True(whole.Exit == 0, whole.Error);
        var shortRun = _run.Run(new AppOptions { Replay = path }, "idle-short", Idle(150));

        Assert.Equal(GameRunner.ExitReplayDiffers, shortRun.Exit);
        Assert.Contains("300", shortRun.Output + shortRun.Error);
        Assert.DoesNotContain("matches its recording", shortRun.Output + shortRun.Error);
    }
}
