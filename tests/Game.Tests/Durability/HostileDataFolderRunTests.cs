using System.Text.Json.Nodes;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Durability;

/// <summary>Whole runs over a data folder whose files someone else wrote: one clear line, the right exit, nothing lost.</summary>
public sealed class HostileDataFolderRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-hostile-run-" + Guid.NewGuid().ToString("N")[..10]);

    public HostileDataFolderRunTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }

    string PathOf(string name) => Path.Combine(_dir, name);

    (int exit, string output, string error) Run(AppOptions options)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = GameRunner.Run(options with { Headless = true, DataDir = options.DataDir ?? _dir }, o, e, w =>
        {
            w.Scenes.Register("TestScene", world => new GameObject(world, "saver").AddComponent<Saver>());
            w.Scenes.LoadScene("TestScene");
        });
        return (exit, o.ToString(), e.ToString());
    }

    sealed class Saver : Behaviour
    {
        protected override void Update()
        {
            if (Time.frameCount == 2) Save.Save("gems", 42);
        }
    }

    [Fact]
    public void A_save_value_the_writer_refuses_costs_neither_the_run_nor_its_report_nor_its_recording()
    {
        File.WriteAllText(PathOf("save.json"), """{"gems": 5, "note": "\ud800"}""");
        var report = PathOf("r.json");
        var recording = PathOf("run.jsonl");
        var (exit, output, error) = Run(new AppOptions { Frames = 10, Report = report, Record = recording });

        Assert.True(exit == 0, output + error);
        Assert.Contains("\"note\"", output + error);
        Assert.DoesNotContain("Saving failed", output + error);
        var saved = JsonNode.Parse(File.ReadAllText(PathOf("save.json")))!;
        Assert.Equal(42, (int)saved["gems"]!);
        Assert.Equal("\"\\ud800\"", (string?)saved["note.damaged"]);
        Assert.Equal(42, (int)JsonNode.Parse(File.ReadAllText(report))!["save"]!["gems"]!);
        Assert.True(File.Exists(recording));
    }
}
