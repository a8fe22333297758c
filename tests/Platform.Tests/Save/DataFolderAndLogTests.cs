/*
 * Tests which folder holds the game's data and how log lines reach their sinks. The log tests run
 * GameLog against real files, string writers and HeldSink, whose gate can block whichever thread
 * writes to it. With WriteBehind on, an info call returns before the sinks have the line, so a
 * test must poll, log an error or turn WriteBehind off before it reads a sink. The last two return
 * only when the queued lines are written.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

public sealed class DataFolderAndLogTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no test sees another's log files.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("cr-data-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Override_wins_and_is_created()
    {
        var target = Path.Combine(_dir, "player one");
        Assert.Equal(target, DataFolder.Resolve(target));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void Default_folder_is_named_after_the_game()
    {
        var chosen = DataFolder.Choose(null);
        Assert.Equal(DataFolder.AppFolderName, Path.GetFileName(chosen));
        Assert.True(Path.IsPathRooted(chosen));
    }

    [Fact]
    public void File_log_gets_every_line_from_many_threads_and_keeps_the_previous_run()
    {
        var log = new GameLog();
        var sink = FileLogSink.AttachTo(log, _dir)!;
        Parallel.For(0, 200, i => log.Info($"line {i}"));
        log.Error("bad thing");
        // Flushed as written: readable while still open.
        var lines = File.ReadAllLines(sink.FilePath);
        // 200 info lines and the error. The info lines may come in any order, but Parallel.For
        // returns only when all are logged, so the error is last.
        Assert.Equal(201, lines.Length);
        Assert.EndsWith("ERROR bad thing", lines[^1]);
        sink.Dispose();

        // Attaching to the same folder again moves the earlier file to the name with ".1", which
        // must still hold all 201 lines.
        var next = FileLogSink.AttachTo(new GameLog(), _dir)!;
        next.Dispose();
        Assert.Equal(201, File.ReadAllLines(sink.FilePath + ".1").Length);
    }

    [Fact]
    public void Console_sink_puts_errors_on_the_error_writer()
    {
        var outW = new StringWriter();
        var errW = new StringWriter();
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink(outW, errW));
        log.Info("hello");
        log.Error("oops");
        // The level is padded to five characters, hence two spaces after INFO. Comparing the whole
        // text also shows that the error did not go to this writer.
        Assert.Equal("INFO  hello", outW.ToString().Trim());
        Assert.Equal("ERROR oops", errW.ToString().Trim());
    }

    [Fact]
    public void A_log_file_on_a_full_disk_neither_throws_on_writing_nor_on_closing()
    {
        if (!File.Exists("/dev/full")) return; // the full device exists on Linux only
        var sink = new FileLogSink("/dev/full", keepPrevious: false);
        var log = new GameLog();
        log.AddSink(sink);
        // Written to the sink directly, so an exception from it would reach the test and fail it;
        // there is nothing else to assert.
        for (int i = 0; i < 2000; i++) sink.Write(new LogLine(LogLevel.Info, "line " + i));
        sink.Dispose();
    }

    /// <summary>Keeps what it is given, and can be made to hold the thread that writes to it.</summary>
    sealed class HeldSink : ILogSink, IDisposable
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Set means open: writes pass until a test calls Reset, and block from then until Set.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);

        public void Write(LogLine line)
        {
            // Waits before taking the lock, so Seen can still be called while a write is held.
            Open.Wait();
            lock (Lines) Lines.Add(line.ToString());
        }

        /// <summary>
        /// Returns a copy made under the lock, because another thread may be adding lines
        /// meanwhile.
        /// </summary>
        public string[] Seen() { lock (Lines) return Lines.ToArray(); }

        public void Dispose() => Open.Dispose();
    }

    [Fact]
    public async Task Lines_written_behind_reach_the_sinks_in_order_and_an_error_waits_for_those_before_it()
    {
        var log = new GameLog();
        using var sink = new HeldSink();
        log.AddSink(sink);
        log.WriteBehind = true;
        sink.Open.Reset();
        // A sink that is slow (here: held) does not hold up the thread that logs an info line.
        var infos = Task.Run(() => { for (int i = 0; i < 50; i++) log.Info($"line {i}"); });
        // Were an info line to wait for its sink, this would time out.
        await infos.WaitAsync(TimeSpan.FromSeconds(10));
        // The log's own list is filled by the logging thread, so it has all 50 lines while the
        // sink is still held.
        Assert.Equal(50, log.Lines.Count);
        // The gate must open before Error is called: Error waits for the sink, and would never
        // return with it shut.
        sink.Open.Set();
        log.Error("bad thing");
        // An error is on the sink when Error returns, after every line logged before it.
        var seen = sink.Seen();
        Assert.Equal(51, seen.Length);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"INFO  line {i}").Append("ERROR bad thing"), seen);

        log.Info("after");
        // Turning write-behind off first writes what is queued, so the line can be checked without
        // polling.
        log.WriteBehind = false;
        Assert.Equal("INFO  after", sink.Seen()[^1]);
        // Off again, a line is written by the thread that logs it.
        log.Info("direct");
        Assert.Equal("INFO  direct", sink.Seen()[^1]);
    }

    [Fact]
    public void Lines_written_behind_reach_a_log_file_on_their_own_and_all_are_there_once_it_is_cleared()
    {
        var log = new GameLog();
        var file = FileLogSink.AttachTo(log, _dir)!;
        log.WriteBehind = true;
        Parallel.For(0, 200, i => log.Info($"line {i}"));
        // The writer thread gets them out without a flush from anyone.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (File.ReadAllLines(file.FilePath).Length < 200 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Equal(200, File.ReadAllLines(file.FilePath).Length);
        for (int i = 0; i < 100; i++) log.Info($"more {i}");
        // The 100 new lines are on disk when this returns: 200 + 100 = 300.
        log.WriteBehind = false;
        Assert.Equal(300, File.ReadAllLines(file.FilePath).Length);
        file.Dispose();
    }

    [Fact]
    public void Lines_written_behind_in_a_frame_loop_go_out_when_the_frame_wakes_the_writer()
    {
        var log = new GameLog();
        using var sink = new HeldSink();
        log.AddSink(sink);
        log.WriteBehind = true;
        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < 5; i++) log.Info($"frame {frame} line {i}");
            log.WakeWriter();
            // The writing happens on another thread, so the test polls, with a limit that turns a
            // lost wake-up into a failed assert rather than a hang.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (sink.Seen().Length < (frame + 1) * 5 && DateTime.UtcNow < deadline) Thread.Sleep(2);
            Assert.Equal($"INFO  frame {frame} line 4", sink.Seen()[^1]);
        }
        log.Info("last");
        log.WriteBehind = false;
        // Three frames of five lines, and the last one, which went out without a wake-up when
        // write-behind was turned off: 16.
        Assert.Equal(16, sink.Seen().Length);
    }
}
