/*
 * Builds the MergeContent of the merge board from its JSON and throws at the first value that
 * breaks a rule. Load checks the shared lists first, because the grade targets decide what each
 * character must supply: Character compares their last entry with maxFavor, and PerGrade requires
 * as many pictures as there are targets. Picture names pass through ContentFile.Picture, and the
 * records keep what it returns. No state is kept between calls.
 */
namespace CardRunner.Game.Content;

/// <summary>Reads and checks data/merge.json.</summary>
internal static class MergeFile
{
    public const string Path = "data/merge.json";
    // The favour gauge places its grade marks on this fixed scale.
    public const float GaugeScale = 160f;

    /// <summary>
    /// Nullable fields stay null when the JSON omits them, so a missing number is reported as
    /// missing and not taken for 0.
    /// </summary>
    internal sealed class Dto
    {
        public List<float>? FavorGradeTargetList { get; set; }
        public List<int>? SpawnCosts { get; set; }
        public int? BoardColumns { get; set; }
        public List<SlotDto?>? Slots { get; set; }
        public List<CharacterDto?>? Characters { get; set; }
    }

    internal sealed class SlotDto
    {
        public int? SlotID { get; set; }
        public bool? IsLocked { get; set; }
    }

    internal sealed class CharacterDto
    {
        public string? Name { get; set; }
        public float? MaxFavor { get; set; }
        public string? Portrait { get; set; }
        public List<string?>? CharImgList { get; set; }
        public List<string?>? CharIllustList { get; set; }
        public string? Background { get; set; }
        public List<ItemDto?>? ItemSet { get; set; }
    }

    internal sealed class ItemDto
    {
        public int? Level { get; set; }
        public string? Sprite { get; set; }
        public int? FavorValue { get; set; }
    }

    public static MergeContent Load(string root)
    {
        var file = new ContentFile(root, Path);
        var dto = file.Read<Dto>();

        var targets = dto.FavorGradeTargetList ?? throw file.Fail("favorGradeTargetList", "missing");
        if (targets.Count < 2) throw file.Fail("favorGradeTargetList", $"has {targets.Count} entries, needs at least 2 grades");
        if (targets[0] != 0) throw file.Fail("favorGradeTargetList", $"entry 0 is {targets[0]}, the first grade must start at 0");
        // Equal neighbours fail, and the negated comparison refuses NaN as well. Together with the
        // maxFavor checks in Character, a list such as 0, 40, 100, 160 passes and gives four
        // grades.
        for (int i = 1; i < targets.Count; i++)
            if (!(targets[i] > targets[i - 1]))
                throw file.Fail("favorGradeTargetList", $"entry {i} is {targets[i]}, needs to be above entry {i - 1} ({targets[i - 1]}): targets ascend");

        var costs = dto.SpawnCosts ?? throw file.Fail("spawnCosts", "missing");
        // MergeContent.ItemPrice reads entry 1 without a check of its own, so this test guards
        // that property as well as the line below.
        if (costs.Count < 2) throw file.Fail("spawnCosts", $"has {costs.Count} entries, needs at least 2 (entry 1 is the item price)");
        // The buy button always shows the price 1.
        if (costs[1] != 1) throw file.Fail("spawnCosts", $"entry 1 is {costs[1]}, needs to be 1 (the price the buy button shows)");
        for (int i = 0; i < costs.Count; i++)
            if (costs[i] < 0) throw file.Fail("spawnCosts", $"entry {i} is {costs[i]}, needs 0 or more");

        int columns = dto.BoardColumns ?? throw file.Fail("boardColumns", "missing");
        if (columns < 1) throw file.Fail("boardColumns", $"is {columns}, needs at least 1");

        var slotList = dto.Slots ?? throw file.Fail("slots", "missing");
        if (slotList.Count < 1) throw file.Fail("slots", "has 0 entries, needs at least 1");
        var slots = new List<SlotContent>();
        for (int i = 0; i < slotList.Count; i++)
        {
            var s = slotList[i] ?? throw file.Fail($"slot {i}", "is null");
            if (s.SlotID is not int id) throw file.Fail($"slot {i}", "slotID is missing");
            // An ID can therefore serve as an index into the slot list; skipped, repeated or
            // reordered IDs fail at the first mismatch.
            if (id != i) throw file.Fail($"slot {i}", $"slotID is {id}, needs to equal its position {i}");
            // An omitted isLocked means an open slot.
            slots.Add(new SlotContent(id, s.IsLocked ?? false));
        }
        if (slots.All(s => s.IsLocked)) throw file.Fail("slots", "every slot is locked; a bought item needs a free unlocked slot");

        var charList = dto.Characters ?? throw file.Fail("characters", "missing");
        if (charList.Count < 1) throw file.Fail("characters", "has 0 entries, needs at least 1");
        var characters = new List<CharacterContent>();
        for (int i = 0; i < charList.Count; i++)
            characters.Add(Character(file, i, charList[i] ?? throw file.Fail($"character {i}", "is null"), targets));

        return new MergeContent(targets, costs, columns, slots, characters);
    }

    static CharacterContent Character(ContentFile file, int index, CharacterDto c, List<float> targets)
    {
        if (string.IsNullOrWhiteSpace(c.Name)) throw file.Fail($"character {index}", "name is missing");
        var entry = $"character {index} \"{c.Name}\"";

        if (c.MaxFavor is not float max) throw file.Fail(entry, "maxFavor is missing");
        // An exact float comparison works here, since 160 has an exact float form. With the next
        // check it ties every character to the same maximum, the last grade target.
        if (max != GaugeScale) throw file.Fail(entry, $"maxFavor is {max}, needs to be {GaugeScale:0} (the gauge's scale)");
        if (targets[^1] != max)
            throw file.Fail(entry, $"maxFavor {max} differs from the last grade target {targets[^1]}; the last grade is reached at the maximum");

        var portrait = file.Picture(entry, "portrait", c.Portrait);
        var images = PerGrade(file, entry, "charImgList", c.CharImgList, targets.Count);
        var illustrations = PerGrade(file, entry, "charIllustList", c.CharIllustList, targets.Count);
        var background = file.Picture(entry, "background", c.Background);

        var set = c.ItemSet ?? throw file.Fail(entry, "itemSet is missing");
        if (set.Count < 2) throw file.Fail(entry, $"itemSet has {set.Count} entries, needs at least 2 levels to merge");
        var items = new List<ItemContent>();
        for (int i = 0; i < set.Count; i++)
        {
            var item = set[i] ?? throw file.Fail($"{entry} item {i}", "is null");
            if (item.Level is not int level) throw file.Fail($"{entry} item {i}", "level is missing");
            // Levels count from 1 while the list counts from 0, so the item of level n sits at
            // index n - 1. A set that starts 1, 3 fails at item 1, which needs level 2.
            if (level != i + 1) throw file.Fail($"{entry} item {i}", $"level is {level}, needs {i + 1}: levels run 1 to {set.Count} in order");
            if (item.FavorValue is not int favour) throw file.Fail($"{entry} item {i}", "favorValue is missing");
            if (favour <= 0) throw file.Fail($"{entry} item {i}", $"favorValue is {favour}, needs to be above 0");
            items.Add(new ItemContent(level, file.Picture($"{entry} item {i}", "sprite", item.Sprite), favour));
        }
        // The index is the position in the file. The name is trimmed only here, so the error texts
        // above quote it as written.
        return new CharacterContent(index, c.Name.Trim(), max, portrait, images, illustrations, background, items);
    }

    /// <summary>
    /// Keeps the pictures in grade order, so a grade index picks the matching entry. ToList runs
    /// the Select at once, so a picture that is refused fails during loading and not when the list
    /// is first read.
    /// </summary>
    static List<string> PerGrade(ContentFile file, string entry, string field, List<string?>? list, int grades)
    {
        if (list is null) throw file.Fail(entry, $"{field} is missing, needs one picture per grade ({grades})");
        if (list.Count != grades) throw file.Fail(entry, $"{field} has {list.Count} entries, needs {grades} (one per grade)");
        return list.Select((p, g) => file.Picture(entry, $"{field}[{g}]", p)).ToList();
    }
}
