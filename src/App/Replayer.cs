using System.Text.Json.Nodes;
using CardRunner.Game;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.App;

/// <summary>
/// Feeds a recording back into a run: before each frame its input, its real duration and the background work to hand
/// over; the network answers as they are asked for. After each frame it checks the run wrote the same log lines, and at
/// the end that it stands where the recording did.
/// </summary>
internal sealed class Replayer
{
    readonly RunRecording _recording;
    readonly RunRecorder _mine;
    readonly Queue<int> _answers = new();
    double _dt = HeadlessFrameHost.FrameSeconds;
    string? _divergence;

    public Replayer(RunRecording recording, RunRecorder mine)
    {
        _recording = recording;
        _mine = mine;
        foreach (var a in recording.At(0)?.Answers ?? []) _answers.Enqueue(a);
    }

    /// <summary>Where the ad stand-in's results come from; a recording that handed results over needs one.</summary>
    public FrameSyncDispatcher? Dispatcher { get; set; }

    /// <summary>Feeds frame <paramref name="frame"/>'s recorded input; returns its real duration.</summary>
    public double BeforeFrame(World world, int frame)
    {
        var f = _recording.At(frame);
        if (f != null)
        {
            foreach (var e in f.Input) world.Input.Apply(e);
            if (f.Dt is { } d) _dt = d;
            foreach (var a in f.Answers) _answers.Enqueue(a);
        }
        if (Dispatcher != null) Dispatcher.NextHandOver = f?.HandOvers;
        else if (f is { HandOvers.Count: > 0 }) _divergence ??= "the recording hands ad results over, but this run has no frame-synced ad network";
        return _dt;
    }

    /// <summary>The network's state comes from the recording: as the run started, then changed at the recorded frames' hand-overs.</summary>
    public void FollowNetwork(World world, Reachability reach)
    {
        if (_recording.At(0)?.Network is { } start) reach.Simulated = (ReachabilityStatus)start;
        world.HandOver += () =>
        {
            if (_recording.At(world.Time.frameCount)?.Network is { } v) reach.Simulated = (ReachabilityStatus)v;
        };
    }

    /// <summary>The next answer the recorded run got from the machine (whether a page could be opened).</summary>
    public int Answer()
    {
        int v;
        if (_answers.Count > 0) v = _answers.Dequeue();
        else
        {
            _divergence ??= "the game asked the machine (opening a page) more often than in the recording";
            v = 0;
        }
        _mine.Answer(v);
        return v;
    }

    /// <summary>After frame <paramref name="frame"/>: why the run has left its recording, or null while it follows it.</summary>
    public string? AfterFrame(World world, int frame)
    {
        var why = _divergence ?? Dispatcher?.Divergence;
        if (why == null)
        {
            var want = _recording.At(frame)?.Log ?? (0, 0UL);
            var got = _mine.LastLog;
            if (want != got)
            {
                var last = got.count > 0 ? world.Log.Tail(1)[0].Text.Split('\n')[0] : null;
                why = $"the recorded run wrote {want.count} log line(s) in this frame, the replay {got.count}" +
                      (last != null ? $" (the last: \"{last}\")" : "") + (want.count == got.count ? ", with other texts" : "");
            }
        }
        return why == null ? null : $"The replay left its recording at frame {frame}: {why}";
    }

    /// <summary>At the end: does the run stand where its recording did?</summary>
    public (bool differs, string message) Verdict(World world, int frames, int exit, InvariantBreak? broken, string? crash, int? framesAsked)
    {
        var end = _recording.End;
        int recordedFrames = _recording.FrameCount;
        int recordedExit = end["exit"] is JsonValue ev && ev.TryGetValue(out int x) ? x : 0;
        var recordedBreak = end["invariant"] as JsonObject;
        if (framesAsked is { } n && n < recordedFrames && frames >= n && broken == null && crash == null)
            return (false, $"The replay followed its recording for {frames} of its {recordedFrames} frames");
        if (recordedBreak != null)
        {
            string name = recordedBreak["name"]?.ToString() ?? "";
            int at = recordedBreak["frame"] is JsonValue fv && fv.TryGetValue(out int fi) ? fi : -1;
            if (broken != null && broken.Name == name && broken.Frame == at)
                return (false, $"The replay broke the invariant \"{name}\" at frame {at}, as its recording did");
            return (true, broken != null
                ? $"The replay broke the invariant \"{broken.Name}\" at frame {broken.Frame}, the recording \"{name}\" at frame {at}"
                : $"The recording broke the invariant \"{name}\" at frame {at}; the replay did not");
        }
        if (broken != null) return (true, $"The replay broke the invariant \"{broken.Name}\" at frame {broken.Frame}; its recording did not");
        if (recordedExit == GameRunner.ExitUnexpected || crash != null)
        {
            string? recordedCrash = end["crash"]?.ToString();
            if (crash != null && recordedCrash == crash && frames + 1 >= recordedFrames)
                return (false, $"The replay met the recorded error at frame {recordedFrames}: {crash}");
            return (true, crash != null
                ? $"The replay met an error at frame {world.Time.frameCount} ({crash}); the recording {(recordedCrash != null ? $"met \"{recordedCrash}\" at frame {recordedFrames}" : "ran clean")}"
                : $"The recording met an error at frame {recordedFrames} ({recordedCrash}); the replay did not");
        }
        if (frames != recordedFrames) return (true, $"The replay ran {frames} frames, its recording {recordedFrames}");
        var scene = end["scene"]?.ToString();
        if (scene != world.Scenes.ActiveSceneName) return (true, $"The replay ended in {world.Scenes.ActiveSceneName}, its recording in {scene}");
        var mine = world.Save is JsonSaveStore s ? s.ToJson() : null;
        if (!JsonNode.DeepEquals(mine, end["save"]))
        {
            var keys = DifferentKeys(mine, end["save"] as JsonObject);
            return (true, $"The replay's save store differs from its recording's in {string.Join(", ", keys.Select(k => $"\"{k}\""))}");
        }
        return (false, $"The replay matches its recording: {frames} frames, ending in {scene} with the same save store and log");
    }

    static List<string> DifferentKeys(JsonObject? a, JsonObject? b)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (k, _) in a ?? new JsonObject()) keys.Add(k);
        foreach (var (k, _) in b ?? new JsonObject()) keys.Add(k);
        return keys.Where(k => !JsonNode.DeepEquals(a?[k], b?[k])).ToList();
    }
}
