/*
 * Turns the track JSON under the given root into MapContent records and refuses the whole file at
 * the first broken rule. Load hands each raw entry to Map, which measures the spline, expands the
 * raw objects through TrackObject, passes the result to CheckWhole and only then sorts it by
 * distance. TrackObject judges an object on its own, while CheckWhole judges how the objects of a
 * map relate. No state is kept between calls.
 */
using System.Numerics;

namespace CardRunner.Game.Content;

/// <summary>Reads and checks data/maps.json.</summary>
internal static class MapsFile
{
    public const string Path = "data/maps.json";
    public const string MovingRewardGate = "GateRewardMoving2";
    public const string MovingRewardGateParent = "GateRewardMovingParent";

    /// <summary>
    /// The properties are nullable so that a field absent from the JSON can be told from a written
    /// 0; the checks below decide whether null is an error or takes a default.
    /// </summary>
    internal sealed class Dto
    {
        public List<MapDto?>? Maps { get; set; }
    }

    internal sealed class MapDto
    {
        public string? Name { get; set; }
        public List<float[]?>? ControlPoints { get; set; }
        public List<ObjectDto?>? Objects { get; set; }
    }

    /// <summary>
    /// One shape serves all the kinds, so a field set on the wrong kind, such as a value on a gem,
    /// can be refused instead of being silently ignored.
    /// </summary>
    internal sealed class ObjectDto
    {
        public string? Kind { get; set; }
        public float? Distance { get; set; }
        public float? Side { get; set; }
        public float? Width { get; set; }
        public int? Value { get; set; }
        public string? Name { get; set; }
        public string? Trap { get; set; }
        public List<string?>? Pictures { get; set; }
        public float? ChangeImageTime { get; set; }
        public float? Sweep { get; set; }
        public int? Count { get; set; }
        public float? Spacing { get; set; }
    }

    public static List<MapContent> Load(string root)
    {
        var file = new ContentFile(root, Path);
        var dto = file.Read<Dto>();
        if (dto.Maps is null) throw file.Fail("maps", "missing; needs at least 1 map");
        if (dto.Maps.Count < 1) throw file.Fail("maps", "has 0 entries, needs at least 1 map");
        var maps = new List<MapContent>();
        // The position in the file becomes the map's Index, and index 0 has its own reward gate
        // rules in CheckWhole, so reordering entries changes which map must meet them.
        for (int i = 0; i < dto.Maps.Count; i++)
            maps.Add(Map(file, i, dto.Maps[i] ?? throw file.Fail($"map {i}", "is null")));
        return maps;
    }

    static MapContent Map(ContentFile file, int index, MapDto m)
    {
        if (string.IsNullOrWhiteSpace(m.Name)) throw file.Fail($"map {index}", "name is missing");
        var entry = $"map {index} \"{m.Name}\"";

        var points = ControlPoints(file, entry, m.ControlPoints);
        float length = CatmullRom.Length(points);
        float radius = CatmullRom.MinTurnRadius(points);
        // Steering reaches 18 units from the centre, so a radius of at least 40 leaves at least 22
        // units on the inside of a bend.
        if (radius < TrackLimits.MinTurnRadius)
            throw file.Fail(entry, $"the track bends with a radius of {radius:0.#}, needs at least {TrackLimits.MinTurnRadius:0} (the steering offset reaches {TrackLimits.RightBound:0.#} from the centre)");
        float slope = CatmullRom.MaxSlope(points);
        if (slope > TrackLimits.MaxSlope)
            throw file.Fail(entry, $"the track climbs or drops at a slope of {slope:0.00}, at most {TrackLimits.MaxSlope:0.00} is allowed");

        if (m.Objects is null) throw file.Fail(entry, "objects is missing");
        var objects = new List<TrackObjectContent>();
        for (int i = 0; i < m.Objects.Count; i++)
        {
            var o = m.Objects[i] ?? throw file.Fail($"{entry} object {i}", "is null");
            // TrackObject is an iterator: its checks run while AddRange enumerates it, not at the
            // call. One entry can yield several objects, so positions in this list need not match
            // those in the file.
            objects.AddRange(TrackObject(file, entry, i, o, length));
        }
        CheckWhole(file, entry, index, objects);

        // CheckWhole does not depend on the order, so sorting can wait until here. List.Sort is
        // not stable: objects at equal distances may end up in either order.
        objects.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return new MapContent(index, m.Name.Trim(), points, length, objects);
    }

    static List<Vector3> ControlPoints(ContentFile file, string entry, List<float[]?>? list)
    {
        if (list is null) throw file.Fail(entry, "controlPoints is missing, needs at least 2 points [x, y, z]");
        if (list.Count < 2) throw file.Fail(entry, $"controlPoints has {list.Count} entries, needs at least 2");
        var points = new List<Vector3>();
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p is null || p.Length != 3) throw file.Fail(entry, $"control point {i} needs 3 numbers [x, y, z]");
            if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2])) throw file.Fail(entry, $"control point {i} is not a finite number");
            var v = new Vector3(p[0], p[1], p[2]);
            // The z values 0, 10, 25 pass, while 0, 9 fails on point 1. The finite test has to
            // come first, because a NaN difference would compare false here and slip through.
            if (i > 0 && v.Z - points[i - 1].Z < TrackLimits.MinControlPointStep)
                throw file.Fail(entry, $"control point {i} advances {v.Z - points[i - 1].Z:0.##} in z from point {i - 1}, needs at least {TrackLimits.MinControlPointStep:0} (the track runs forward)");
            points.Add(v);
        }
        return points;
    }

    static IEnumerable<TrackObjectContent> TrackObject(ContentFile file, string mapEntry, int i, ObjectDto o, float length)
    {
        if (string.IsNullOrWhiteSpace(o.Kind))
            throw file.Fail($"{mapEntry} object {i}", $"kind is missing ({string.Join(", ", Enum.GetNames<TrackObjectKind>())})");
        // Case is ignored. TryParse also accepts numeric text, so "99" would parse to an undefined
        // kind; IsDefined turns that away.
        if (!Enum.TryParse<TrackObjectKind>(o.Kind.Trim(), true, out var kind) || !Enum.IsDefined(kind))
            throw file.Fail($"{mapEntry} object {i}", $"unknown kind \"{o.Kind}\" (one of {string.Join(", ", Enum.GetNames<TrackObjectKind>())})");
        var entry = $"{mapEntry} object {i} ({kind}{(o.Name is null ? "" : $" \"{o.Name}\"")})";

        if (o.Distance is not float distance) throw file.Fail(entry, "distance is missing");
        // The finish spans the whole steering range by default, which is centred a little right of the track centre.
        float side = o.Side ?? (kind == TrackObjectKind.Finish ? (TrackLimits.LeftBound + TrackLimits.RightBound) / 2 : 0f);
        // With both defaults a finish is 35.5 wide around side 0.25, which spans exactly -17.5 to
        // 18, the two steering bounds.
        float width = o.Width ?? TrackLimits.DefaultWidth(kind);
        if (!float.IsFinite(distance) || !float.IsFinite(side) || !float.IsFinite(width)) throw file.Fail(entry, "distance, side and width must be finite numbers");
        if (width <= 0) throw file.Fail(entry, $"width is {width}, needs to be above 0");

        bool gate = kind is TrackObjectKind.BonusGate or TrackObjectKind.PenaltyGate;
        int value = 0;
        if (gate)
        {
            if (o.Value is not int v) throw file.Fail(entry, "value is missing");
            if (v < TrackLimits.MinGateValue || v > TrackLimits.MaxGateValue)
                throw file.Fail(entry, $"value {v} is outside {TrackLimits.MinGateValue} to {TrackLimits.MaxGateValue}");
            value = v;
        }
        else if (o.Value is not null) throw file.Fail(entry, "value is only for BonusGate and PenaltyGate");

        // CheckWhole later uses the trap's name as a dictionary key and the button's Trap to look
        // it up, both without a null check, so blanks must be refused here.
        if (kind == TrackObjectKind.Trap && string.IsNullOrWhiteSpace(o.Name))
            throw file.Fail(entry, "a trap needs a name, so that its button can name it");
        if (kind == TrackObjectKind.TrapButton && string.IsNullOrWhiteSpace(o.Trap))
            throw file.Fail(entry, "trap is missing: the name of the trap this button disarms");
        if (kind != TrackObjectKind.TrapButton && o.Trap is not null) throw file.Fail(entry, "trap is only for TrapButton");

        var pictures = new List<string>();
        float changeImageTime = 0, sweep = 0;
        if (kind == TrackObjectKind.RewardGate)
        {
            if (o.Pictures is null || o.Pictures.Count < 1) throw file.Fail(entry, $"pictures has {o.Pictures?.Count ?? 0} entries, needs at least 1");
            for (int p = 0; p < o.Pictures.Count; p++) pictures.Add(file.Picture(entry, $"picture {p}", o.Pictures[p]));
            if (o.ChangeImageTime is not float t) throw file.Fail(entry, "changeImageTime is missing");
            // The negated comparison also refuses NaN, for which t > 0 is false; infinity needs
            // the separate test.
            if (!(t > 0) || !float.IsFinite(t)) throw file.Fail(entry, $"changeImageTime is {t}, needs to be above 0 seconds");
            changeImageTime = t;
            sweep = o.Sweep ?? 0f;
            if (!(sweep >= 0) || !float.IsFinite(sweep)) throw file.Fail(entry, $"sweep is {sweep}, needs 0 or more");
        }
        else if (o.Pictures is not null || o.ChangeImageTime is not null || o.Sweep is not null)
            throw file.Fail(entry, "pictures, changeImageTime and sweep are only for RewardGate");

        int count = o.Count ?? 1;
        float spacing = o.Spacing ?? 0f;
        if (kind == TrackObjectKind.Gem)
        {
            if (count < 1) throw file.Fail(entry, $"count is {count}, needs at least 1");
            if (count > 1 && !(spacing > 0)) throw file.Fail(entry, $"spacing is {spacing}, a line of {count} gems needs a spacing above 0");
        }
        else if (o.Count is not null || o.Spacing is not null) throw file.Fail(entry, "count and spacing are only for Gem");

        // Distance of the last gem in a line: distance 100, count 5 and spacing 3 give 100 + 4 * 3
        // = 112, which must not exceed the track length. With a count of 1 it is the distance
        // itself.
        float last = distance + (count - 1) * spacing;
        if (distance < 0 || last > length)
            throw count > 1
                ? file.Fail(entry, $"distance {distance:0.##} to {last:0.##} is outside the track (0 to {length:0.#})")
                : file.Fail(entry, $"distance {distance:0.##} is outside the track (0 to {length:0.#})");
        // Sweep widens the span on both sides: a reward gate 12 wide at side 0 with sweep 5 covers
        // -11 to 11. The 0.001 margin keeps float rounding from failing a span that just touches a
        // bound.
        float left = side - width / 2 - sweep, right = side + width / 2 + sweep;
        if (side < TrackLimits.LeftBound || side > TrackLimits.RightBound || left < TrackLimits.LeftBound - 0.001f || right > TrackLimits.RightBound + 0.001f)
            throw file.Fail(entry, $"spans {left:0.##} to {right:0.##} across the track, must stay inside the side bounds {TrackLimits.LeftBound} to {TrackLimits.RightBound:0.0}");

        // Both names are trimmed alike because CheckWhole matches them by exact text, case
        // included.
        var name = string.IsNullOrWhiteSpace(o.Name) ? null : o.Name.Trim();
        var trap = string.IsNullOrWhiteSpace(o.Trap) ? null : o.Trap.Trim();
        for (int k = 0; k < count; k++)
            yield return new TrackObjectContent(kind, distance + k * spacing, side, width, value, name, trap, pictures, changeImageTime, sweep);
    }

    static void CheckWhole(ContentFile file, string entry, int index, List<TrackObjectContent> objects)
    {
        var finishes = objects.Where(o => o.Kind == TrackObjectKind.Finish).ToList();
        // MapContent.Finish takes the first Finish it meets and Duration is computed from it, so a
        // map without one would throw there and a second one would be ignored.
        if (finishes.Count != 1) throw file.Fail(entry, $"has {finishes.Count} Finish objects, needs exactly 1");
        var finish = finishes[0];
        // A tie counts as beyond: with the finish at 500, a gem at 499 passes and one at 500
        // fails. Gem lines are already expanded, so a line that crosses the finish is caught too.
        var beyond = objects.FirstOrDefault(o => o.Kind != TrackObjectKind.Finish && o.Distance >= finish.Distance);
        if (beyond is not null)
            throw file.Fail(entry, $"{beyond.Kind}{(beyond.Name is null ? "" : $" \"{beyond.Name}\"")} at {beyond.Distance:0.##} is not before the finish line at {finish.Distance:0.##}");

        // Gems are left out because the gems of one line all carry the same name.
        var named = objects.Where(o => o.Name is not null && o.Kind != TrackObjectKind.Gem).GroupBy(o => o.Name!).FirstOrDefault(g => g.Count() > 1);
        if (named is not null) throw file.Fail(entry, $"the name \"{named.Key}\" is used {named.Count()} times, names must be unique on a map");

        // ToDictionary throws its own exception on a repeated key, so the uniqueness test above
        // has to run first for the error to name the map.
        var traps = objects.Where(o => o.Kind == TrackObjectKind.Trap).ToDictionary(o => o.Name!);
        foreach (var button in objects.Where(o => o.Kind == TrackObjectKind.TrapButton))
        {
            if (!traps.TryGetValue(button.Trap!, out var trap))
                throw file.Fail(entry, $"TrapButton at {button.Distance:0.##} names trap \"{button.Trap}\", which is not on this map");
            // A tie fails as well: a button at 50 passes with its trap at 60, but not with its
            // trap at 50.
            if (trap.Distance <= button.Distance)
                throw file.Fail(entry, $"TrapButton at {button.Distance:0.##} lies after its trap \"{trap.Name}\" at {trap.Distance:0.##}; the button must come first");
        }
        // The reverse of the loop above. Several buttons may name the same trap, but it needs at
        // least one.
        var unguarded = traps.Values.FirstOrDefault(t => !objects.Any(o => o.Kind == TrackObjectKind.TrapButton && o.Trap == t.Name));
        if (unguarded is not null) throw file.Fail(entry, $"trap \"{unguarded.Name}\" has no TrapButton");

        var rewards = objects.Where(o => o.Kind == TrackObjectKind.RewardGate).ToList();
        if (index == 0)
        {
            // The first map carries the moving reward gate of the first stage and the plain one shown when it is replayed.
            foreach (var required in new[] { MovingRewardGate, MovingRewardGateParent })
                if (!rewards.Any(r => r.Name == required))
                    throw file.Fail(entry, $"the first map needs a RewardGate named \"{required}\"");
            // Both required names were found and names are unique, so a count of 2 means that
            // these two are the only reward gates.
            if (rewards.Count != 2)
                throw file.Fail(entry, $"has {rewards.Count} RewardGate objects, the first map needs exactly 2 (\"{MovingRewardGate}\" and \"{MovingRewardGateParent}\")");
        }
        else if (rewards.Count != 1)
            throw file.Fail(entry, $"has {rewards.Count} RewardGate objects, needs exactly 1");
    }
}
