/*
 * Feeds faulty data files to ContentLoader.Load and checks the ContentException it throws. The
 * tests share one BrokenAssets copy, made once for the class, and xUnit runs the tests of a class
 * one after another, so they do not overwrite each other's files. Each test calls Prepare first,
 * which restores all three data files and so clears the fault left by the test before. A table of
 * named edits covers wrong values in well-formed JSON; the remaining tests cover text that does
 * not parse, files that are absent and files without content.
 */
using System.Text.Json.Nodes;
using CardRunner.Game.Content;

namespace CardRunner.Game.Tests.Content;

/// <summary>Each broken data file stops the start with one message naming the file, the entry and the limit.</summary>
public sealed class BrokenContentTests(BrokenAssets assets) : IClassFixture<BrokenAssets>
{
    /// <summary>
    /// Expected holds fragments that must all occur in the message, not its full text. A message is
    /// split where it carries something the table does not pin, such as the line number between
    /// "line " and the JSON path, or the measured radius of a bend.
    /// </summary>
    sealed record Case(string File, Action<JsonNode> Edit, params string[] Expected);

    /// <summary>
    /// AsArray throws when the node is not an array, so an edit aimed at the wrong place fails the
    /// test instead of passing unnoticed.
    /// </summary>
    static JsonArray Arr(JsonNode n) => n.AsArray();
    /// <summary>
    /// Maps are addressed by position, the same number the messages use: index 1 is the one
    /// reported as map 1.
    /// </summary>
    static JsonNode Map(JsonNode root, int i) => root["maps"]![i]!;
    /// <summary>
    /// Counts from 0 among objects of the given kind, which is not the object number in the
    /// messages: the first PenaltyGate of map 0 is reported as object 2. The result is the live
    /// node of the tree, so setting a field on it changes what Prepare writes. With fewer than nth
    /// + 1 such objects ElementAt throws, and the test fails before anything is loaded.
    /// </summary>
    static JsonNode Obj(JsonNode root, int map, string kind, int nth = 0) =>
        Arr(Map(root, map)["objects"]!).Where(o => (string)o!["kind"]! == kind).ElementAt(nth)!;
    /// <summary>
    /// For objects that must be told apart by name, such as the two reward gates of the first map.
    /// An object without a name gives null through the nullable cast and is passed over; First
    /// throws if no object has the name.
    /// </summary>
    static JsonNode Named(JsonNode root, int map, string name) =>
        Arr(Map(root, map)["objects"]!).First(o => (string?)o!["name"] == name)!;

    /// <summary>
    /// The edits start from the real data, so many expected numbers come from there and must follow
    /// when it changes. Control point 2 set to z 100 reports -20 because point 1 lies at 120, and a
    /// button moved to 700 is too late because Trap1 is at 660. Nine gems from 1600 end at 1648,
    /// which is eight gaps of 6. The second RewardGate is added as a DeepClone because a JsonNode
    /// that already has a parent cannot be put into another array.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        // girls.json
        ["no ordinary girl"] = new("girls.json", n => Arr(n["girls"]!).Clear(),
            "assets/data/girls.json: girls: has 0 entries, needs at least 1"),
        ["two special girls"] = new("girls.json", n => { var a = Arr(n["specialGirls"]!); while (a.Count > 2) a.RemoveAt(2); },
            "assets/data/girls.json: specialGirls: has 2 entries, needs at least 3"),
        ["power with 3 levels"] = new("girls.json", n => Arr(n["girls"]![3]!["currentCardPower"]!).RemoveAt(3),
            "assets/data/girls.json: girl 3 \"Daisy\": currentCardPower has 3 entries, needs 4"),
        ["special amount with 5 levels"] = new("girls.json", n => Arr(n["specialGirls"]![1]!["currentCardAmount"]!).Add(0),
            "assets/data/girls.json: special girl 1 \"Celeste\": currentCardAmount has 5 entries, needs 4"),
        ["power falls with level"] = new("girls.json", n => n["girls"]![0]!["currentCardPower"]![2] = 1,
            "assets/data/girls.json: girl 0 \"Aiko\": currentCardPower[2] is 1, below level 1's 5"),
        ["negative starting amount"] = new("girls.json", n => n["girls"]![2]!["currentCardAmount"]![0] = -1,
            "assets/data/girls.json: girl 2 \"Chloe\": currentCardAmount[0] is -1, needs 0 or more"),
        ["picture file missing"] = new("girls.json", n => n["girls"]![0]!["pictures"]![2] = "cards/girls/nobody_lv2.png",
            "assets/data/girls.json: girl 0 \"Aiko\": picture for level 2 \"cards/girls/nobody_lv2.png\" does not exist in the assets folder"),
        ["three pictures"] = new("girls.json", n => Arr(n["specialGirls"]![4]!["pictures"]!).RemoveAt(0),
            "assets/data/girls.json: special girl 4 \"Seraphina\": pictures has 3 entries, needs 4"),
        ["nameless girl"] = new("girls.json", n => n["girls"]![5]!.AsObject().Remove("name"),
            "assets/data/girls.json: girl 5: name is missing"),
        ["two frames"] = new("girls.json", n => Arr(n["frames"]!).RemoveAt(2),
            "assets/data/girls.json: frames: has 2 entries, needs 3 (levels 1, 2 and 3)"),
        ["frame file missing"] = new("girls.json", n => n["frames"]![2] = "cards/frames/gold.png",
            "assets/data/girls.json: frames: frame for level 3 \"cards/frames/gold.png\" does not exist"),
        ["power given as text"] = new("girls.json", n => n["girls"]![0]!["currentCardPower"]![1] = "ten",
            "assets/data/girls.json: line ", "at $.girls[0].currentCardPower[1]: wrong value type, expected a whole number"),
        ["misspelt field"] = new("girls.json", n => n["girls"]![1]!["powr"] = 3,
            "assets/data/girls.json: line ", "unknown field \"powr\""),

        // maps.json
        ["no map"] = new("maps.json", n => Arr(n["maps"]!).Clear(),
            "assets/data/maps.json: maps: has 0 entries, needs at least 1 map"),
        ["one control point"] = new("maps.json", n => { var a = Arr(Map(n, 1)["controlPoints"]!); while (a.Count > 1) a.RemoveAt(1); },
            "assets/data/maps.json: map 1 \"Canyon Switchback\": controlPoints has 1 entries, needs at least 2"),
        ["track runs backwards"] = new("maps.json", n => Map(n, 0)["controlPoints"]![2]![2] = 100,
            "assets/data/maps.json: map 0 \"Meadow Run\": control point 2 advances -20 in z from point 1, needs at least 10"),
        ["hairpin bend"] = new("maps.json", n => Map(n, 2)["controlPoints"]![3]![0] = 400,
            "assets/data/maps.json: map 2 \"Sky Bridge\": the track bends with a radius of", "needs at least 40"),
        ["cliff"] = new("maps.json", n => Map(n, 3)["controlPoints"]![5]![1] = 120,
            "assets/data/maps.json: map 3 \"Neon Slalom\": the track climbs or drops at a slope of", "at most 0.30"),
        ["gate beyond the track"] = new("maps.json", n => Obj(n, 1, "BonusGate")["distance"] = 5000,
            "assets/data/maps.json: map 1 \"Canyon Switchback\" object 1 (BonusGate): distance 5000 is outside the track (0 to 18"),
        ["gem line runs off the end"] = new("maps.json", n => { var g = Obj(n, 0, "Gem"); g["distance"] = 1600; g["count"] = 9; },
            "object 0 (Gem): distance 1600 to 1648 is outside the track (0 to 16"),
        ["gate outside the side bounds"] = new("maps.json", n => Obj(n, 0, "BonusGate")["side"] = -15,
            "assets/data/maps.json: map 0 \"Meadow Run\" object 1 (BonusGate): spans -22 to -8 across the track, must stay inside the side bounds -17.5 to 18.0"),
        ["gate value 31"] = new("maps.json", n => Obj(n, 2, "BonusGate")["value"] = 31,
            "assets/data/maps.json: map 2 \"Sky Bridge\"", "(BonusGate): value 31 is outside 5 to 30"),
        ["gate value 4"] = new("maps.json", n => Obj(n, 3, "PenaltyGate", 2)["value"] = 4,
            "(PenaltyGate): value 4 is outside 5 to 30"),
        ["gate without value"] = new("maps.json", n => Obj(n, 0, "PenaltyGate").AsObject().Remove("value"),
            "map 0 \"Meadow Run\" object 2 (PenaltyGate): value is missing"),
        ["value on a gem"] = new("maps.json", n => Obj(n, 0, "Gem")["value"] = 5,
            "map 0 \"Meadow Run\" object 0 (Gem): value is only for BonusGate and PenaltyGate"),
        ["unknown kind"] = new("maps.json", n => Obj(n, 1, "JumpPad")["kind"] = "Coin",
            "assets/data/maps.json: map 1 \"Canyon Switchback\" object", "unknown kind \"Coin\" (one of BonusGate, PenaltyGate, Gem, Trap, TrapButton, JumpPad, RewardGate, Finish)"),
        ["two finish lines"] = new("maps.json", n => Arr(Map(n, 2)["objects"]!).Add(new JsonObject { ["kind"] = "Finish", ["distance"] = 1900 }),
            "assets/data/maps.json: map 2 \"Sky Bridge\": has 2 Finish objects, needs exactly 1"),
        ["no finish line"] = new("maps.json", n => Arr(Map(n, 3)["objects"]!).Remove(Obj(n, 3, "Finish")),
            "assets/data/maps.json: map 3 \"Neon Slalom\": has 0 Finish objects, needs exactly 1"),
        ["gate after the finish"] = new("maps.json", n => Obj(n, 1, "Finish")["distance"] = 1000,
            "assets/data/maps.json: map 1 \"Canyon Switchback\": BonusGate at 1040 is not before the finish line at 1000"),
        ["reward gate without pictures"] = new("maps.json", n => Arr(Obj(n, 1, "RewardGate")["pictures"]!).Clear(),
            "map 1 \"Canyon Switchback\" object", "(RewardGate): pictures has 0 entries, needs at least 1"),
        ["reward picture missing"] = new("maps.json", n => Obj(n, 2, "RewardGate")["pictures"]![0] = "cards/girls/girl99_lv3.png",
            "(RewardGate): picture 0 \"cards/girls/girl99_lv3.png\" does not exist in the assets folder"),
        ["reward gate shows pictures for 0 s"] = new("maps.json", n => Obj(n, 3, "RewardGate")["changeImageTime"] = 0,
            "map 3 \"Neon Slalom\" object", "(RewardGate): changeImageTime is 0, needs to be above 0 seconds"),
        ["second reward gate"] = new("maps.json", n => Arr(Map(n, 1)["objects"]!).Add(Obj(n, 1, "RewardGate").DeepClone()),
            "assets/data/maps.json: map 1 \"Canyon Switchback\": has 2 RewardGate objects, needs exactly 1"),
        ["first map without the moving reward gate"] = new("maps.json", n => Named(n, 0, "GateRewardMoving2")["name"] = "Gate",
            "assets/data/maps.json: map 0 \"Meadow Run\": the first map needs a RewardGate named \"GateRewardMoving2\""),
        ["first map without the replay gate"] = new("maps.json", n => Arr(Map(n, 0)["objects"]!).Remove(Named(n, 0, "GateRewardMovingParent")),
            "assets/data/maps.json: map 0 \"Meadow Run\": the first map needs a RewardGate named \"GateRewardMovingParent\""),
        ["button for a trap not on the map"] = new("maps.json", n => Obj(n, 1, "TrapButton")["trap"] = "Rockfall9",
            "assets/data/maps.json: map 1 \"Canyon Switchback\": TrapButton at 330 names trap \"Rockfall9\", which is not on this map"),
        ["button after its trap"] = new("maps.json", n => Obj(n, 0, "TrapButton")["distance"] = 700,
            "assets/data/maps.json: map 0 \"Meadow Run\": TrapButton at 700 lies after its trap \"Trap1\" at 660; the button must come first"),
        ["trap without a button"] = new("maps.json", n => Arr(Map(n, 2)["objects"]!).Remove(Obj(n, 2, "TrapButton")),
            "assets/data/maps.json: map 2 \"Sky Bridge\": trap \"Wind1\" has no TrapButton"),
        ["distance given as text"] = new("maps.json", n => Obj(n, 0, "JumpPad")["distance"] = "far",
            "assets/data/maps.json: line ", "at $.maps[0].objects[6].distance: wrong value type, expected a number"),

        // merge.json
        ["slot out of place"] = new("merge.json", n => n["slots"]![3]!["slotID"] = 4,
            "assets/data/merge.json: slot 3: slotID is 4, needs to equal its position 3"),
        ["every slot locked"] = new("merge.json", n => { foreach (var s in Arr(n["slots"]!)) s!["isLocked"] = true; },
            "assets/data/merge.json: slots: every slot is locked"),
        ["item level skipped"] = new("merge.json", n => n["characters"]![1]!["itemSet"]![2]!["level"] = 4,
            "assets/data/merge.json: character 1 \"Rosa\" item 2: level is 4, needs 3: levels run 1 to 8 in order"),
        ["item without favour"] = new("merge.json", n => n["characters"]![2]!["itemSet"]![0]!["favorValue"] = 0,
            "assets/data/merge.json: character 2 \"Gemma\" item 0: favorValue is 0, needs to be above 0"),
        ["grade targets not ascending"] = new("merge.json", n => n["favorGradeTargetList"]![2] = 10,
            "assets/data/merge.json: favorGradeTargetList: entry 2 is 10, needs to be above entry 1 (20): targets ascend"),
        ["first grade above 0"] = new("merge.json", n => n["favorGradeTargetList"]![0] = 5,
            "assets/data/merge.json: favorGradeTargetList: entry 0 is 5, the first grade must start at 0"),
        ["last grade below the maximum"] = new("merge.json", n => n["favorGradeTargetList"]![4] = 150,
            "assets/data/merge.json: character 0 \"Mimi\": maxFavor 160 differs from the last grade target 150"),
        ["maximum off the gauge scale"] = new("merge.json", n => n["characters"]![1]!["maxFavor"] = 100,
            "assets/data/merge.json: character 1 \"Rosa\": maxFavor is 100, needs to be 160 (the gauge's scale)"),
        ["price 2"] = new("merge.json", n => n["spawnCosts"]![1] = 2,
            "assets/data/merge.json: spawnCosts: entry 1 is 2, needs to be 1"),
        ["no price entry"] = new("merge.json", n => Arr(n["spawnCosts"]!).RemoveAt(1),
            "assets/data/merge.json: spawnCosts: has 1 entries, needs at least 2 (entry 1 is the item price)"),
        ["portrait missing for a grade"] = new("merge.json", n => Arr(n["characters"]![0]!["charImgList"]!).RemoveAt(4),
            "assets/data/merge.json: character 0 \"Mimi\": charImgList has 4 entries, needs 5 (one per grade)"),
        ["grade flag as text"] = new("merge.json", n => n["slots"]![0]!["isLocked"] = "yes",
            "assets/data/merge.json: line ", "at $.slots[0].isLocked: wrong value type, expected true or false"),
    };

    /// <summary>
    /// Hands out the keys alone. Case is private, so it could not be a parameter of a public test
    /// method, and it holds a delegate, which xUnit cannot serialize; a string can be, and it also
    /// gives each case a readable name in the test results.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// A new rule in the loader is covered by adding an entry to the table; nothing here needs to
    /// change. The expected text should include the limit as well as the bad value, as in "value 31
    /// is outside 5 to 30".
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Broken_file_is_named_with_entry_and_limit(string name)
    {
        var c = Cases[name];
        // Prepare parses the real file, applies the edit and writes the tree back indented.
        // Comments are dropped on the way, so line numbers in a message belong to the rewritten
        // file and not to the real one, and the table leaves them open.
        assets.Prepare(c.File, c.Edit);
        // The edit has already run outside this assertion, so an exception from a badly aimed edit
        // is not taken for the expected one. Throws also demands exactly ContentException; a
        // derived or different type fails.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(assets.Root));
        // Fragments are looked for one by one, so neither their order nor the text between them is
        // checked.
        foreach (var part in c.Expected) Assert.Contains(part, e.Message);
        // Several entries, such as "gate value 4", leave the file name out of their fragments;
        // this line checks it for all of them, and that it comes first.
        Assert.StartsWith($"assets/data/{c.File}: ", e.Message);
    }

    [Theory]
    [InlineData("girls.json", "{\n  \"girls\": [\n    { \"name\": \"Aiko\" \"currentCardPower\": [1, 2, 3, 4] }\n  ]\n}\n", "line 3")]
    [InlineData("maps.json", "// header\n{\n  \"maps\": [\n    { \"name\": \"A\", },\n    ]\n  ]\n}\n", "line 6")]
    [InlineData("merge.json", "{ \"spawnCosts\": [0, 1", "line 1")]
    public void Malformed_json_names_the_line(string file, string text, string line)
    {
        // Raw text is written as it stands, since an edit needs a tree and this text cannot be
        // parsed into one. The other two files are the real ones, so the error can be put down to
        // this file.
        assets.Prepare(file, rawText: text);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(assets.Root));
        Assert.StartsWith($"assets/data/{file}: {line}", e.Message);
        // Sets a syntax error apart from a wrong value type, which also reports a line but with
        // the JSON path and the expected type.
        Assert.Contains("malformed JSON", e.Message);
    }

    [Theory]
    [InlineData("girls.json")]
    [InlineData("maps.json")]
    [InlineData("merge.json")]
    public void Missing_file_is_named(string file)
    {
        // Without an edit or a text this just restores the real files. It has to come before
        // Delete, because it would copy the deleted file back. The gap lasts until the next test's
        // Prepare, which puts the file in place again.
        assets.Prepare(file);
        assets.Delete(file);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(assets.Root));
        Assert.StartsWith($"assets/data/{file}: file not found", e.Message);
    }

    /// <summary>
    /// The text null is valid JSON that yields no object, so a syntax check lets it through and the
    /// loader has to catch it separately; otherwise it would surface as a null reference without a
    /// file name.
    /// </summary>
    [Theory]
    [InlineData("girls.json", "null")]
    [InlineData("maps.json", "")]
    public void Empty_file_is_named(string file, string text)
    {
        assets.Prepare(file, rawText: text);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(assets.Root));
        // Just the file prefix is pinned here, so the wording after it can change without breaking
        // this test.
        Assert.StartsWith($"assets/data/{file}: ", e.Message);
    }
}
