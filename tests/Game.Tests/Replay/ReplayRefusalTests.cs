/*
 * Makes a short valid recording before each test, then asks for a replay that conflicts with it,
 * damages the file first, or points at an occupied folder. A refusal shows as the bad-start exit
 * code and a message on the error output that names the cause. One test gives matching options and
 * expects the replay to run, which keeps the option check from refusing too much.
 */
using CardRunner.App;

namespace CardRunner.Game.Tests.Replay;

/// <summary>A replay runs only with its recording's options and content, and says in one line why not.</summary>
public sealed class ReplayRefusalTests : IDisposable
{
    readonly ReplayRun _run = new();
    readonly string _recording;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own recording and may
    /// damage it freely.
    /// </summary>
    public ReplayRefusalTests()
    {
        _recording = _run.PathOf("run.jsonl");
        var r = _run.Run(new AppOptions { Seed = 5, Ads = "fill", Autoplay = true, Frames = 300, Record = _recording }, "record");
        Assert.Equal(0, r.Exit);
    }

    public void Dispose() => _run.Dispose();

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
        // These values differ from the recording in all five options, yet only the one named
        // through Given is held against it. That is why a case can expect a single line: for
        // "seed" the slow ads go unmentioned.
        var asked = new AppOptions { Replay = _recording, Ads = "slow", Seed = 6, Offline = true, Autoplay = false, Monkey = true };
        var r = _run.Run(ReplayRun.Given(asked, option), "replay");

        Assert.Equal(GameRunner.ExitBadStart, r.Exit);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        // No report file exists, so the refusal came before a run that would have written one.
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
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_recording_is_refused_naming_what_is_wrong(string damage, string expected)
    {
        var lines = File.ReadAllLines(_recording).ToList();
        switch (damage)
        {
            // Putting characters in front of the stored value makes it differ from the current
            // content while the header stays valid JSON.
            case "content": lines[0] = lines[0].Replace("\"content\":\"", "\"content\":\"0ld"); break;
            case "not-json": lines[2] = "{\"f\":"; break;
            case "cut": lines.RemoveAt(lines.Count - 1); break;
            case "bad-event": lines.Insert(lines.Count - 1, "{\"f\":299,\"in\":[[\"jump\",1]]}"); break;
            case "not-a-recording": lines[0] = "{\"StageNum\":3}"; break;
        }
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

        // For a replay, Run hands the data folder on exactly as given, so the app meets the
        // existing save.json itself.
        var r = _run.Run(new AppOptions { Replay = _recording, DataDir = folder }, "replay");

        Assert.Equal(GameRunner.ExitBadStart, r.Exit);
        Assert.Contains("already holds one", r.Error);
        Assert.Equal("{\"StageNum\":9}", File.ReadAllText(Path.Combine(folder, "save.json")));
    }
}
