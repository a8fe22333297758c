using System.Numerics;
using System.Text.Json.Nodes;

namespace CardRunner.Platform.Tests.Input;

/// <summary>A recording streamed to a file as the run goes is the recording kept in memory, line for line.</summary>
public sealed class StreamedRecordingTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cardrunner-stream-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static readonly JsonObject Header = new() { [RecordingFormat.Marker] = RecordingFormat.Version, ["seed"] = 7 };
    static readonly JsonObject End = new() { ["frames"] = 300, ["exit"] = 0 };

    /// <summary>Plays the same 300 frames into a recorder: input of every sort, changing frame times, hand-overs,
    /// answers, network changes and log lines, some frames with nothing at all.</summary>
    static void Play(RunRecorder r, GameLog log, int from = 1, int to = 300, Action<int>? afterFrame = null)
    {
        if (from == 1)
        {
            r.Fed(new InputEvent(InputEventKind.ScreenSize, 1080, 1920));
            r.Network(1);
        }
        for (int f = from; f <= to; f++)
        {
            r.FrameBegins(f);
            if (f % 7 == 0) r.Fed(new InputEvent(InputEventKind.Pointer, f, 2 * f, Down: f % 14 == 0));
            if (f % 50 == 0) r.Fed(new InputEvent(InputEventKind.Key, I: (int)Key.Space, Down: f % 100 == 0));
            if (f % 33 == 0) r.Answer(f % 2);
            if (f % 90 == 0) r.Network(f % 180 == 0 ? 1 : 0);
            if (f % 11 == 0) log.Info($"frame {f}");
            r.CompleteFrame(f < 100 ? 1.0 / 60 : 1.0 / 30 + (f % 3) * 0.001, f % 40 == 0 ? [f * 10L, f * 10L + 1] : null);
            afterFrame?.Invoke(f);
        }
    }

    /// <summary>The same frames recorded in memory only, as the lines its file would hold.</summary>
    static string[] InMemory(int to = 300)
    {
        var log = new GameLog();
        var r = new RunRecorder(log, Header);
        Play(r, log, to: to);
        var text = new StringWriter();
        r.WriteTo(text, End);
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void A_streamed_recording_is_written_line_for_line_as_one_kept_in_memory_and_has_every_frame_on_disk_as_it_goes()
    {
        var log = new GameLog();
        var streamed = new RunRecorder(log, Header);
        var stream = Path.Combine(_dir, RunRecorder.StreamFileName);
        streamed.StreamTo(stream);
        string[]? midway = null;
        Play(streamed, log, afterFrame: f =>
        {
            // A run killed here has what it had written: the header and whole frames up to the last hand-over to disk.
            if (f == 150) midway = ReadShared(stream);
        });
        var kept = Path.Combine(_dir, "kept.jsonl");
        streamed.WriteFile(kept, End);

        var whole = InMemory();
        Assert.Equal(whole, File.ReadAllLines(kept));
        Assert.False(File.Exists(stream));
        Assert.NotNull(midway);
        // At most the last second's frames were still on their way.
        int frameOf(string line) => JsonNode.Parse(line)!["f"]?.GetValue<int>() ?? 0;
        Assert.Equal(whole.Take(midway!.Length), midway);
        Assert.True(frameOf(midway[^1]) >= 90, $"the last frame on disk at frame 150 is {frameOf(midway[^1])}");
        // A second copy (a --record file besides a crash file) is the same recording.
        streamed.WriteFile(Path.Combine(_dir, "again.jsonl"), End);
        Assert.Equal(whole, File.ReadAllLines(Path.Combine(_dir, "again.jsonl")));
        Assert.Equal(300, RunRecording.Load(kept).FrameCount);
    }

    [Fact]
    public void A_stream_that_ends_without_a_recording_wanted_is_removed_and_one_disposed_keeps_everything_streamed()
    {
        var log = new GameLog();
        var discarded = new RunRecorder(log, Header);
        var stream = Path.Combine(_dir, RunRecorder.StreamFileName);
        discarded.StreamTo(stream);
        Play(discarded, log, to: 30);
        discarded.Discard();
        Assert.False(File.Exists(stream));

        var crashLog = new GameLog();
        var crashed = new RunRecorder(crashLog, Header);
        crashed.StreamTo(stream);
        Play(crashed, crashLog, to: 30);
        crashed.Dispose();
        // All but the end line, which only a run that got to its end writes.
        Assert.Equal(InMemory(to: 30)[..^1], File.ReadAllLines(stream));
    }

    [Fact]
    public void A_file_that_refuses_the_first_lines_leaves_the_recording_in_memory_and_whole()
    {
        if (!File.Exists("/dev/full")) return;   // a device that is always full, on Linux
        var log = new GameLog();
        var r = new RunRecorder(log, Header);
        Assert.Throws<IOException>(() => r.StreamTo("/dev/full"));
        Assert.Null(r.StreamPath);
        Play(r, log);
        r.WriteFile(Path.Combine(_dir, "after.jsonl"), End);
        Assert.Equal(InMemory(), File.ReadAllLines(Path.Combine(_dir, "after.jsonl")));
        r.Discard();
        Assert.True(File.Exists("/dev/full"));
    }

    static string[] ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(f);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
