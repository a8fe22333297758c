/*
 * Feeds whole command lines to the option parser and checks the options, the exit code and the
 * text written to each stream. Nearly all tests go through the Parse helper, which swaps the
 * console for string writers. An accepted line gives options and code 0, help gives null and code
 * 0, and a refused line gives null, code 2 and one line of error. The last test starts the built
 * app to see that the code and the message get out of the process.
 */
using CardRunner.App;

namespace CardRunner.Game.Tests.Window;

public class CommandLineTests
{
    /// <summary>
    /// Returns null when there is nothing to run, so tests that expect options use the result with
    /// "!". Arguments are split at single spaces: there is no quoting, and a value in a test line
    /// cannot contain a space.
    /// </summary>
    static AppOptions? Parse(string line, out int exit, out string output, out string error)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Splitting an empty string gives one empty argument, not none, so the empty line is
        // handled apart.
        var args = line.Length == 0 ? [] : line.Split(' ');
        var result = CommandLine.Parse(args, o, e, out exit);
        output = o.ToString();
        error = e.ToString();
        return result;
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = Parse("--data-dir /tmp/x --seed 42 --ads close-early --offline --mute --window 600x800 --fullscreen --frames 300 " +
                      "--autoplay --screenshot a.png --at-frame 20 --report r.json", out var exit, out _, out _)!;
        Assert.Equal(0, exit);
        // Compared as a whole, so an option not listed here must still have its default. Given is
        // copied from the result, which leaves it out of this comparison; its names are checked
        // below.
        Assert.Equal(new AppOptions
        {
            DataDir = "/tmp/x",
            Seed = 42,
            Ads = "close-early",
            Offline = true,
            Mute = true,
            WindowWidth = 600,
            WindowHeight = 800,
            WindowSizeGiven = true,
            Fullscreen = true,
            Frames = 300,
            Autoplay = true,
            Screenshot = "a.png",
            AtFrame = 20,
            Report = "r.json",
            Given = o.Given,
        }, o);
        // Sorted first, so the order on the command line does not matter. The one name "window"
        // stands for width, height and WindowSizeGiven together.
        Assert.Equal(["ads", "at-frame", "autoplay", "data-dir", "frames", "fullscreen", "mute", "offline", "report", "screenshot", "seed", "window"], o.Given.Order());
    }

    [Fact]
    public void Record_replay_and_monkey_are_read_and_only_given_options_count_as_given()
    {
        var o = Parse("--replay run.jsonl --headless --frames 10", out var exit, out _, out _)!;
        Assert.Equal(0, exit);
        Assert.Equal(("run.jsonl", (string?)null, false), (o.Replay, o.Record, o.Monkey));
        Assert.Equal(["frames", "headless", "replay"], o.Given.Order());

        var m = Parse("--monkey --record out.jsonl --seed 3", out exit, out _, out _)!;
        Assert.Equal(0, exit);
        Assert.Equal(("out.jsonl", true, 3), (m.Record, m.Monkey, m.Seed));
    }

    /// <summary>
    /// Only the first equals sign separates name from value, so --data-dir=a=b gives "a=b". A value
    /// may start with one dash, as -4 does, and a switch takes a following true or false as its
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--frames=30 --seed=-4 --data-dir=a=b", 30, -4, "a=b", false)]
    [InlineData("--mute false --frames 30 --seed -4 --data-dir a=b", 30, -4, "a=b", false)]
    [InlineData("--mute=true --frames 30 --seed -4 --data-dir a=b", 30, -4, "a=b", true)]
    [InlineData("--data-dir a=b --mute true --seed -4 --frames=30", 30, -4, "a=b", true)]
    public void Values_may_follow_an_equals_sign_and_switches_may_be_set_either_way(string line, int frames, int seed, string dir, bool mute)
    {
        var o = Parse(line, out var exit, out _, out var error)!;
        Assert.Equal((0, ""), (exit, error));
        Assert.Equal((frames, seed, dir, mute), (o.Frames, o.Seed, o.DataDir, o.Mute));
    }

    [Fact]
    public void Defaults_open_a_portrait_window_with_ads_filling()
    {
        var o = Parse("", out _, out _, out _)!;
        Assert.Equal((540, 960, "fill", false), (o.WindowWidth, o.WindowHeight, o.Ads, o.Headless));
        // Null tells "not given" apart from any number the user could type.
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
    }

    /// <summary>
    /// The frame is --at-frame if given, otherwise the last of --frames, otherwise 60.
    /// </summary>
    [Theory]
    [InlineData("--frames 50 --screenshot s.png", 50)]
    [InlineData("--screenshot s.png", 60)]
    [InlineData("--frames 50 --screenshot s.png --at-frame 7", 7)]
    public void Screenshot_frame_defaults_to_the_last_frame(string line, int frame)
    {
        Assert.Equal(frame, Parse(line, out _, out _, out _)!.ScreenshotFrame);
    }

    /// <summary>
    /// Besides unreadable values, the rows cover a well-formed but refused size (10x10), options
    /// that exclude each other, a repeated option, --at-frame without --screenshot, and a missing
    /// value: in "--frames --mute" the next option is not taken as the number.
    /// </summary>
    [Theory]
    [InlineData("--ads bogus", "--ads")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--window 540", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--window axb", "--window")]
    [InlineData("--at-frame 5", "--at-frame")]
    [InlineData("--record a.jsonl --replay b.jsonl", "--record and --replay")]
    [InlineData("--monkey --autoplay", "--monkey and --autoplay")]
    [InlineData("--screenshot s.png --at-frame zero", "--at-frame")]
    [InlineData("--wat", "--wat")]
    [InlineData("--headless --fullscreen", "--fullscreen")]
    [InlineData("--seed 1 --seed 2", "--seed")]
    [InlineData("--frames --mute", "--frames")]
    [InlineData("--mute maybe", "maybe")]
    [InlineData("--mute=maybe", "--mute")]
    [InlineData("stray", "stray")]
    [InlineData("--frames=", "--frames")]
    public void Bad_options_give_one_line_naming_the_option_and_exit_code_2(string line, string named)
    {
        Assert.Null(Parse(line, out var exit, out _, out var error));
        Assert.Equal(2, exit);
        // The closing line break is trimmed first, as it would otherwise count as a second, empty
        // line.
        var lines = error.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void Help_lists_each_option_on_one_line()
    {
        Assert.Null(Parse("--help", out var exit, out var output, out _));
        Assert.Equal(0, exit);
        var lines = output.Split('\n');
        foreach (var option in new[] { "--data-dir", "--seed", "--ads", "--offline", "--mute", "--window", "--fullscreen", "--headless", "--frames", "--autoplay", "--screenshot", "--at-frame", "--report" })
        {
            // The space after the name keeps an option from matching a longer one that starts the
            // same way. Single fails both when the option is missing and when it is listed twice.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal) || l.TrimStart() == option);
            // At least six characters must follow the name, so --mute needs a line of 12 or more.
            Assert.True(line.Trim().Length > option.Length + 5, $"{option} has no description: '{line}'");
        }
    }

    [Fact]
    public void The_built_app_refuses_bad_options_with_exit_code_2()
    {
        var r = AppProcess.RunHeadless(["--ads", "sometimes"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--ads", r.Error);
    }
}
