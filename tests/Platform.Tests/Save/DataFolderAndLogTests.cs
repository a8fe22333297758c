using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

public sealed class DataFolderAndLogTests : IDisposable
{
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
        Assert.Equal(201, lines.Length);
        Assert.EndsWith("ERROR bad thing", lines[^1]);
        sink.Dispose();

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
        for (int i = 0; i < 2000; i++) sink.Write(new LogLine(LogLevel.Info, "line " + i));
        sink.Dispose();
    }
}
