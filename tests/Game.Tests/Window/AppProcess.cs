using System.Diagnostics;

namespace CardRunner.Game.Tests.Window;

/// <summary>Starts the built app (CardRunner.dll next to the tests, or the render probe) as a process, on the display or under xvfb-run.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "CardRunner.dll");

    /// <summary>The game with the test scenes (tools/render-probe), started when CARDRUNNER_RENDER_PROBE is given.</summary>
    public static string ProbeDll => Path.Combine(AppContext.BaseDirectory, "CardRunner.RenderProbe.dll");

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why a window cannot be had here, or null when it can.</summary>
    public static string? WhyNoWindow =>
        HasDisplay || XvfbRun != null || PrivateDisplay.Server != null ? null : "no display (DISPLAY is unset) and no xvfb-run on PATH; install xvfb to run the window tests";

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>For a window run that tests no wall time: frames of about 1/60 s drawn one after another without
    /// waiting, and the ad network's latency counted in game time, so the run walks the frames a 60 fps run walks.</summary>
    public static Dictionary<string, string> Stepped() => new()
    {
        [CardRunner.App.SteppedClock.EnvironmentVariable] = "steps",
        [CardRunner.App.SteppedClock.ServicesEnvironmentVariable] = "game",
    };

    /// <summary>Runs the app with a window: on a display of its own where Xvfb is installed (see
    /// <see cref="PrivateDisplay"/>), else directly on the display, else under xvfb-run.</summary>
    public static Result RunWindowed(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 120)
    {
        var all = new List<string>();
        string file;
        all.Add(env != null && env.ContainsKey("CARDRUNNER_RENDER_PROBE") ? ProbeDll : AppDll);
        all.AddRange(args);
        if (PrivateDisplay.Server != null)
        {
            using var display = PrivateDisplay.Start();
            var withDisplay = new Dictionary<string, string>(env ?? new Dictionary<string, string>()) { ["DISPLAY"] = display.Name };
            return Run(Dotnet, all, withDisplay, timeoutSeconds);
        }
        if (HasDisplay) file = Dotnet;
        else
        {
            file = XvfbRun ?? throw new InvalidOperationException(WhyNoWindow);
            all.InsertRange(0, ["-a", "-s", "-screen 0 1920x1080x24", Dotnet]);
        }
        return Run(file, all, env, timeoutSeconds);
    }

    public static Result RunHeadless(IEnumerable<string> args, int timeoutSeconds = 120) =>
        Run(Dotnet, [AppDll, .. args], null, timeoutSeconds);

    /// <summary>Runs the app as it is, with <paramref name="env"/> set: a window run with no display, say.</summary>
    public static Result RunWith(IEnumerable<string> args, IDictionary<string, string> env, int timeoutSeconds = 120) =>
        Run(Dotnet, [AppDll, .. args], env, timeoutSeconds);

    /// <summary>Runs the app headless under a tool that starts it (strace, say): the tool's arguments come first.</summary>
    public static Result RunUnder(string tool, IEnumerable<string> toolArgs, IEnumerable<string> args, int timeoutSeconds = 120) =>
        Run(tool, [.. toolArgs, Dotnet, AppDll, .. args], null, timeoutSeconds);

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string name) => FindOnPath(name);

    static Result Run(string file, IEnumerable<string> args, IDictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills an undrained pipe blocks
        // and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the app is a descendant of the started process, so the whole tree has
            // to go.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
