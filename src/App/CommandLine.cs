using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CardRunner.App;

/// <summary>The command line: options, their checks, help.</summary>
public static class CommandLine
{
    public const int ExitBadOptions = 2;

    public static readonly string[] AdModes = ["fill", "none", "fail-show", "close-early", "slow"];

    /// <summary>Parses the arguments. Returns the options, or null with the exit code when the run ends here (help, bad options).</summary>
    public static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the save file and the log (default: the user's data folder)", HelpName = "DIR" };
        var seed = WholeNumber("--seed", "Seed of the random numbers, for repeatable runs", int.MinValue);
        var ads = new Option<string>("--ads") { Description = "How the ad stand-in behaves: fill, none, fail-show, close-early or slow", HelpName = "MODE", DefaultValueFactory = _ => "fill" };
        ads.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && !AdModes.Contains(v)) r.AddError($"--ads must be one of {string.Join(", ", AdModes)}, not '{v}'");
        });
        var offline = new Option<bool>("--offline") { Description = "Act as if there were no network" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var window = new Option<string>("--window") { Description = "Window size in pixels for this run, e.g. 540x960 (default: as the window was left)", HelpName = "WxH" };
        window.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (text != null && ParseSize(text) == null) r.AddError($"--window takes a size like 540x960 (each side 64 to 16384), not '{text}'");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen for this run (F11 toggles)" };
        var headless = new Option<bool>("--headless") { Description = "No window; frames of exactly 1/60 s as fast as the machine goes" };
        var frames = WholeNumber("--frames", "Stop after N frames", 1);
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays the game" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of one frame (see --at-frame) to FILE", HelpName = "FILE" };
        var atFrame = WholeNumber("--at-frame", "The frame --screenshot captures (default: the last of --frames, else 60)", 1);
        var report = new Option<string>("--report") { Description = "Write a JSON summary of the run to FILE at exit", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Write the run's seed, options and every frame's input to FILE (JSON lines), to replay it", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play back a recording made with --record (headless or in the window) and check it reaches the same state", HelpName = "FILE" };
        var monkey = new Option<bool>("--monkey") { Description = "A seeded random player taps, drags and presses buttons in every scene while the game checks its invariants each frame" };

        var root = new RootCommand("Card Runner: a casual card game in a portrait window.")
        {
            dataDir, seed, ads, offline, mute, window, fullscreen, headless, frames, autoplay, screenshot, atFrame, report, record, replay, monkey,
        };
        root.Validators.Add(r =>
        {
            if (r.GetResult(atFrame) != null && r.GetResult(screenshot) == null) r.AddError("--at-frame needs --screenshot");
            if (r.GetResult(fullscreen) != null && r.GetResult(headless) != null && r.GetValue(fullscreen) && r.GetValue(headless))
                r.AddError("--fullscreen and --headless do not go together");
            if (r.GetResult(record) != null && r.GetResult(replay) != null) r.AddError("--record and --replay do not go together");
            if (r.GetResult(monkey) != null && r.GetValue(monkey) && r.GetResult(autoplay) != null && r.GetValue(autoplay))
                r.AddError("--monkey and --autoplay do not go together: each is a player");
        });
        foreach (var o in root.Options)
            if (o is HelpOption h) h.Action = new HelpAction { MaxWidth = 200 };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"card-runner: {OneLine(result.Errors[0])} (see --help)");
            exitCode = ExitBadOptions;
            return null;
        }
        if (result.Action != null) // help or version: the root itself has no action
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var size = result.GetValue(window) is { } w ? ParseSize(w)!.Value : (540, 960);
        return new AppOptions
        {
            DataDir = result.GetValue(dataDir),
            Seed = result.GetResult(seed) != null ? result.GetValue(seed) : null,
            Ads = result.GetValue(ads) ?? "fill",
            Offline = result.GetValue(offline),
            Mute = result.GetValue(mute),
            WindowWidth = size.Item1,
            WindowHeight = size.Item2,
            WindowSizeGiven = result.GetValue(window) != null,
            Fullscreen = result.GetValue(fullscreen),
            Headless = result.GetValue(headless),
            Frames = result.GetResult(frames) != null ? result.GetValue(frames) : null,
            Autoplay = result.GetValue(autoplay),
            Screenshot = result.GetValue(screenshot),
            AtFrame = result.GetResult(atFrame) != null ? result.GetValue(atFrame) : null,
            Report = result.GetValue(report),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            Monkey = result.GetValue(monkey),
            Given = root.Options.Where(o => result.GetResult(o) is { Implicit: false }).Select(o => o.Name.TrimStart('-')).ToHashSet(),
        };
    }

    /// <summary>An integer option whose bad values get a message naming the option.</summary>
    static Option<int> WholeNumber(string name, string description, int min) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                r.AddError($"{name} takes a whole number, not '{token}'");
                return 0;
            }
            if (n < min) r.AddError($"{name} must be at least {min}, not {n}");
            return n;
        },
    };

    static string OneLine(ParseError e) => e.Message.ReplaceLineEndings(" ").Trim();

    /// <summary>"540x960" as (540, 960); null when it is not a size.</summary>
    public static (int, int)? ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
