using CardRunner.Game.Tests.Window;

namespace CardRunner.Game.Tests.Durability;

/// <summary>
/// The game itself, headless, with a failure injected by strace into the system calls that write its save: the real
/// calls fail as a failing disk makes them fail, so what is checked is what the player would see.
/// </summary>
public sealed class InjectedDiskFailureTests : IClassFixture<InjectedDiskFailureTests.PlayedFolder>, IDisposable
{
    /// <summary>A data folder after a short autoplayed run: the save a later run starts from.</summary>
    public sealed class PlayedFolder : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "cr-inject-seed-" + Guid.NewGuid().ToString("N")[..8]);
        public readonly AppProcess.Result Seeding;

        public PlayedFolder() => Seeding = AppProcess.RunHeadless(["--headless", "--autoplay", "--mute", "--seed", "1", "--frames", "300", "--data-dir", Dir]);

        public void Dispose() { try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } }
    }

    readonly PlayedFolder _played;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-inject-" + Guid.NewGuid().ToString("N")[..8]);

    public InjectedDiskFailureTests(PlayedFolder played)
    {
        _played = played;
        Directory.CreateDirectory(_dir);
        foreach (var name in new[] { "save.json", "consent.json" })
            File.Copy(Path.Combine(played.Dir, name), Path.Combine(_dir, name));
    }

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    static string? Strace => AppProcess.Find("strace");

    AppProcess.Result RunInjected(string inject) =>
        AppProcess.RunUnder(Strace!, ["-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", $"inject=fsync:{inject}"],
            ["--headless", "--autoplay", "--mute", "--seed", "2", "--frames", "900", "--data-dir", _dir]);

    void SkipUnlessStrace()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the injected failures need Linux and strace");
        Skip.If(Strace == null, "strace is not installed (apt-get install strace); the injected fsync failures cannot be tried");
        Assert.True(_played.Seeding.ExitCode == 0, _played.Seeding.Error);
    }

    // Each write is fsync of the temporary file, then fsync of the folder after the rename.
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "every fsync fails with EIO", "error=EIO", false },
        { "every fsync fails with ENOSPC", "error=ENOSPC", false },
        { "the first write's file fsync fails", "error=EIO:when=1", true },
        { "the first write's folder fsync fails, after its rename", "error=EIO:when=2", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_failed_fsync_fails_the_write_and_the_save_on_disk_is_never_worse(string name, string inject, bool landsLater)
    {
        SkipUnlessStrace();
        var before = File.ReadAllBytes(Path.Combine(_dir, "save.json"));
        var r = RunInjected(inject);
        var output = r.Output + r.Error;

        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{output}");
        Assert.Contains("could not be flushed to the disk", output);
        Assert.Contains("the change is kept and tried again", output);
        Assert.Empty(Directory.GetFiles(_dir, "save.json.tmp*"));
        var after = File.ReadAllBytes(Path.Combine(_dir, "save.json"));
        if (landsLater)
        {
            // Tried again (a second later, or the last attempt at close) and landed: the new progress is on disk.
            Assert.DoesNotContain("progress could not be written", output);
            Assert.Matches("Save file .* written (again|at close)", output);
            Assert.NotEqual(before, after);
        }
        else
        {
            Assert.Contains("progress could not be written", output);
            Assert.Equal(before, after);
        }
    }
}
