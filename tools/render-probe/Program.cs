using CardRunner.App;

namespace CardRunner.Probe;

/// <summary>Runs the game with the test scene named by CARDRUNNER_RENDER_PROBE in place of the game's own.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Limit();
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options == null) return exitCode;
        return GameRunner.Run(options, Console.Out, Console.Error, RenderProbe.Requested ? RenderProbe.Start : null);
    }
}
