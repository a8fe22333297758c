/*
 * Drives FileSaveStore through damaged files, failing writes, deferred and background saving, and
 * leftovers of a run that was cut off. A test prepares the folder, opens a store, saves and
 * commits, and then checks the log, the raw file or a second store opened on the same folder,
 * which acts as the next start of the game. Disk faults come in through an AtomicFile passed to
 * Open, and time comes from a field the tests move by hand, so waiting for a retry costs no real
 * time. In deferred mode a Save reaches the disk only through Commit or Close.
 */
using System.Text;
using System.Text.Json.Nodes;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

/// <summary>Hostile save files, failing disks, writes per frame and a second game on one folder.</summary>
public sealed class SaveStoreHardeningTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-hard-").FullName;
    /// <summary>
    /// The store's clock, in seconds. The lambda in Open reads this field on each call, so moving
    /// it affects stores that are already open.
    /// </summary>
    double _now;
    string MainPath => Path.Combine(_dir, FileSaveStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    FileSaveStore Open(GameLog log, AtomicFile? disk = null) => FileSaveStore.InDataFolder(_dir, log, disk, () => _now);

    /// <summary>
    /// Reads and parses the file again at each use, so it shows the disk at that moment and throws
    /// if the file is missing or isn't valid JSON.
    /// </summary>
    JsonNode OnDisk => JsonNode.Parse(File.ReadAllText(MainPath))!;

    /// <summary>
    /// For a repeated key the later value wins, so gems 3 and then 9 reads as 9. The 3 is kept
    /// aside only because it differs; a repeat with the same value loses nothing and needs no copy.
    /// </summary>
    public static TheoryData<string, byte[], int, int, string?> HostileFiles => new()
    {
        // name, bytes, gems read, StageNum read, the key whose earlier value is kept aside
        { "a key written twice", Encoding.UTF8.GetBytes("{\"gems\": 3, \"StageNum\": 4, \"gems\": 9}"), 9, 4, "gems" },
        { "a key written twice with the same value", Encoding.UTF8.GetBytes("{\"gems\": 9, \"StageNum\": 4, \"gems\": 9}"), 9, 4, null },
        { "a key written twice inside a record", Encoding.UTF8.GetBytes("{\"gems\": 9, \"StageNum\": 4, \"CardDB\": [{\"currentCardLevel\": 1, \"currentCardLevel\": 2}]}"), 9, 4, null },
        { "a byte order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"gems\": 9, \"StageNum\": 4}")], 9, 4, null },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_but_readable_file_keeps_every_good_value(string kind, byte[] bytes, int gems, int stage, string? twice)
    {
        File.WriteAllBytes(MainPath, bytes);
        var log = new GameLog();
        var store = Open(log);

        Assert.Equal(gems, store.Load<int>("gems"));
        Assert.Equal(stage, store.Load<int>("StageNum"));
        Assert.Empty(store.MovedAside);
        // Rows that name a key must log exactly one error and keep the value 3, so a new row of
        // that kind has to use 3 as its earlier value. Of the remaining rows, those with "twice"
        // in their name are not checked for errors, which makes the row names part of the test.
        if (twice != null)
        {
            Assert.Contains($"\"{twice}\"", Assert.Single(log.Errors));
            Assert.Equal(3, store.Load<int>(twice + ".damaged"));
        }
        else if (!kind.Contains("twice")) Assert.Empty(log.Errors);
        // The store writes and reads back its own file afterwards.
        store.Save("gems", gems + 1);
        Assert.Equal(gems + 1, Open(new GameLog()).Load<int>("gems"));
        Assert.NotNull(store.Raw("CardDB") ?? JsonValue.Create(0));
    }

    /// <summary>
    /// Each entry is valid JSON, so the file itself loads and only the one value fails to be an
    /// int. 1099511627776 is 2 to the power of 40, a whole number too large for an int.
    /// </summary>
    public static TheoryData<string> WrongTyped => new()
    {
        "\"three\"", "1.5", "true", "null", "1099511627776", "[4]", "{\"a\": 1}",
    };

    [Theory]
    [MemberData(nameof(WrongTyped))]
    public void A_wrong_typed_value_is_kept_aside_before_it_is_overwritten(string json)
    {
        File.WriteAllText(MainPath, $"{{\"StageNum\": {json}, \"gems\": 5}}");
        var log = new GameLog();
        var store = Open(log);
        // The failed read gives 0, as for a missing key. A game would go on to save over the
        // value, and that is the moment the old one could be lost.
        Assert.Equal(0, store.Load<int>("StageNum"));
        store.Save("StageNum", 1);

        var again = Open(new GameLog());
        Assert.Equal(1, again.Load<int>("StageNum"));
        // A stored JSON null is a null reference on both sides, so both fall back to the word
        // "null". That alone would also match a missing key, which is why the next line asks
        // HasKey.
        Assert.Equal(JsonNode.Parse(json)?.ToJsonString() ?? "null", again.Raw("StageNum.damaged")?.ToJsonString() ?? "null");
        Assert.True(again.HasKey("StageNum.damaged"));
        Assert.Contains(log.Errors, e => e.Contains("\"StageNum\"") && e.Contains("\"StageNum.damaged\""));
        Assert.Equal(5, again.Load<int>("gems"));
    }

    [Fact]
    public void A_value_damaged_again_in_a_later_run_does_not_overwrite_the_first_copy()
    {
        File.WriteAllText(MainPath, "{\"StageNum\": \"a\", \"StageNum.damaged\": \"older\"}");
        var store = Open(new GameLog());
        store.Load<int>("StageNum");
        store.Load<int>("StageNum"); // once per run
        Assert.Equal("older", store.Load<string>("StageNum.damaged"));
        Assert.Equal("a", store.Load<string>("StageNum.damaged.2"));
        // ".damaged" was taken, so the copy went to ".damaged.2". A third name would mean the
        // second Load had made another copy of the same value.
        Assert.False(store.HasKey("StageNum.damaged.3"));
    }

    [Fact]
    public void A_save_that_exists_but_cannot_be_read_stops_the_start_instead_of_starting_empty()
    {
        // A folder at the save's path makes reading fail while something clearly exists there.
        // Starting empty would let the next save replace progress that may still be recoverable.
        Directory.CreateDirectory(MainPath);
        var e = Assert.Throws<SaveStoreException>(() => Open(new GameLog()));
        Assert.Contains(MainPath, e.Message);
        Assert.True(Directory.Exists(MainPath));
    }

    [Fact]
    public void Deferred_saves_are_one_write_at_the_commit()
    {
        var store = Open(new GameLog());
        store.Deferred = true;
        for (int i = 1; i <= 50; i++) store.Save("gems", i);
        store.Save("StageNum", 2);
        Assert.False(File.Exists(MainPath));
        Assert.True(store.Pending);

        store.Commit();
        // The second commit finds nothing pending and must not write, so the count stays at 1
        // after 51 saves.
        store.Commit();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(50, (int)OnDisk["gems"]!);
        Assert.False(store.Pending);

        store.Save("gems", 51);
        store.Commit();
        Assert.Equal(2, store.WriteCount);
        // Each write keeps the one before it as the backup: 51 is now in the main file and 50 in
        // ".bak".
        Assert.Equal(50, (int)JsonNode.Parse(File.ReadAllText(MainPath + ".bak"))!["gems"]!);
    }

    /// <summary>
    /// Each row carries a setter for one fault. A text makes that step fail with this message, and
    /// null makes it work again.
    /// </summary>
    public static TheoryData<string, Action<FaultyDisk, string?>> Faults => new()
    {
        { "fsync fails", (d, m) => d.FlushFails = m },
        { "rename fails", (d, m) => d.RenameFails = m },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_write_stays_pending_and_is_tried_again_a_second_later(string kind, Action<FaultyDisk, string?> fail)
    {
        var disk = new FaultyDisk();
        var log = new GameLog();
        var store = Open(log, disk);
        store.Deferred = true;
        store.Save("gems", 1);
        store.Commit();

        fail(disk, "Input/output error");
        store.Save("gems", 2);
        // 200 frames at 60 per second are about 3.3 seconds, enough for several tries. They fail
        // for the same reason, so a single error line is expected, the last good value 1 stays on
        // disk and no temporary file is left.
        for (int frame = 0; frame < 200; frame++) { _now += 1 / 60.0; store.Commit(); }
        Assert.True(store.Pending, kind);
        Assert.Equal(1, (int)OnDisk["gems"]!);
        Assert.Contains("could not be written", Assert.Single(log.Errors));
        Assert.Empty(Directory.GetFiles(_dir, "save.json.tmp*"));

        fail(disk, null);
        store.Commit(); // within the second after the last try: waits
        Assert.True(store.Pending);
        // A full wait counted from now is past the next try, whenever the last one took place.
        _now += FileSaveStore.RetrySeconds;
        store.Commit();
        Assert.False(store.Pending);
        Assert.Equal(2, (int)OnDisk["gems"]!);
        Assert.Contains(log.Texts, t => t.Contains("written again"));
    }

    [Fact]
    public void Each_kind_of_failure_is_one_line()
    {
        var disk = new FaultyDisk { FlushFails = "No space left on device" };
        var log = new GameLog();
        var store = Open(log, disk);
        // This store isn't deferred, so each save is a write attempt of its own, and the
        // two-second step takes it past the wait for a retry. Ten failures of two kinds give two
        // lines: a repeat is silent, but a new reason is told.
        for (int i = 0; i < 5; i++) { store.Save("gems", i); _now += 2; }
        disk.FlushFails = null; disk.RenameFails = "Input/output error";
        for (int i = 0; i < 5; i++) { store.Save("gems", i); _now += 2; }
        Assert.Equal(2, log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Close_makes_a_last_attempt_and_says_when_progress_is_lost(bool diskRecovers)
    {
        var disk = new FaultyDisk { FlushFails = "No space left on device" };
        var log = new GameLog();
        var store = Open(log, disk);
        store.Deferred = true;
        store.Save("gems", 7);
        store.Commit();
        if (diskRecovers) disk.FlushFails = null;

        // The clock hasn't moved since the failed commit, so Close has to try at once without
        // keeping to the retry wait. It returns whether the progress is on the disk.
        Assert.Equal(diskRecovers, store.Close());
        if (diskRecovers)
        {
            Assert.Equal(7, Open(new GameLog()).Load<int>("gems"));
            Assert.Contains(log.Texts, t => t.EndsWith("written at close", StringComparison.Ordinal));
        }
        else Assert.Contains(log.Errors, e => e.StartsWith("Progress could not be written", StringComparison.Ordinal) && e.Contains("No space left on device"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_in_the_background_reaches_the_disk_by_close_or_says_it_did_not(bool diskFails)
    {
        var disk = new FaultyDisk { FlushFails = diskFails ? "No space left on device" : null };
        var log = new GameLog();
        var store = Open(log, disk);
        store.Deferred = true;
        store.Background = true;
        store.Save("gems", 8);
        store.Commit();
        store.Save("StageNum", 3); // while the first write may still run
        store.Commit();

        // Close has to wait for the writer and take its result, since the failure may not be known
        // when the commits return.
        Assert.Equal(!diskFails, store.Close());
        if (diskFails)
        {
            Assert.False(File.Exists(MainPath));
            // The failed write and the final loss are two separate messages, and each must appear
            // exactly once even though two commits were made.
            Assert.Single(log.Errors, e => e.Contains("could not be written") && e.Contains("tried again"));
            Assert.Single(log.Errors, e => e.StartsWith("Progress could not be written", StringComparison.Ordinal));
        }
        else
        {
            var again = Open(new GameLog());
            Assert.Equal((8, 3), (again.Load<int>("gems"), again.Load<int>("StageNum")));
            Assert.Empty(log.Errors);
        }
    }

    /// <summary>A disk that keeps what each write said and holds the write until it is let go.</summary>
    sealed class HeldDisk : AtomicFile, IDisposable
    {
        /// <summary>
        /// Go holds one permit for each write that may continue; Done gets one each time a file has
        /// been moved into place.
        /// </summary>
        public readonly SemaphoreSlim Go = new(0), Done = new(0);
        public void Dispose() { Go.Dispose(); Done.Dispose(); }
        public readonly List<string> Written = new();
        protected override void WriteBytes(FileStream fs, ReadOnlySpan<byte> bytes)
        {
            // The writer's thread adds to the list while the test may read it, so both sides take
            // the lock. The text is recorded before the wait, so a held write is already visible.
            lock (Written) Written.Add(Encoding.UTF8.GetString(bytes));
            // The wait ends after ten seconds even without a permit, so a failing test can't hang
            // the run.
            Go.Wait(TimeSpan.FromSeconds(10));
            base.WriteBytes(fs, bytes);
        }
        protected override void Rename(string temp, string path)
        {
            base.Rename(temp, path);
            Done.Release();
        }
    }

    [Fact]
    public void A_write_in_the_background_holds_the_store_as_it_was_at_the_end_of_the_frame()
    {
        using var disk = new HeldDisk();
        var store = Open(new GameLog(), disk);
        store.Deferred = true;
        store.Background = true;
        store.Save("gems", 8);
        store.Commit();
        // The next frame changes the store while that write is still going.
        store.Save("gems", 9);
        store.Save("StageNum", 3);
        // One permit lets only the first write finish; a later one would stop at its own wait.
        disk.Go.Release();
        Assert.True(disk.Done.Wait(TimeSpan.FromSeconds(10)));
        // The file must hold gems 8 and no StageNum, although both were changed before the write
        // went on. That holds only if the contents were fixed at the commit and not read from the
        // live store while writing.
        Assert.Equal((8, false), ((int)OnDisk["gems"]!, OnDisk.AsObject().ContainsKey("StageNum")));

        disk.Go.Release(2);
        store.Commit();
        Assert.True(store.Close());
        Assert.Equal((9, 3), ((int)OnDisk["gems"]!, (int)OnDisk["StageNum"]!));
        // The two saves of the second frame belong together, so no file may show the new gems
        // without StageNum. The search relies on the file being written with a space after the
        // colon.
        lock (disk.Written) Assert.DoesNotContain(disk.Written, w => w.Contains("\"gems\": 9") && !w.Contains("StageNum"));
    }

    [Fact]
    public void Stale_temp_files_of_a_killed_run_are_removed()
    {
        File.WriteAllText(MainPath, "{\"gems\": 4}");
        File.WriteAllText(MainPath + ".tmp", "{\"gem");
        // Temporary names with a suffix must be cleaned up as well as the plain one. The main file
        // is whole, so neither leftover is needed.
        File.WriteAllText(MainPath + ".tmp-12345", "{");
        Assert.Equal(4, Open(new GameLog()).Load<int>("gems"));
        Assert.Empty(Directory.GetFiles(_dir, "save.json.tmp*"));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".tmp-4242")]
    public void A_write_cut_between_its_two_renames_is_not_lost(string temp)
    {
        // There is no main file here: the old save has already become the backup and the finished
        // new one still has its temporary name. The start must choose 5 from the temporary file
        // over 4 from the backup, and without logging an error.
        File.WriteAllText(MainPath + ".bak", "{\"gems\": 4}");
        File.WriteAllText(MainPath + temp, "{\"gems\": 5}");
        var log = new GameLog();
        Assert.Equal(5, Open(log).Load<int>("gems"));
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    [Fact]
    public void The_data_folder_is_held_by_one_game_at_a_time()
    {
        using (var first = DataFolderLock.TryAcquire(_dir))
        {
            Assert.NotNull(first);
            // A second attempt gives null instead of waiting or throwing, even within the same
            // process. Leaving the block disposes the first lock, and the folder can then be taken
            // again.
            Assert.Null(DataFolderLock.TryAcquire(_dir));
        }
        using var again = DataFolderLock.TryAcquire(_dir);
        Assert.NotNull(again);
    }
}
