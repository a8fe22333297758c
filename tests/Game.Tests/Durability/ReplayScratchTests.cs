/*
 * Starts the app as a child process replaying one recording, ends it from outside, and looks at
 * which scratch folders stay on disk. The class fixture makes the recording once for all tests,
 * while each test has its own temporary folder, given to the child as TMPDIR. The order matters:
 * start the replay, wait until its scratch folder is in use, end the process, wait for its exit,
 * and only then look.
 */
using System.Diagnostics;
using CardRunner.App;
using CardRunner.Game.Tests.Replay;
using CardRunner.Game.Tests.Window;

namespace CardRunner.Game.Tests.Durability;

/// <summary>A replay's scratch folder goes away however the replay ends: signalled, or killed outright and then cleaned at the next replay.</summary>
public sealed class ReplayScratchTests : IClassFixture<ReplayScratchTests.LongRecording>, IDisposable
{
    /// <summary>A recording long enough that its replay is still running when the test signals it.</summary>
    public sealed class LongRecording : IDisposable
    {
        public readonly ReplayRun Run = new();
        public readonly string Path;
        public readonly int Exit;

        public LongRecording()
        {
            Path = Run.PathOf("long.jsonl");
            // The exit code is only stored; each test checks it for 0 after its skip, so a failed
            // recording shows there and not as a missing scratch folder.
            Exit = Run.Run(new AppOptions { Seed = 9, Autoplay = true, Mute = true, Frames = 20000, Record = Path }, "record").Exit;
        }

        public void Dispose() => Run.Dispose();
    }

    readonly LongRecording _recording;
    readonly string _temp = Directory.CreateTempSubdirectory("cr-scratch-").FullName;

    public ReplayScratchTests(LongRecording recording) => _recording = recording;

    public void Dispose() { try { Directory.Delete(_temp, true); } catch (IOException) { } }

    string[] Scratch => Directory.GetDirectories(_temp, ReplayScratch.Prefix + "*");

    Process StartReplay(params string[] more)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[AppProcess.AppDll, "--headless", "--replay", _recording.Path, .. more]) psi.ArgumentList.Add(a);
        // The replay's scratch folder is made in this test's own temporary folder.
        psi.Environment["TMPDIR"] = _temp;
        var process = Process.Start(psi)!;
        // Both streams are redirected, so they have to be drained: a child that fills an unread
        // pipe blocks on its next write and would not exit. The handlers drop the text.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    void WaitForScratch(Process replay)
    {
        var watch = Stopwatch.StartNew();
        // The folder holds the save once the game has opened it: the replay is running.
        while (!Scratch.Any(d => File.Exists(Path.Combine(d, "card-runner.lock"))))
        {
            // A replay that has already ended will not make the folder, so this fails at once
            // instead of after the full minute.
            Assert.False(replay.HasExited, "the replay ended before its scratch folder was seen");
            Assert.True(watch.Elapsed.TotalSeconds < 60, "no scratch folder within a minute");
            Thread.Sleep(20);
        }
    }

    static void Signal(Process p, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        // Waits for the kill command only; the replay may still be running, so the caller waits
        // for it separately.
        kill.WaitForExit();
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signalled_replay_removes_its_scratch_folder(string signal)
    {
        Skip.If(!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS(), "signals are sent with kill");
        Assert.Equal(0, _recording.Exit);
        using var replay = StartReplay();
        WaitForScratch(replay);
        Signal(replay, signal);
        Assert.True(replay.WaitForExit(60_000), "the replay did not end after SIG" + signal);
        Assert.Empty(Scratch);
    }

    [SkippableFact]
    public void The_scratch_folder_of_a_replay_killed_outright_is_removed_by_the_next_replay()
    {
        Skip.If(!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS(), "signals are sent with kill");
        Assert.Equal(0, _recording.Exit);
        using (var killed = StartReplay())
        {
            WaitForScratch(killed);
            // Kill sends SIGKILL on these systems, which a process cannot catch, so none of its
            // own cleanup runs.
            killed.Kill();
            killed.WaitForExit();
        }
        // Exactly one folder must be left here; without it the checks below would pass with
        // nothing to clean up.
        var left = Assert.Single(Scratch);

        using var next = StartReplay("--frames", "5");
        Assert.True(next.WaitForExit(60_000));
        Assert.False(Directory.Exists(left));
        // Covers the second replay's own folder too, not just the one left behind.
        Assert.Empty(Scratch);
    }
}
