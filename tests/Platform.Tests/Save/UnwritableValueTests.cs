/*
 * Opens a save file holding lone surrogates and checks that the bad value or key is reported once
 * while its neighbours still load. Each test writes raw JSON to a temporary folder before opening
 * the store, because the damage is found on opening. The last test checks the text form alone,
 * without a store.
 */
using System.Text.Json.Nodes;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

/// <summary>Values the JSON writer refuses (a lone surrogate): one such value never costs the rest of the save.</summary>
public sealed class UnwritableValueTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-unwritable-").FullName;
    string MainPath => Path.Combine(_dir, FileSaveStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    FileSaveStore Open(GameLog log) => FileSaveStore.InDataFolder(_dir, log);

    public static TheoryData<string, string, string, string> FromFile => new()
    {
        // file, the key named, where the copy is kept, the copy's text
        { """{"gems": 5, "note": "\ud800", "StageNum": 2}""", "note", "note.damaged", "\"\\ud800\"" },
        { """{"gems": 5, "CardDB": [{"name": "a\udc00b"}], "StageNum": 2}""", "CardDB", "CardDB.damaged", """[{"name":"a\udc00b"}]""" },
    };

    [Theory]
    [MemberData(nameof(FromFile))]
    public void A_value_from_the_file_that_cannot_be_written_is_kept_as_text_and_the_rest_is_written(string file, string key, string aside, string text)
    {
        File.WriteAllText(MainPath, file);
        var log = new GameLog();
        var store = Open(log);

        var error = Assert.Single(log.Errors);
        Assert.Contains($"\"{key}\"", error);
        Assert.Contains($"\"{aside}\"", error);
        Assert.Equal(text, store.Load<string>(aside));
        // A changed value gives Close something to write, so the damaged entry has to get through
        // the writer too.
        store.Save("gems", 6);
        Assert.True(store.Close());

        // The file is whole, holds the good values and the copy, and reads back with no new complaint.
        var again = new GameLog();
        var reread = Open(again);
        Assert.Empty(again.Errors);
        Assert.Equal((6, 2), (reread.Load<int>("gems"), reread.Load<int>("StageNum")));
        Assert.Equal(text, reread.Load<string>(aside));
        // The copy is ordinary text, so a second opening must not set it aside again.
        Assert.DoesNotContain(reread.Keys, k => k.EndsWith(".damaged.damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_that_is_no_text_is_read_as_written_and_named()
    {
        File.WriteAllText(MainPath, """{"gems": 5, "\ud800x": 1, "StageNum": 2}""");
        var log = new GameLog();
        var store = Open(log);
        Assert.Contains("\"\\ud800x\"", Assert.Single(log.Errors));
        // The key is found under its escaped spelling, seven characters from the backslash to the
        // x.
        Assert.Equal((5, 1), (store.Load<int>("gems"), store.Load<int>("\\ud800x")));
    }

    [Fact]
    public void Json_text_keeps_every_character()
    {
        var node = new JsonObject { ["a\"b"] = new JsonArray(1, "x\\y\n\ud800", true, null) };
        Assert.Equal("{\"a\\\"b\":[1,\"x\\\\y\\u000a\\ud800\",true,null]}", LooseJson.Of(node));
    }
}
