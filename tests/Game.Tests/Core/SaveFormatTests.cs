/*
 * Pins the exact text of the save file, so that a change in how values are encoded cannot slip by.
 * The Keys table pairs each key with a typed load, a typed save and a sample value. One test holds
 * the table against the constants of SaveKeys, one writes all samples and compares the file with
 * text built through reflection, and one sends EarlierFile through the store and back. Saved
 * values must be flushed before the file is read.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>
/// The save file is written from shapes made at compile time (the native build has no reflection): a player's file
/// from an earlier build must load as it is, and be written back byte for byte the same.
/// </summary>
public sealed class SaveFormatTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two tests share a folder, and Dispose
    /// removes it with what was written.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("cr-save-format-").FullName;
    string MainPath => Path.Combine(_dir, FileSaveStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Written by the build before the compile-time shapes: headless autoplay, seed 3, 12000 frames.
    const string EarlierFile = """
        {
          "CardDB": [{"currentCardLevel":3,"currentCardPower":[2,5,9,18],"currentCardAmount":[1,0,1,1]},{"currentCardLevel":3,"currentCardPower":[2,4,9,17],"currentCardAmount":[1,1,1,1]},{"currentCardLevel":3,"currentCardPower":[3,5,10,20],"currentCardAmount":[1,1,1,1]},{"currentCardLevel":0,"currentCardPower":[2,5,10,19],"currentCardAmount":[0,0,0,0]},{"currentCardLevel":0,"currentCardPower":[3,6,11,21],"currentCardAmount":[0,0,0,0]},{"currentCardLevel":0,"currentCardPower":[2,4,8,16],"currentCardAmount":[0,0,0,0]},{"currentCardLevel":0,"currentCardPower":[3,6,12,22],"currentCardAmount":[1,0,0,0]},{"currentCardLevel":0,"currentCardPower":[3,5,11,20],"currentCardAmount":[0,0,0,0]},{"currentCardLevel":0,"currentCardPower":[2,5,10,18],"currentCardAmount":[0,0,1,0]},{"currentCardLevel":0,"currentCardPower":[3,6,11,22],"currentCardAmount":[0,0,0,0]},{"currentCardLevel":0,"currentCardPower":[4,7,13,24],"currentCardAmount":[0,0,0,0]},{"currentCardLevel":0,"currentCardPower":[3,6,12,23],"currentCardAmount":[0,0,0,0]}],
          "IsTradeUI": 1,
          "OpponentCardDB": [{"currentCardPower":[5,9,16,32],"currentCardAmount":[0,0,0,0]},{"currentCardPower":[4,8,15,30],"currentCardAmount":[0,1,0,0]},{"currentCardPower":[5,10,18,34],"currentCardAmount":[0,0,0,0]},{"currentCardPower":[6,11,19,36],"currentCardAmount":[0,0,0,0]},{"currentCardPower":[6,12,20,38],"currentCardAmount":[0,0,0,0]},{"currentCardPower":[7,13,22,40],"currentCardAmount":[0,0,0,0]}],
          "Percentage": 0,
          "StageNum": 3,
          "gems": 76,
          "isCardPackOpened": false,
          "isReviewShowed": false
        }

        """;

    // Every key the game saves, with the type it saves it as and a value of that type.
    static readonly (string key, Func<ISaveStore, object?> load, Action<ISaveStore, object?> save, object sample)[] Keys =
    [
        Key(SaveKeys.StageNum, 3),
        Key(SaveKeys.TmpStageNum, 2),
        Key(SaveKeys.IsTradeUI, 1),
        Key(SaveKeys.Gems, int.MaxValue),
        Key(SaveKeys.IsReviewShowed, true),
        Key(SaveKeys.IsCardPackOpened, false),
        Key(SaveKeys.Percentage, 0.1f + 0.2f),
        Key(SaveKeys.CurrentCharNo, 1),
        Key(SaveKeys.FavorabilityList, new List<float> { 0.5f, float.NaN, float.PositiveInfinity, 1e-7f }),
        Key(SaveKeys.FavorGradetList, new List<int> { 0, 2, -1 }),
        Key(SaveKeys.SlotStateList, new List<int> { 1, 0, 1 }),
        Key(SaveKeys.SlotstatesList, new List<SlotState> { new() { slotStates = [1, 0, 2] }, new() }),
        Key(SaveKeys.CardDB, new List<CardDB> { new() { currentCardLevel = 2, currentCardPower = [2, 5, 9, 18], currentCardAmount = [1, 0, 1, 1] } }),
        Key(SaveKeys.OpponentCardDB, new List<OpponentCardDB> { new() { currentCardPower = [5, 9], currentCardAmount = [0, 1] } }),
    ];

    /// <summary>
    /// Lets keys of different types share one table. T is inferred from the sample, so 3 makes an
    /// int key and 0.1f + 0.2f a float key; load boxes the result of Load&lt;T&gt;, and save casts
    /// back to T, which throws for a value of another type. A sample of the wrong type would
    /// therefore test the wrong shape.
    /// </summary>
    static (string, Func<ISaveStore, object?>, Action<ISaveStore, object?>, object) Key<T>(string key, T sample) where T : notnull =>
        (key, s => s.Load<T>(key), (s, v) => s.Save(key, (T)v!), sample);

    // What the earlier build wrote: the same options, the shapes worked out by reflection at run time.
    static readonly JsonSerializerOptions Reflected = new(JsonSaveStore.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Fact]
    public void Every_key_the_game_names_is_in_the_table()
    {
        // IsLiteral keeps the const fields only, and the cast expects each of them to be a string.
        var named = typeof(SaveKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        // Except works in one direction: a constant missing from the table fails here, while a
        // table entry without a constant would not. A key added to SaveKeys needs its row in Keys.
        Assert.Empty(named.Except(Keys.Select(k => k.key)));
    }

    [Fact]
    public void Every_saved_key_is_written_as_the_earlier_build_wrote_it_and_read_back()
    {
        var log = new GameLog();
        var store = FileSaveStore.InDataFolder(_dir, log);
        foreach (var (key, _, save, sample) in Keys) save(store, sample);
        store.Flush();

        // The samples are saved in table order but expected in ordinal order, where capitals come
        // before small letters: IsTradeUI stands before gems. Each line is two spaces, the key, a
        // colon and the value on one line. The NaN and infinity samples serialize only because
        // JsonOptions, which Reflected copies, allows them; the serializer's defaults would throw.
        var lines = Keys.OrderBy(k => k.key, StringComparer.Ordinal)
            .Select(k => $"  {JsonSerializer.Serialize(k.key, Reflected)}: {JsonSerializer.Serialize(k.sample, k.sample.GetType(), Reflected)}");
        Assert.Equal("{\n" + string.Join(",\n", lines) + "\n}\n", File.ReadAllText(MainPath));

        // A second store on the same folder has to read the file, so values still held by the
        // first one cannot hide a loading error.
        var again = FileSaveStore.InDataFolder(_dir, log);
        foreach (var (key, load, _, sample) in Keys)
            Assert.Equal(JsonSerializer.Serialize(sample, sample.GetType(), Reflected), JsonSerializer.Serialize(load(again), sample.GetType(), Reflected));
        // Loading could fall back to some value and log an error; a count of zero rules that out
        // for writing and reading alike.
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_file_from_an_earlier_build_loads_and_is_written_back_the_same_bytes()
    {
        // The file has to be in place before the store is opened on the folder.
        File.WriteAllText(MainPath, EarlierFile);
        var log = new GameLog();
        // Only keys that HasKey finds are saved again, eight in this file. Saving the others would
        // add lines and break the comparison of bytes.
        var store = FileSaveStore.InDataFolder(_dir, log);
        // Each value read as the game reads it and saved again: every line is encoded anew.
        foreach (var (key, load, save, _) in Keys.Where(k => store.HasKey(k.key)).ToList()) save(store, load(store));
        store.Flush();

        Assert.Equal(0, log.ErrorCount);
        // This also covers number formats: Percentage is loaded as a float and must come back as
        // 0, not 0.0.
        Assert.Equal(EarlierFile, File.ReadAllText(MainPath));
    }
}
