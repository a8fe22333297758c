/*
 * Tests the save store against real files in a temporary folder: the text it writes, what it reads
 * back, and what it does when a file is damaged, missing or blocked. Calling Open again on the
 * same folder plays the part of a restart, so a value read from the second store must have come
 * from disk. Save writes the main file at once and keeps the content before it as the ".bak" file,
 * which is what a later Open falls back on. Trouble is reported through the GameLog handed to
 * Open, so tests that check for errors look there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

public sealed class FileSaveStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-save-").FullName;
    string MainPath => Path.Combine(_dir, FileSaveStore.FileName);
    string BakPath => MainPath + ".bak";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Its data is in public fields, which the serializer skips by default; TestSaveJson therefore
    /// sets IncludeFields.
    /// </summary>
    public sealed class CardDB
    {
        public List<int> currentCardAmount = new();
        public int stageLevel;
        public string name = "";
    }

    /// <summary>
    /// Runs once, before the first test of this class. Without it, saving a list of CardDB would
    /// throw, as it does for NeverAdded below.
    /// </summary>
    static FileSaveStoreTests() => JsonSaveStore.AddTypes(TestSaveJson.Default);

    FileSaveStore Open(GameLog log) => FileSaveStore.InDataFolder(_dir, log);

    // What earlier builds wrote: the same options, the shapes worked out by reflection at run time.
    static readonly JsonSerializerOptions Reflected = new(JsonSaveStore.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Fact]
    public void Values_survive_a_reopen()
    {
        var store = Open(new GameLog());
        store.Save("StageNum", 3);
        store.Save("isReviewShowed", true);
        store.Save("Percentage", 0.75f);
        store.Save("favorabilityList", new List<float> { 1.5f, 2f });
        store.Save("CardDB", new List<CardDB> { new() { currentCardAmount = [1, 0, 2, 0], stageLevel = 2, name = "Ann" } });

        // A fresh log, so the error count at the end covers the reopened store and not the one
        // that wrote.
        var log = new GameLog();
        var again = Open(log);
        Assert.Equal(3, again.Load<int>("StageNum"));
        Assert.True(again.Load<bool>("isReviewShowed"));
        Assert.Equal(0.75f, again.Load<float>("Percentage"));
        Assert.Equal(new List<float> { 1.5f, 2f }, again.Load<List<float>>("favorabilityList"));
        var db = Assert.Single(again.Load<List<CardDB>>("CardDB"));
        Assert.Equal(new List<int> { 1, 0, 2, 0 }, db.currentCardAmount);
        Assert.Equal(("Ann", 2), (db.name, db.stageLevel));
        Assert.Equal(0, log.ErrorCount);
        // A finished save leaves no temporary file behind.
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    // The store writes these as their names: they must read back as numbers, before and after a reopen.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_saved_as_its_name_reads_back(float value)
    {
        var log = new GameLog();
        var store = Open(log);
        store.Save("Percentage", value);
        store.Save("Ratio", (double)value);
        // Checks the store that saved the value and one that read it from disk. The tuples are
        // compared with Equals, under which NaN equals NaN; with == the NaN case would fail.
        foreach (var s in new[] { store, Open(log) })
            Assert.Equal((value, (double)value), (s.Load<float>("Percentage"), s.Load<double>("Ratio")));
        Assert.Empty(log.Errors);
    }

    // Files written by earlier builds are read back by later ones, and a changed line is re-encoded on its own:
    // each line must stay what the serializer writes, whatever path the value took.
    [Fact]
    public void Each_line_is_the_key_and_value_as_the_serializer_writes_them()
    {
        var store = Open(new GameLog());
        store.Save("gems", 12);
        store.Save("gems", -7); // re-encoded after a change
        // Too big for an int, and not exact as a double, so it must be kept as a long all the way.
        store.Save("big", long.MaxValue);
        store.Save("isReviewShowed", false);
        store.Save("Percentage", float.NaN);
        // Quotes, an accent, a line break, U+2028 and angle brackets: characters an encoder may
        // escape, in the key as well as in the value.
        store.Save("name \"quoted\" é\n", "line\u2028<tag>");
        store.Save("favorabilityList", new List<float> { 1.5f, 2f });
        store.Save("CardDB", new List<CardDB> { new() { currentCardAmount = [1, 0], stageLevel = 2, name = "Ann" } });

        // One line of the file: two spaces, the key, a colon and the value, so gems at -7 gives
        // two spaces and then "gems": -7. The run-time type is passed because the parameter is
        // declared as object.
        static string Line(string key, object value) =>
            $"  {JsonSerializer.Serialize(key, Reflected)}: {JsonSerializer.Serialize(value, value.GetType(), Reflected)}";
        // The file lists its keys in ordinal order, capitals before small letters, whatever order
        // they were saved in: CardDB, Percentage, big, favorabilityList, gems, isReviewShowed,
        // then the quoted name.
        var expected = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["gems"] = Line("gems", -7),
            ["big"] = Line("big", long.MaxValue),
            ["isReviewShowed"] = Line("isReviewShowed", false),
            ["Percentage"] = Line("Percentage", float.NaN),
            ["name \"quoted\" é\n"] = Line("name \"quoted\" é\n", "line\u2028<tag>"),
            ["favorabilityList"] = Line("favorabilityList", new List<float> { 1.5f, 2f }),
            ["CardDB"] = Line("CardDB", new List<CardDB> { new() { currentCardAmount = [1, 0], stageLevel = 2, name = "Ann" } }),
        };
        // Compares the whole text, so the commas, the bare \n line ends and the one after the
        // closing brace are fixed too.
        Assert.Equal("{\n" + string.Join(",\n", expected.Values) + "\n}\n", File.ReadAllText(MainPath));
        // Read back as saved, before and after a reopen.
        foreach (var s in new[] { store, Open(new GameLog()) })
            Assert.Equal((-7, -7L, long.MaxValue, false), (s.Load<int>("gems"), s.Load<long>("gems"), s.Load<long>("big"), s.Load<bool>("isReviewShowed")));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_backup()
    {
        var store = Open(new GameLog());
        store.Save("gems", 1);
        // The first save had no earlier file to keep.
        Assert.False(File.Exists(BakPath));
        store.Save("gems", 2);
        store.Save("gems", 3);
        Assert.Equal(3, (int)JsonNode.Parse(File.ReadAllText(MainPath))!["gems"]!);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(BakPath))!["gems"]!);
    }

    /// <summary>
    /// Covers both text that does not parse and text that does but is no object with keys, such as
    /// the list and the number.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "{\"gems\": 9, \"StageNum\": 4" },
        { "empty", "" },
        { "a list", "[1, 2, 3]" },
        { "a number", "42" },
        { "garbage", "\u0000\u0001\u0002 not json" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_is_moved_aside_and_the_backup_is_used(string kind, string content)
    {
        var first = Open(new GameLog());
        first.Save("gems", 5);
        first.Save("gems", 7); // backup now holds 5
        // Written past the store, so the backup is left as the second save made it.
        File.WriteAllText(MainPath, content);

        var log = new GameLog();
        var store = Open(log);
        // The value is 5, not 7: the backup is one save behind, so the latest change is lost with
        // the damaged file.
        Assert.Equal(5, store.Load<int>("gems"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(MainPath, error);
        Assert.Contains("damaged", error);
        var aside = Assert.Single(store.MovedAside);
        // The damaged file is renamed rather than deleted, and its content must survive unchanged
        // for someone to look at.
        Assert.StartsWith(MainPath + ".broken-", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        // A good main file is back in place and the backup is untouched.
        Assert.Equal(5, (int)JsonNode.Parse(File.ReadAllText(MainPath))!["gems"]!);
        Assert.True(File.Exists(BakPath), kind);
    }

    [Fact]
    public void Both_files_damaged_starts_empty_with_errors_and_keeps_both_copies()
    {
        File.WriteAllText(MainPath, "{\"gems\":");
        File.WriteAllText(BakPath, "nope");
        var log = new GameLog();
        var store = Open(log);
        Assert.Empty(store.Keys);
        Assert.Equal(2, log.ErrorCount);
        Assert.Contains(log.Errors, e => e.Contains("starting with an empty save"));
        Assert.Equal(2, store.MovedAside.Count);
        // Saving must still work after both files were put aside, and the next open must find a
        // good file.
        store.Save("gems", 1);
        Assert.Equal(1, Open(new GameLog()).Load<int>("gems"));
    }

    [Fact]
    public void Damaged_file_without_backup_starts_empty_with_an_error()
    {
        File.WriteAllText(MainPath, "{{{{");
        var log = new GameLog();
        var store = Open(log);
        Assert.Empty(store.Keys);
        Assert.Equal(2, log.ErrorCount);
        // The damaged text stays in the folder under a name of its own even when there was nothing
        // to restore.
        Assert.Single(Directory.GetFiles(_dir, "save.json.broken-*"));
    }

    [Fact]
    public void Missing_main_file_with_backup_is_restored()
    {
        var first = Open(new GameLog());
        first.Save("StageNum", 1);
        first.Save("StageNum", 2);
        // With the main file gone, only the backup from the second save is left, holding 1.
        File.Delete(MainPath);
        var log = new GameLog();
        Assert.Equal(1, Open(log).Load<int>("StageNum"));
        // A missing main file is not damage: the backup is used without an error, and the main
        // file is written again on opening.
        Assert.Equal(0, log.ErrorCount);
        Assert.True(File.Exists(MainPath));
    }

    [Theory]
    [InlineData("{\"StageNum\": \"three\"}", "StageNum")]
    [InlineData("{\"StageNum\": 1.5}", "StageNum")]
    [InlineData("{\"StageNum\": [1]}", "StageNum")]
    public void Wrong_type_under_a_key_is_an_error_and_the_default(string json, string key)
    {
        File.WriteAllText(MainPath, json);
        var log = new GameLog();
        var store = Open(log);
        // Neither text, a fraction nor a list is turned into an int. Load gives the type's default
        // of 0, or the caller's 7 on the next line.
        Assert.Equal(0, store.Load<int>(key));
        Assert.Equal(7, store.Load(key, 7));
        // Each failed Load logs its own error, so two loads give two.
        Assert.Equal(2, log.ErrorCount);
        Assert.All(log.Errors, e => Assert.Contains($"\"{key}\"", e));
        // The value that could not be read stays under its key; a failed Load does not remove it.
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void First_run_has_no_file_and_no_error()
    {
        var log = new GameLog();
        var store = Open(log);
        Assert.Empty(store.Keys);
        Assert.Equal(0, log.ErrorCount);
        Assert.False(store.HasKey("StageNum"));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void A_folder_beside_the_save_does_not_stop_saving(string suffix)
    {
        var log = new GameLog();
        var store = Open(log);
        store.Save("gems", 1);
        // A folder now holds the name the store would use for its temporary or backup file, so no
        // file can be written there.
        Directory.CreateDirectory(MainPath + suffix);
        store.Save("gems", 2);
        // A second save with the folder in place shows whether the error is repeated.
        store.Save("gems", 3);
        Assert.Equal(3, (int)JsonNode.Parse(File.ReadAllText(MainPath))!["gems"]!);
        Assert.Equal(3, Open(new GameLog()).Load<int>("gems"));
        // GetFiles lists files and not folders, so the folder made above does not count; a
        // temporary file under any similar name would.
        Assert.Empty(Directory.GetFiles(_dir, "save.json.tmp*"));
        // The lost backup is said once, not at every save.
        if (suffix == ".bak") Assert.Contains("could not be kept", Assert.Single(log.Errors));
        else Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Left out of TestSaveJson on purpose, so the store has no shape for it.
    /// </summary>
    public sealed class NeverAdded { public int x; }

    // A record whose shape was never added is the build's fault: said as such, and the stored value is not put aside as damaged.
    [Fact]
    public void A_record_nobody_added_is_named_and_the_stored_value_left_alone()
    {
        var log = new GameLog();
        var store = new MemorySaveStore(log);
        var saving = Assert.Throws<InvalidOperationException>(() => store.Save("thing", new NeverAdded()));
        Assert.Contains("NeverAdded", saving.Message);

        // A JsonNode can be stored without an added type, which puts a value under the key for the
        // Load below to meet.
        store.Save<JsonNode?>("thing", new JsonObject { ["x"] = 1 });
        Assert.Throws<InvalidOperationException>(() => store.Load<NeverAdded>("thing"));
        Assert.Equal(["thing"], store.Keys);
        // The exception is the only report: nothing is logged, and the key is still there.
        Assert.Equal(0, log.ErrorCount);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<FileSaveStoreTests.CardDB>))]
internal sealed partial class TestSaveJson : JsonSerializerContext;
