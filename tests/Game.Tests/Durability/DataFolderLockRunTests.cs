/*
 * Starts the game on a data folder whose lock file cannot be created, opened, locked or written,
 * and checks the exit code and the error lines. Run plays three frames of an empty scene inside
 * the test process, while the strace tests launch the game as a separate process whose system
 * calls can be made to fail. Each test has a folder of its own, which Dispose unmounts if needed
 * and deletes. Tests that need Linux, root or strace are skipped where these are missing.
 */
using System.Diagnostics;
using CardRunner.App;
using CardRunner.Game.Tests.Window;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Durability;

/// <summary>
/// The data folder's lock on the real file system: a read-only mount, a symbolic link in the lock's place, and the
/// lock's own system calls failing (injected by strace). Only another game holding the folder is "already running".
/// </summary>
public sealed class DataFolderLockRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-lock-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Set as soon as the tmpfs is up and before the remount, so that Dispose unmounts it even if a
    /// later step of the setup fails.
    /// </summary>
    bool _mounted;

    public DataFolderLockRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Has to come before the delete: a mount point cannot be removed, nor can the files on a
        // read-only mount.
        if (_mounted) Command("umount", _dir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the exit code of the command, or -1 if the program could not be started at all.
    /// Callers that compare with 0 thus treat a missing mount command like one that failed.
    /// </summary>
    static int Command(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    (int exit, string output, string error) Run()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = GameRunner.Run(new AppOptions { Headless = true, DataDir = _dir, Frames = 3 }, o, e, w =>
        {
            w.Scenes.Register("Empty", _ => { });
            w.Scenes.LoadScene("Empty");
        });
        return (exit, o.ToString(), e.ToString());
    }

    // A tmpfs mounted over the folder, with the files given, then made read-only.
    void MountReadOnly(params string[] files) =>
        MountReadOnly(files.ToDictionary(f => f, f => f == "save.json" ? "{\"gems\": 7}" : "1\n"));

    /// <summary>
    /// The order matters: the tmpfs hides what the folder held, so the files are written after
    /// mounting, and before the remount, after which no write succeeds.
    /// </summary>
    void MountReadOnly(Dictionary<string, string> files)
    {
        Skip.If(!OperatingSystem.IsLinux() || Environment.UserName != "root", "a read-only mount needs Linux and root");
        Skip.If(Command("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", _dir) != 0, "tmpfs cannot be mounted here");
        _mounted = true;
        foreach (var (f, text) in files) File.WriteAllText(Path.Combine(_dir, f), text);
        Assert.Equal(0, Command("mount", "-o", "remount,ro", _dir));
    }

    [SkippableFact]
    public void Settings_on_a_read_only_mount_are_read_and_a_change_that_cannot_be_written_stays_in_memory_with_one_error_line()
    {
        const string text = """{"player": {"volume": 0.5}, "ads": {"isTestAD": false}}""";
        MountReadOnly(new Dictionary<string, string> { [GameSettings.FileName] = text });
        var path = Path.Combine(_dir, GameSettings.FileName);
        var log = new GameLog();
        var settings = GameSettings.Load(path, log);
        Assert.Equal(0.5f, settings.volume);
        settings.volume = 0.25f;

        // The failed write must not undo the change: volume stays at 0.25 and IsDirty stays true,
        // so the settings still count as unsaved, while the file keeps its old text.
        Assert.False(settings.Save());
        var line = Assert.Single(log.Errors);
        Assert.True(line.Contains(path, StringComparison.Ordinal) && line.Contains("Read-only file system", StringComparison.Ordinal), line);
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Equal((0.25f, true), (settings.volume, settings.IsDirty));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_only_data_folder_is_one_line_and_exit_2_never_already_running(bool withFiles)
    {
        // Without files the lock would have to be created, with them it is already there; both
        // must end in the same single line.
        string[] files = withFiles ? ["save.json", DataFolderLock.FileName] : [];
        MountReadOnly(files);
        var (exit, output, error) = Run();

        Assert.Equal(GameRunner.ExitBadStart, exit);
        // Empty pieces are dropped, so Single proves that exactly one line was written.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", line);
        Assert.Contains("Read-only file system", line);
        Assert.DoesNotContain("already running", output + error);
        if (files.Length > 0) Assert.Equal("{\"gems\": 7}", File.ReadAllText(Path.Combine(_dir, "save.json")));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_symbolic_link_in_the_locks_place_is_not_followed_and_its_target_is_left_alone(bool targetExists)
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need rights of their own on Windows");
        var target = Path.Combine(_dir, "precious.txt");
        // In the other case the link dangles. Opening it for creation and following it would bring
        // the target into being, which is why its absence is checked at the end.
        if (targetExists) File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(Path.Combine(_dir, DataFolderLock.FileName), target);

        var (exit, _, error) = Run();

        Assert.Equal(GameRunner.ExitBadStart, exit);
        Assert.Contains("symbolic link", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        if (targetExists) Assert.Equal("keep me", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
    }

    /// <summary>
    /// The first two values go into strace's options, and the third is the text expected in the
    /// output. It ends with the system's own wording for the error, such as "No locks available"
    /// for ENOLCK.
    /// </summary>
    public static TheoryData<string, string, string> InjectedLockFailures => new()
    {
        // the call, its injected failure, what the error line says
        { "flock", "error=ENOLCK", "cannot be locked: No locks available" },
        { "flock", "error=EIO", "cannot be locked: Input/output error" },
        { "openat", "error=EIO", "cannot be opened: Input/output error" },
        { "openat", "error=ENOSPC", "cannot be opened: No space left on device" },
    };

    [SkippableFact]
    public void A_process_id_that_cannot_be_written_into_the_lock_leaves_the_lock_taken()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the injected failures need Linux and strace");
        var strace = AppProcess.Find("strace");
        Skip.If(strace == null, "strace is not installed (apt-get install strace); the injected failure cannot be tried");
        var lockPath = Path.Combine(_dir, DataFolderLock.FileName);
        // The -P option limits strace to calls on the lock's path, so writes to other files go
        // through. Both write calls are made to fail with EACCES, -f follows the other threads,
        // and the trace itself goes to /dev/null to keep it out of the output being checked.
        var r = AppProcess.RunUnder(strace!, ["-f", "-qq", "-o", "/dev/null", "-P", lockPath, "-e", "trace=pwrite64,write", "-e", "inject=pwrite64,write:error=EACCES"],
            ["--headless", "--frames", "30", "--data-dir", _dir]);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // The process id is not needed for holding the lock, so failing to write it must not be
        // reported as an error.
        Assert.DoesNotContain("ERROR", r.Output + r.Error);
    }

    [SkippableTheory]
    [MemberData(nameof(InjectedLockFailures))]
    public void A_lock_that_fails_for_another_reason_says_so_and_the_game_goes_on(string call, string inject, string said)
    {
        Skip.If(!OperatingSystem.IsLinux(), "the injected failures need Linux and strace");
        var strace = AppProcess.Find("strace");
        Skip.If(strace == null, "strace is not installed (apt-get install strace); the injected lock failures cannot be tried");
        var lockPath = Path.Combine(_dir, DataFolderLock.FileName);
        // Only the call under test fails, and only on the lock's path: the first row becomes
        // inject=flock:error=ENOLCK.
        var r = AppProcess.RunUnder(strace!, ["-f", "-qq", "-o", "/dev/null", "-P", lockPath, "-e", $"trace={call}", "-e", $"inject={call}:{inject}"],
            ["--headless", "--frames", "30", "--data-dir", _dir]);

        var all = r.Output + r.Error;
        // Unlike a read-only folder, these failures do not stop the start: the exit code is 0, and
        // the output says what protection is lost.
        Assert.True(r.ExitCode == 0, all);
        Assert.Contains(said, all);
        Assert.Contains("another game on it would not be noticed", all);
        Assert.DoesNotContain("already running", all);
    }
}
