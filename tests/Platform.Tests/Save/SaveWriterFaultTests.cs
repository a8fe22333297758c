using System.Text.Json.Nodes;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

/// <summary>
/// The save written in the background, seen from outside: what the store says is pending, what lands on disk, and
/// which save a start finds after a run cut off in the middle of its writes.
/// </summary>
public sealed class SaveWriterFaultTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-writer-").FullName;
    double _now;
    string MainPath => Path.Combine(_dir, FileSaveStore.FileName);

    public void Dispose()
    {
        if (File.Exists(_dir)) File.Delete(_dir);
        if (Directory.Exists(_dir + "-away")) Directory.Move(_dir + "-away", _dir);
        Directory.Delete(_dir, recursive: true);
    }

    FileSaveStore OpenInBackground(GameLog log, AtomicFile? disk = null)
    {
        var store = FileSaveStore.InDataFolder(_dir, log, disk, () => _now);
        store.Deferred = true;
        store.Background = true;
        return store;
    }

    // The writer moves the old file to the backup before the new one takes its place, so a look can fall between the two.
    int? GemsOnDisk
    {
        get
        {
            try { return (int?)JsonNode.Parse(File.ReadAllText(MainPath))!["gems"]; }
            catch (FileNotFoundException) { return null; }
        }
    }

    /// <summary>Ends frames (each a commit, as the frame loop does) until <paramref name="done"/>, for at most ten seconds.</summary>
    static bool Frames(FileSaveStore store, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            store.Commit();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public void A_background_write_that_failed_stays_pending_and_lands_once_the_folder_is_back()
    {
        var log = new GameLog();
        var store = OpenInBackground(log);
        store.Save("gems", 1);
        Assert.True(Frames(store, () => GemsOnDisk == 1));

        // The data folder goes (a removable disk pulled) and a plain file stands in its place.
        Directory.Move(_dir, _dir + "-away");
        File.WriteAllText(_dir, "not a folder");
        store.Save("gems", 2);
        Assert.True(Frames(store, () => log.ErrorCount > 0), "the failed write was never reported");
        Assert.True(store.Pending);

        File.Delete(_dir);
        Directory.Move(_dir + "-away", _dir);
        _now += FileSaveStore.RetrySeconds;
        // No further change: the one that failed is written by itself.
        Assert.True(Frames(store, () => GemsOnDisk == 2), "the change that failed was never written again");
        Assert.False(store.Pending);
        // The file can be on the disk a moment before a frame takes the write's result and says so.
        Frames(store, () => log.Texts.Any(t => t.Contains("written again")));
        Assert.Contains(log.Texts, t => t.Contains("written again"));

        // The same trouble later on is reported again, not taken as the one already told.
        Directory.Move(_dir, _dir + "-away");
        File.WriteAllText(_dir, "not a folder");
        store.Save("gems", 3);
        _now += FileSaveStore.RetrySeconds;
        Assert.True(Frames(store, () => log.ErrorCount > 1), "the second failure was never reported");
        File.Delete(_dir);
        Directory.Move(_dir + "-away", _dir);
        Assert.True(store.Close());
        Assert.Equal(3, GemsOnDisk);
    }

    /// <summary>A disk whose flush waits until let go, and fails while <see cref="Fail"/> is set.</summary>
    sealed class GatedDisk : AtomicFile, IDisposable
    {
        public readonly SemaphoreSlim Gate = new(0);
        public volatile bool Fail;
        int _flushes;
        public int Flushes => Volatile.Read(ref _flushes);
        public void Dispose() => Gate.Dispose();

        protected override void FlushToDisk(FileStream fs)
        {
            Interlocked.Increment(ref _flushes);
            Gate.Wait(TimeSpan.FromSeconds(10));
            if (Fail) throw new IOException("Input/output error");
            base.FlushToDisk(fs);
        }
    }

    [Fact]
    public void Frames_that_end_while_a_write_is_on_its_way_wait_for_it_and_its_failure_is_not_lost()
    {
        using var disk = new GatedDisk { Fail = true };
        var log = new GameLog();
        var store = OpenInBackground(log, disk);
        store.Save("gems", 1);
        store.Commit();
        Assert.True(SpinWait.SpinUntil(() => disk.Flushes == 1, TimeSpan.FromSeconds(10)));

        // Five frames end with changes while that write hangs on the disk: none starts another write.
        for (int i = 2; i <= 6; i++)
        {
            store.Save("gems", i);
            store.Commit();
        }
        Assert.True(store.Pending);
        Assert.Equal(1, disk.Flushes);

        // The write fails: the store says so once and keeps every change pending.
        disk.Gate.Release();
        Assert.True(Frames(store, () => log.ErrorCount > 0), "the failed write was never reported");
        Assert.True(store.Pending);
        Assert.Null(GemsOnDisk);

        disk.Fail = false;
        disk.Gate.Release(10);
        _now += FileSaveStore.RetrySeconds;
        Assert.True(Frames(store, () => GemsOnDisk == 6), "the changes were never written");
        Assert.True(store.Close());
        Assert.Equal(6, GemsOnDisk);
    }

    /// <summary>A disk that holds each write in the middle of writing its bytes until let go, and says while it does.</summary>
    sealed class MidWriteDisk : AtomicFile, IDisposable
    {
        public readonly SemaphoreSlim Entered = new(0), Go = new(0);
        public volatile bool Holding;
        public readonly List<string> Written = new();
        public void Dispose() { Entered.Dispose(); Go.Dispose(); }

        protected override void WriteBytes(FileStream fs, ReadOnlySpan<byte> bytes)
        {
            lock (Written) Written.Add(System.Text.Encoding.UTF8.GetString(bytes));
            Holding = true;
            Entered.Release();
            Go.Wait(TimeSpan.FromSeconds(10));
            Holding = false;
            base.WriteBytes(fs, bytes);
        }
    }

    [Fact]
    public void The_frame_saves_and_loads_while_the_writer_is_in_the_middle_of_a_write()
    {
        using var disk = new MidWriteDisk();
        var log = new GameLog();
        var store = OpenInBackground(log, disk);
        store.Save("gems", 1);
        store.Save("list", new List<int> { 1, 2, 3 });
        store.Commit();
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10)));

        // Everything the frame does with the store returns while that write is held: the writer holds no lock of it.
        store.Save("gems", 2);
        store.Save("list", new List<int> { 4 });
        Assert.Equal(2, store.Load<int>("gems"));
        Assert.Equal([4], store.Load<List<int>>("list"));
        Assert.True(store.HasKey("list"));
        Assert.Equal("[4]", store.Raw("list")!.ToJsonString());
        Assert.Equal(["gems", "list"], store.Keys);
        Assert.Equal(0, store.Load("missing", 0));
        store.Commit(); // one write at a time: this one waits for its turn
        Assert.True(disk.Holding, "the writer was let go before the frame's calls returned");

        disk.Go.Release(10);
        Assert.True(store.Close());
        lock (disk.Written) Assert.Equal(["1", "2"], disk.Written.Select(w => JsonNode.Parse(w)!["gems"]!.ToJsonString()));
        Assert.Equal(2, GemsOnDisk);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Saves_made_while_the_writer_writes_land_in_order_and_the_last_values_win()
    {
        var disk = new HeldBack();
        var log = new GameLog();
        var store = OpenInBackground(log, disk);
        for (int i = 1; i <= 2000; i++)
        {
            store.Save("gems", i);
            store.Save("list", Enumerable.Range(0, i % 50).ToList());
            if (i % 7 == 0) store.Save("name", $"frame {i}");
            store.Commit();
        }
        Assert.True(store.Close());

        // Every file written was whole JSON, and none went back to an older frame.
        int last = 0;
        lock (disk.Written)
        {
            Assert.True(disk.Written.Count > 1, "the writer never wrote while the frames saved");
            foreach (var w in disk.Written)
            {
                int gems = (int)JsonNode.Parse(w)!["gems"]!;
                Assert.True(gems >= last, $"a write of frame {gems} landed after one of frame {last}");
                last = gems;
            }
        }
        var onDisk = JsonNode.Parse(File.ReadAllText(MainPath))!;
        Assert.Equal(2000, (int)onDisk["gems"]!);
        Assert.Equal(Enumerable.Range(0, 2000 % 50), onDisk["list"]!.AsArray().Select(n => (int)n!));
        Assert.Equal("frame 1995", (string)onDisk["name"]!);
        Assert.Empty(log.Errors);
    }

    /// <summary>A disk that keeps each file it writes and takes a moment over each, so the frames run on meanwhile.</summary>
    sealed class HeldBack : AtomicFile
    {
        public readonly List<string> Written = new();

        protected override void WriteBytes(FileStream fs, ReadOnlySpan<byte> bytes)
        {
            lock (Written) Written.Add(System.Text.Encoding.UTF8.GetString(bytes));
            Thread.Sleep(1);
            base.WriteBytes(fs, bytes);
        }
    }

    [Theory]
    [InlineData(".tmp", ".tmp-4242")]
    [InlineData(".tmp-4242", ".tmp")]
    public void A_start_after_a_run_cut_off_between_writes_takes_the_newest_finished_write(string older, string newer)
    {
        File.WriteAllText(MainPath + ".bak", "{\"gems\": 4}");
        File.WriteAllText(MainPath + older, "{\"gems\": 5}");
        File.WriteAllText(MainPath + newer, "{\"gems\": 6}");
        var now = DateTime.UtcNow;
        File.SetLastWriteTimeUtc(MainPath + older, now.AddMinutes(-5));
        File.SetLastWriteTimeUtc(MainPath + newer, now.AddMinutes(-1));

        var log = new GameLog();
        var store = FileSaveStore.InDataFolder(_dir, log);

        Assert.Equal(6, store.Load<int>("gems"));
        Assert.Empty(log.Errors);
        Assert.Equal(6, GemsOnDisk);
    }
}
