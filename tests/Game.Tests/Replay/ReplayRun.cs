using System.Text.Json.Nodes;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Replay;

/// <summary>Runs the app in-process without a window, in a folder of its own, and keeps what it printed and reported.</summary>
public sealed class ReplayRun : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "cardrunner-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayRun() => Directory.CreateDirectory(Dir);
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public sealed record Result(int Exit, string Output, string Error, JsonObject? Report)
    {
        /// <summary>Log lines the game wrote while its frames ran (start-up and exit lines name folders and files).</summary>
        public List<string> FrameLog()
        {
            var all = Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            int from = all.FindIndex(l => l.Contains("Card Runner starting", StringComparison.Ordinal));
            int to = all.FindIndex(l => l.Contains("Card Runner stopped", StringComparison.Ordinal));
            return all.Skip(from + 1).Take((to < 0 ? all.Count : to) - from - 1).ToList();
        }
    }

    /// <summary>Runs headless with a report; the data folder is this run's own unless the options name one.</summary>
    public Result Run(AppOptions options, string name, Action<World>? scenes = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var report = PathOf(name + ".report.json");
        var data = options.Replay == null ? options.DataDir ?? PathOf(name + "-data") : options.DataDir;
        int exit = GameRunner.Run(options with { Headless = true, DataDir = data, Report = report }, o, e, scenes);
        var json = File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report))!.AsObject() : null;
        return new Result(exit, o.ToString(), e.ToString(), json);
    }

    /// <summary>Only the options that a replay must be given explicitly count as given.</summary>
    public static AppOptions Given(AppOptions o, params string[] names) => o with { Given = names.ToHashSet() };
}
