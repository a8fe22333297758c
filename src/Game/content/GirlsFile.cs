/*
 * Turns the girls file into checked records, frame pictures and a card back. Load reads it through
 * ContentFile, then Family applies the same rules to ordinary and special girls with different
 * minimum counts, using LevelList to settle list lengths before any entry is indexed. The first
 * broken rule throws, so a caller gets either the complete result or an exception.
 */
namespace CardRunner.Game.Content;

/// <summary>Reads and checks data/girls.json.</summary>
internal static class GirlsFile
{
    public const string Path = "data/girls.json";
    /// <summary>
    /// Card levels 0 to 3; each per-level list of a girl must have exactly this many entries.
    /// </summary>
    public const int Levels = 4;
    public const int MinGirls = 1;
    // The opponent's rarest offers and its scam card draw special girls 0 to 2.
    public const int MinSpecialGirls = 3;

    /// <summary>
    /// Properties and list entries are nullable so that a gap in the file arrives as null and can
    /// be reported by name.
    /// </summary>
    internal sealed class Dto
    {
        public List<GirlDto?>? Girls { get; set; }
        public List<GirlDto?>? SpecialGirls { get; set; }
        public List<string?>? Frames { get; set; }
        public string? CardBack { get; set; }
    }

    internal sealed class GirlDto
    {
        public string? Name { get; set; }
        public List<int>? CurrentCardPower { get; set; }
        public List<int>? CurrentCardAmount { get; set; }
        public List<string?>? Pictures { get; set; }
    }

    public static (List<GirlContent> girls, List<GirlContent> specials, List<string?> frames, string cardBack) Load(string root)
    {
        var file = new ContentFile(root, Path);
        var dto = file.Read<Dto>();
        var girls = Family(file, dto.Girls, "girls", "girl", false, MinGirls);
        var specials = Family(file, dto.SpecialGirls, "specialGirls", "special girl", true, MinSpecialGirls);

        if (dto.Frames is null) throw file.Fail("frames", "missing; needs the frame pictures of levels 1, 2 and 3");
        if (dto.Frames.Count != Levels - 1)
            throw file.Fail("frames", $"has {dto.Frames.Count} entries, needs {Levels - 1} (levels 1, 2 and 3)");
        // The null at index 0 makes the index equal the level: the file's first frame lands at 1
        // and its third at 3.
        var frames = new List<string?> { null };
        for (int level = 1; level < Levels; level++)
            frames.Add(file.Picture("frames", $"frame for level {level}", dto.Frames[level - 1]));

        var cardBack = file.Picture("cardBack", "card back picture", dto.CardBack);
        return (girls, specials, frames, cardBack);
    }

    static List<GirlContent> Family(ContentFile file, List<GirlDto?>? list, string field, string label, bool special, int min)
    {
        if (list is null) throw file.Fail(field, $"missing; needs at least {min}");
        if (list.Count < min) throw file.Fail(field, $"has {list.Count} entries, needs at least {min}");
        var result = new List<GirlContent>();
        for (int i = 0; i < list.Count; i++)
        {
            // Until the name is known to exist, messages can identify the girl only by her
            // position.
            var g = list[i] ?? throw file.Fail($"{label} {i}", "is null");
            if (string.IsNullOrWhiteSpace(g.Name)) throw file.Fail($"{label} {i}", "name is missing");
            var entry = $"{label} {i} \"{g.Name}\"";

            var power = LevelList(file, entry, "currentCardPower", g.CurrentCardPower);
            for (int l = 0; l < Levels; l++)
            {
                if (power[l] <= 0) throw file.Fail(entry, $"currentCardPower[{l}] is {power[l]}, needs to be above 0");
                // Equal neighbours pass: 10, 10, 20, 40 is accepted, while 10, 20, 15, 40 fails at
                // level 2 because 15 is below 20.
                if (l > 0 && power[l] < power[l - 1])
                    throw file.Fail(entry, $"currentCardPower[{l}] is {power[l]}, below level {l - 1}'s {power[l - 1]}; a card must not lose value as it grows");
            }
            var amount = LevelList(file, entry, "currentCardAmount", g.CurrentCardAmount);
            for (int l = 0; l < Levels; l++)
                if (amount[l] < 0) throw file.Fail(entry, $"currentCardAmount[{l}] is {amount[l]}, needs 0 or more");

            var pictures = LevelList(file, entry, "pictures", g.Pictures);
            var checkedPictures = new List<string>();
            for (int l = 0; l < Levels; l++) checkedPictures.Add(file.Picture(entry, $"picture for level {l}", pictures[l]));

            // The position in the file becomes the girl's Index, so reordering entries renumbers
            // them; ordinary and special girls each count from 0.
            result.Add(new GirlContent(i, g.Name.Trim(), special, power, amount, checkedPictures));
        }
        return result;
    }

    static List<T> LevelList<T>(ContentFile file, string entry, string field, List<T>? list)
    {
        // Checks only presence and length; null or out-of-range entries are left to the caller's
        // own loop.
        if (list is null) throw file.Fail(entry, $"{field} is missing, needs {Levels} entries (levels 0 to 3)");
        if (list.Count != Levels) throw file.Fail(entry, $"{field} has {list.Count} entries, needs {Levels}");
        return list;
    }
}
