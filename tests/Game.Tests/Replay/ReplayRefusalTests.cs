/*
 * Records a short run, then replays it with other options, from a damaged recording or into a
 * folder that already holds a save, and checks that the replay is refused with the bad-start exit
 * code; one test shows that matching options are accepted. xUnit builds the class anew for each
 * test case, so each case has its own recording and may rewrite it. Recording and replay both go
 * through the same ReplayRun, whose result carries the exit code, the error text and the report.
 */
using CardRunner.App;

namespace CardRunner.Game.Tests.Replay;

/// <summary>A replay runs only with its recording's options and content, and says in one line why not.</summary>
public sealed class ReplayRefusalTests : IDisposable
{
    readonly ReplayRun _run = new();
    readonly string _recording;

    public ReplayRefusalTests()
    {
        _recording = _run.PathOf("run.jsonl");
        // The tests below rest on these values: seed 5, ads "fill" and mute left off appear in the
        // header text they edit, and 300 frames make 299 the last frame number.
        var r = _run.Run(new AppOptions { Seed = 5, Ads = "fill", Autoplay = true, Frames = 300, Record = _recording }, "record");
        Assert.Equal(0, r.Exit);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The first column is the option name handed to Given, the second the text expected in the
    /// refusal, recorded value first: recorded with seed 5 and asked for 6 gives "--seed 5, not
    /// --seed 6".
    /// </summary>
    public static TheoryData<string, string> OtherOptions => new()
    {
        { "ads", "--ads fill, not --ads slow" },
        { "seed", "--seed 5, not --seed 6" },
        { "offline", "no --offline, not --offline" },
        { "autoplay", "--autoplay, not no --autoplay" },
        { "monkey", "no --monkey, not --monkey" },
    };

    [Theory]
    [MemberData(nameof(OtherOptions))]
    public void Other_options_are_refused_in_one_line(string option, string expected)
    {
        // These options differ from the recording in all five respects; only the name passed to
        // Given changes from case to case, and the expected text must speak of that option.
        var asked = new AppOptions { Replay = _recording, Ads = "slow", Seed = 6, Offline = true, Autoplay = false, Monkey = true };
        var r = _run.Run(ReplayRun.Given(asked, option), "replay");

        Assert.Equal(GameRunner.ExitBadStart, r.Exit);
        // Empty entries are dropped so that the newline ending the message does not count as a
        // second line.
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.Null(r.Report);
    }

    [Fact]
    public void The_same_options_given_again_are_taken()
    {
        var r = _run.Run(ReplayRun.Given(new AppOptions { Replay = _recording, Seed = 5, Ads = "fill", Autoplay = true }, "seed", "ads", "autoplay"), "replay");
        Assert.True(r.Exit == 0, r.Error);
    }

    public static TheoryData<string, string> Damaged => new()
    {
        // what is done to the recording, what the message names
        { "content", "other content" },
        { "not-json", "line 3 is not JSON" },
        { "cut", "no \"end\" line" },
        { "bad-event", "unknown input event \"jump\"" },
        { "not-a-recording", "is not the header of a Card Runner recording" },
        // hostile files: each field is checked when the file is read
        { "a header key twice", "holds the key \"seed\" more than once" },
        { "a key twice in a frame", "line 3 holds the key \"dt\" more than once" },
        { "format 1.5", "recording format 1.5 is not" },
        { "format 1e400", "recording format 1e400 is not" },
        { "format 1.0", "recording format 1.0 is not" },
        { "a seed as text", "no whole-number \"seed\"" },
        { "an unknown ads mode", "\"options.ads\" \"sometimes\"" },
        { "a switch as a number", "\"options.mute\" 0" },
        { "a file not of the data folder", "the file \"../x\"" },
        { "an end claiming years of frames", "more than a recorded run stays quiet" },
        { "a frame far beyond the last", "more than a recorded run stays quiet" },
        { "an end before its last frame", "frame 299 is recorded" },
        { "a screen of width 0", "needs a width and a height from 1" },
        { "a negative screen height", "needs a width and a height from 1" },
        { "an unknown network state", "network state" },
        { "an unknown exit code", "\"end.exit\"" },
        { "lines after the end", "goes on after its \"end\" line" },
        { "a field the game does not record", "\"zz\", which the game does not record" },
        { "a text that is no text", "line 1 holds a text that is not valid in \"content\"" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_recording_is_refused_naming_what_is_wrong(string damage, string expected)
    {
        var lines = File.ReadAllLines(_recording).ToList();
        switch (damage)
        {
            case "content": lines[0] = lines[0].Replace("\"content\":\"", "\"content\":\"0ld"); break;
            case "not-json": lines[2] = "{\"f\":"; break;
            case "cut": lines.RemoveAt(lines.Count - 1); break;
            case "bad-event": lines.Insert(lines.Count - 1, "{\"f\":299,\"in\":[[\"jump\",1]]}"); break;
            case "not-a-recording": lines[0] = "{\"StageNum\":3}"; break;
            case "a header key twice": lines[0] = lines[0].Replace("\"seed\":5", "\"seed\":5,\"seed\":6"); break;
            case "a key twice in a frame": lines[2] = lines[2].Replace("{\"f\":1,", "{\"f\":1,\"dt\":1,"); break;
            case "format 1.5": lines[0] = lines[0].Replace("\"card_runner_recording\":1", "\"card_runner_recording\":1.5"); break;
            case "format 1e400": lines[0] = lines[0].Replace("\"card_runner_recording\":1", "\"card_runner_recording\":1e400"); break;
            // 1.0 equals 1 as a number but is refused too, and the message repeats the digits as
            // they were written.
            case "format 1.0": lines[0] = lines[0].Replace("\"card_runner_recording\":1", "\"card_runner_recording\":1.0"); break;
            case "a seed as text": lines[0] = lines[0].Replace("\"seed\":5", "\"seed\":\"5\""); break;
            case "an unknown ads mode": lines[0] = lines[0].Replace("\"ads\":\"fill\"", "\"ads\":\"sometimes\""); break;
            case "a switch as a number": lines[0] = lines[0].Replace("\"mute\":false", "\"mute\":0"); break;
            case "a file not of the data folder": lines[0] = lines[0].Replace("\"files\":{}", "\"files\":{\"../x\":\"\"}"); break;
            case "an end claiming years of frames": lines[^1] = lines[^1].Replace("{\"end\":{\"frames\":300", "{\"end\":{\"frames\":2147483647"); break;
            // 2000000000 still fits an int; the expected message is about the long stretch without
            // records before it.
            case "a frame far beyond the last": lines.Insert(lines.Count - 1, "{\"f\":2000000000,\"dt\":0.5}"); break;
            // Needs both edits: a line for frame 299 and an end that claims 200 frames, so that a
            // recorded frame lies past the claimed end.
            case "an end before its last frame": lines.Insert(lines.Count - 1, "{\"f\":299,\"dt\":0.5}"); lines[^1] = lines[^1].Replace("{\"end\":{\"frames\":300", "{\"end\":{\"frames\":200"); break;
            case "a screen of width 0": lines.Insert(lines.Count - 1, "{\"f\":299,\"in\":[[\"size\",0,600]]}"); break;
            case "a negative screen height": lines.Insert(lines.Count - 1, "{\"f\":299,\"in\":[[\"size\",800,-1]]}"); break;
            case "an unknown network state": lines.Insert(lines.Count - 1, "{\"f\":299,\"net\":7}"); break;
            case "an unknown exit code": lines[^1] = lines[^1].Replace("\"exit\":0", "\"exit\":77"); break;
            case "lines after the end": lines.Add("{\"f\":301,\"dt\":0.5}"); break;
            // Writes the JSON escape of a lone high surrogate: the escape is well formed as JSON
            // syntax, but it stands for no valid text.
            case "a text that is no text": lines[0] = lines[0].Replace("\"content\":\"", "\"content\":\"\\ud800"); break;
            case "a field the game does not record": lines.Insert(lines.Count - 1, "{\"f\":299,\"zz\":1}"); break;
        }
        // Replace changes nothing when its pattern is missing, so a case whose edit does not match
        // the recorded text, or whose name has no label in the switch, fails here instead of
        // replaying an undamaged file.
        Assert.NotEqual(File.ReadAllLines(_recording), lines);
        File.WriteAllLines(_recording, lines);

        var r = _run.Run(new AppOptions { Replay = _recording }, "replay");

        Assert.Equal(GameRunner.ExitBadStart, r.Exit);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    [Fact]
    public void A_replay_does_not_overwrite_a_save_in_the_folder_it_is_given()
    {
        var folder = _run.PathOf("someone");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save.json"), "{\"StageNum\":9}");

        var r = _run.Run(new AppOptions { Replay = _recording, DataDir = folder }, "replay");

        Assert.Equal(GameRunner.ExitBadStart, r.Exit);
        Assert.Contains("already holds one", r.Error);
        // The text read back shows that the refusal came before anything was written over the
        // save.
        Assert.Equal("{\"StageNum\":9}", File.ReadAllText(Path.Combine(folder, "save.json")));
    }
}
