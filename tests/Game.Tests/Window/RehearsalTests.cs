using System.Text.Json.Nodes;
using CardRunner.App;

namespace CardRunner.Game.Tests.Window;

public sealed class RehearsalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rehearsal-" + Guid.NewGuid().ToString("N")[..8]);

    public RehearsalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Each row: whose progress, the progress, the gems it holds before (null: no count to compare).
    public static TheoryData<string, string, int?> Progress => new()
    {
        { "a new player", "{}", 0 },
        { "a later stage", """{"StageNum": 4, "gems": 120, "IsTradeUI": 1}""", 120 },
        { "a damaged value", """{"StageNum": "four", "gems": [1, 2]}""", null },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_rehearsal_plays_a_stage_on_a_copy_and_writes_nothing(string progressOf, string json, int? gemsBefore)
    {
        var progress = JsonNode.Parse(json)!.AsObject();
        var before = progress.ToJsonString();
        var options = new GameOptions { Seed = 7, DataDir = _dir };

        var r = Rehearsal.RunHere(progress, options, frames: 1500);

        Assert.True(r.Failure == null, $"{progressOf}: {r.Failure}");
        Assert.Equal(1500, r.FramesRun);
        Assert.Equal(before, progress.ToJsonString());
        // It got past the loading, the consent and the opening ad into a stage, where gems are picked up.
        if (gemsBefore is { } gems) Assert.True(r.ProgressAfter!["gems"]!.GetValue<int>() > gems, $"{progressOf}: {r.ProgressAfter!.ToJsonString()}");
        // No save, consent answer, analytics line or log in the player's folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }

    [SkippableFact]
    public void The_game_as_built_rehearses_its_first_stage_in_the_window()
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        // The built program with its own runtime settings: a setting there once turned the rehearsal off unseen.
        var report = Path.Combine(_dir, "report.json");
        var r = AppProcess.RunWindowed(["--frames", "120", "--mute", "--data-dir", Path.Combine(_dir, "data"), "--report", report]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var rehearsal = JsonNode.Parse(File.ReadAllText(report))!["rehearsal"];
        Assert.True(rehearsal?["done"]?.GetValue<bool>() == true && rehearsal["failure"] == null, $"rehearsal: {rehearsal?.ToJsonString() ?? "none"}");
    }
}
