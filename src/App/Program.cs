/*
 * Turns the command line into one game run and returns its exit code.
 */
namespace CardRunner.App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Limit();
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        // Without options no run starts; the parser's exit code is returned.
        if (options == null) return exitCode;
        return GameRunner.Run(options, Console.Out, Console.Error);
    }
}
