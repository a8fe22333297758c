/*
 * Starts the app through AppProcess without a display and checks the exit code, the error output
 * and the log left in a temporary data folder.
 */
namespace CardRunner.Game.Tests.Window;

/// <summary>A window run where there is no display to open it on.</summary>
public sealed class NoDisplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cardrunner-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Exits_1_with_a_clear_first_line_and_the_stack_in_the_log()
    {
        // Both variables are set because X11 clients look for their server in DISPLAY and Wayland
        // clients in WAYLAND_DISPLAY.
        var r = AppProcess.RunWith(["--frames", "5", "--data-dir", _dir], new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });

        Assert.Equal(1, r.ExitCode);
        var lines = r.Error.Split('\n');
        Assert.StartsWith("ERROR No display to open the window on", lines[0]);
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        var logged = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.Contains("No display to open the window on", logged);
        Assert.Contains(" at ", logged);
    }
}
