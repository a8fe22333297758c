/*
 * Turns the program's arguments into an AppOptions, or writes help, the version or one error line
 * and returns null. Parse answers help and version first, then has Read sort the tokens into a
 * dictionary of option name to raw text, and Check test those texts and their combinations. Only
 * when both find no problem are the texts converted, so the conversions need no error handling of
 * their own. The Rules table drives reading, number checks and help alike, while Parse maps each
 * entry to its property by name.
 */
using System.Globalization;
using System.Reflection;

namespace CardRunner.App;

/// <summary>The command line: options, their checks, help.</summary>
/// <remarks>
/// Read by hand from a table: a general parsing library took 20–30 ms of every start (its option tree built and
/// compiled on first use) to read a handful of flags.
/// </remarks>
public static class CommandLine
{
    /// <summary>
    /// Equal to GameRunner.ExitBadStart, so the number alone does not tell a bad command line from
    /// a failed start; the line on the error writer does.
    /// </summary>
    public const int ExitBadOptions = 2;

    /// <summary>
    /// Compared by exact case in Check, so "Fill" is refused. The error message lists these, but
    /// the help text of --ads spells them out separately and must be kept in step.
    /// </summary>
    public static readonly string[] AdModes = ["fill", "none", "fail-show", "close-early", "slow"];

    /// <summary>
    /// Decides how Read finds the value: a Flag may stand alone, while Text and Number must have
    /// one. Only Number values are tested against Min.
    /// </summary>
    enum Kind { Flag, Text, Number }

    /// <summary>An option: a flag (optionally followed by true or false), a text, or a whole number of at least <see cref="Min"/>.</summary>
    sealed record OptionRule(string Name, Kind Kind, string Description, string HelpName = "", int Min = int.MinValue);

    /// <summary>
    /// The order here is the order of the help and of the number checks. A new entry is accepted
    /// and listed at once, but has no effect on the run until Parse also copies it into AppOptions.
    /// </summary>
    static readonly OptionRule[] Rules =
    [
        new("--data-dir", Kind.Text, "Folder for the save file and the log (default: the user's data folder)", "DIR"),
        new("--seed", Kind.Number, "Seed of the random numbers, for repeatable runs", "N"),
        new("--ads", Kind.Text, "How the ad stand-in behaves: fill, none, fail-show, close-early or slow [default: fill]", "MODE"),
        new("--offline", Kind.Flag, "Act as if there were no network"),
        new("--mute", Kind.Flag, "No sound"),
        new("--window", Kind.Text, "Window size in pixels for this run, e.g. 540x960 (default: as the window was left)", "WxH"),
        new("--fullscreen", Kind.Flag, "Start full screen for this run (F11 toggles)"),
        new("--headless", Kind.Flag, "No window; frames of exactly 1/60 s as fast as the machine goes"),
        new("--frames", Kind.Number, "Stop after N frames", "N", 1),
        new("--autoplay", Kind.Flag, "A built-in player plays the game"),
        new("--screenshot", Kind.Text, "Write a PNG of one frame (see --at-frame) to FILE", "FILE"),
        new("--at-frame", Kind.Number, "The frame --screenshot captures (default: the last of --frames, else 60)", "N", 1),
        new("--report", Kind.Text, "Write a JSON summary of the run to FILE at exit", "FILE"),
        new("--frame-chart", Kind.Text, "Draw the run's frame times, scene loads marked, to FILE (SVG) at exit", "FILE"),
        new("--record", Kind.Text, "Write the run's seed, options and every frame's input to FILE (JSON lines), to replay it", "FILE"),
        new("--replay", Kind.Text, "Play back a recording made with --record (headless or in the window) and check it reaches the same state", "FILE"),
        new("--monkey", Kind.Flag, "A seeded random player taps, drags and presses buttons in every scene while the game checks its invariants each frame"),
    ];

    static readonly string[] HelpNames = ["--help", "-h", "-?", "/?"];

    /// <summary>Parses the arguments. Returns the options, or null with the exit code when the run ends here (help, bad options).</summary>
    public static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        // Looked for at any position and before anything is validated, so "--frames abc -h" prints
        // help and leaves the exit code at 0.
        if (args.Any(a => HelpNames.Contains(a)))
        {
            WriteHelp(output);
            return null;
        }
        // Answered only when it is the sole argument. It has no entry in Rules, so "--version
        // --mute" goes on to Read and is reported as unknown.
        if (args.Length == 1 && args[0] == "--version")
        {
            output.WriteLine(Version());
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Check runs only if Read found nothing wrong. It relies on that, since it calls
        // bool.Parse on flag texts that Read has already tested.
        var problem = Read(args, values) ?? Check(values);
        if (problem != null)
        {
            error.WriteLine($"card-runner: {problem} (see --help)");
            exitCode = ExitBadOptions;
            return null;
        }

        string? Text(string name) => values.GetValueOrDefault(name);
        // An absent flag and one given as false both come out false; Given below still tells them
        // apart.
        bool Flag(string name) => values.TryGetValue(name, out var v) && bool.Parse(v);
        int? Number(string name) => values.TryGetValue(name, out var v) ? int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : null;

        // The null-forgiving operator holds because Check has refused any --window text that
        // ParseSize cannot read. The fallback repeats the defaults of AppOptions and has to change
        // with them.
        var size = Text("--window") is { } w ? ParseSize(w)!.Value : (540, 960);
        return new AppOptions
        {
            DataDir = Text("--data-dir"),
            Seed = Number("--seed"),
            Ads = Text("--ads") ?? "fill",
            Offline = Flag("--offline"),
            Mute = Flag("--mute"),
            WindowWidth = size.Item1,
            WindowHeight = size.Item2,
            WindowSizeGiven = Text("--window") != null,
            Fullscreen = Flag("--fullscreen"),
            Headless = Flag("--headless"),
            Frames = Number("--frames"),
            Autoplay = Flag("--autoplay"),
            Screenshot = Text("--screenshot"),
            AtFrame = Number("--at-frame"),
            Report = Text("--report"),
            FrameChart = Text("--frame-chart"),
            Record = Text("--record"),
            Replay = Text("--replay"),
            Monkey = Flag("--monkey"),
            Given = values.Keys.Select(k => k.TrimStart('-')).ToHashSet(StringComparer.Ordinal),
        };
    }

    /// <summary>Takes each option and its value into <paramref name="values"/>; the first problem, or null.</summary>
    static string? Read(string[] args, Dictionary<string, string> values)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var token = args[i];
            string name = token;
            string? value = null;
            int eq = token.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign: "--record=a=b" gives the name "--record" and the
            // value "a=b". Requiring eq > 2 leaves at least one character for the name, so "--=x"
            // stays whole and is reported as unknown.
            if (token.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = token[..eq];
                value = token[(eq + 1)..];
            }
            var rule = Array.Find(Rules, r => r.Name == name);
            if (rule == null) return $"unknown option or argument '{token}'";
            // Without this a repeated option would silently overwrite the earlier value.
            if (values.ContainsKey(rule.Name)) return $"{rule.Name} is given more than once";
            if (rule.Kind == Kind.Flag)
            {
                // A flag may be followed by true or false, as in "--mute false".
                if (value == null && i + 1 < args.Length && bool.TryParse(args[i + 1], out _)) value = args[++i];
                // A bare flag is stored as the text "true", so the dictionary holds a readable
                // boolean for each flag given. A value joined with an equals sign has not been
                // tested yet, which the next check does: "--mute=maybe" is refused.
                value ??= "true";
                if (!bool.TryParse(value, out _)) return $"{rule.Name} is a switch: true or false, not '{value}'";
            }
            else
            {
                // Advancing i consumes the value, so the loop does not read it again as an option.
                // "--seed -3" takes "-3", while "--report --mute" leaves "--mute" alone and
                // reports the missing value.
                if (value == null && i + 1 < args.Length && !IsOptionName(args[i + 1])) value = args[++i];
                if (value == null) return $"{rule.Name} needs a value ({rule.HelpName})";
            }
            values[rule.Name] = value;
        }
        return null;
    }

    /// <summary>A token that is an option rather than a value: "-3" is a value (a bad one for --frames), "--mute" is not.</summary>
    static bool IsOptionName(string token) =>
        HelpNames.Contains(token) || Array.Exists(Rules, r => token == r.Name || token.StartsWith(r.Name + "=", StringComparison.Ordinal));

    /// <summary>Each value's own check, then the options that do not go together; the first problem, or null.</summary>
    static string? Check(Dictionary<string, string> values)
    {
        foreach (var rule in Rules)
        {
            // An option that was not given is skipped, so the minimum applies only to numbers
            // actually typed.
            if (rule.Kind != Kind.Number || !values.TryGetValue(rule.Name, out var token)) continue;
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return $"{rule.Name} takes a whole number, not '{token}'";
            // For --frames the minimum is 1, so "--frames 0" stops here. --seed keeps the default
            // minimum of int.MinValue and so accepts the whole int range, negatives included.
            if (n < rule.Min) return $"{rule.Name} must be at least {rule.Min}, not {n}";
        }
        if (values.TryGetValue("--ads", out var ads) && !AdModes.Contains(ads)) return $"--ads must be one of {string.Join(", ", AdModes)}, not '{ads}'";
        if (values.TryGetValue("--window", out var window) && ParseSize(window) == null)
            return $"--window takes a size like 540x960 (each side 64 to 16384), not '{window}'";
        // Switches conflict only when both are on: "--fullscreen false --headless" passes. Options
        // that carry a value conflict by being present at all, hence ContainsKey in the other
        // rules.
        bool On(string name) => values.TryGetValue(name, out var v) && bool.Parse(v);
        if (values.ContainsKey("--at-frame") && !values.ContainsKey("--screenshot")) return "--at-frame needs --screenshot";
        if (On("--fullscreen") && On("--headless")) return "--fullscreen and --headless do not go together";
        if (values.ContainsKey("--record") && values.ContainsKey("--replay")) return "--record and --replay do not go together";
        if (On("--monkey") && On("--autoplay")) return "--monkey and --autoplay do not go together: each is a player";
        return null;
    }

    static void WriteHelp(TextWriter output)
    {
        static string Left(OptionRule r) => r.Kind == Kind.Flag ? r.Name : $"{r.Name} <{r.HelpName}>";
        const string help = "-?, -h, --help", version = "--version";
        // The widest left column plus two spaces sets where the descriptions begin. With the
        // present table that is "--frame-chart <FILE>", 20 characters, so the width is 22.
        int width = Math.Max(Rules.Max(r => Left(r).Length), help.Length) + 2;
        output.WriteLine("Description:");
        output.WriteLine("  Card Runner: a casual card game in a portrait window.");
        output.WriteLine();
        output.WriteLine("Usage:");
        output.WriteLine("  CardRunner [options]");
        output.WriteLine();
        output.WriteLine("Options:");
        foreach (var r in Rules) output.WriteLine($"  {Left(r).PadRight(width)}{r.Description}");
        output.WriteLine($"  {help.PadRight(width)}Show help and usage information");
        output.WriteLine($"  {version.PadRight(width)}Show version information");
    }

    /// <summary>
    /// Prefers the informational version, then the assembly's numeric version, then "unknown", so
    /// something is printed in each case.
    /// </summary>
    static string Version() =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>"540x960" as (540, 960); null when it is not a size.</summary>
    public static (int, int)? ParseSize(string text)
    {
        // Lower-casing lets "540X960" through. Three parts, as in "540x960x2", are refused by the
        // count.
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        // NumberStyles.None admits digits only, so a sign or a space beside the x, as in "540 x
        // 960", gives null.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // Both limits are inclusive: 64 and 16384 are accepted. The message in Check and the
        // defaults in Parse rest on this range.
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
