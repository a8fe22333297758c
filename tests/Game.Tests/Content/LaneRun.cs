using CardRunner.Game.Content;

namespace CardRunner.Game.Tests.Content;

/// <summary>
/// A runner played on paper: the track's gates, traps and buttons grouped into rows, one lane picked per row,
/// and the stage points turned into levels the way the game manager does (20 a level, at most one per step, up to 2).
/// </summary>
internal static class LaneRun
{
    const float RunnerHalfWidth = 1.5f;
    const float RowSpan = 20f;

    public readonly record struct Result(int Level, int Points);

    public static Result Best(MapContent map) => Run(map, (row, disarmed) => Candidates(row).MaxBy(x => Score(row, x, disarmed)));
    public static Result Worst(MapContent map) => Run(map, (row, disarmed) => Candidates(row).MinBy(x => Score(row, x, disarmed)));
    public static Result Fixed(MapContent map, float lane) => Run(map, (_, _) => lane);

    static Result Run(MapContent map, Func<List<TrackObjectContent>, HashSet<string>, float> pick)
    {
        var disarmed = new HashSet<string>();
        int points = 0, level = 0;
        foreach (var row in Rows(map))
        {
            float x = pick(row, disarmed);
            foreach (var o in row.Where(o => Hits(o, x)))
            {
                switch (o.Kind)
                {
                    case TrackObjectKind.BonusGate: points += o.Value; break;
                    case TrackObjectKind.PenaltyGate: points -= o.Value; break;
                    case TrackObjectKind.Trap when !disarmed.Contains(o.Name!): points -= TrackLimits.TrapPenalty; break;
                    case TrackObjectKind.TrapButton: disarmed.Add(o.Trap!); break;
                }
                while (true)
                {
                    if (points >= 20 && level < 2) { points -= 20; level++; }
                    else if (points < 0 && level > 0) { points += 20; level--; }
                    else break;
                }
            }
        }
        return new Result(level, points);
    }

    static bool Hits(TrackObjectContent o, float x) => MathF.Abs(x - o.Side) <= o.Width / 2 + RunnerHalfWidth;

    // Points of one row at lane x; a pressed button counts a little so that a free button is taken.
    static float Score(List<TrackObjectContent> row, float x, HashSet<string> disarmed)
    {
        float s = 0;
        foreach (var o in row.Where(o => Hits(o, x)))
            s += o.Kind switch
            {
                TrackObjectKind.BonusGate => o.Value,
                TrackObjectKind.PenaltyGate => -o.Value,
                TrackObjectKind.Trap when !disarmed.Contains(o.Name!) => -TrackLimits.TrapPenalty,
                TrackObjectKind.TrapButton => 0.5f,
                _ => 0,
            };
        return s;
    }

    static IEnumerable<float> Candidates(List<TrackObjectContent> row) =>
        row.Select(o => o.Side).Concat([TrackLimits.LeftBound + 1.5f, -9f, 0f, 9f, TrackLimits.RightBound - 1.5f]).Distinct();

    static List<List<TrackObjectContent>> Rows(MapContent map)
    {
        var rows = new List<List<TrackObjectContent>>();
        foreach (var o in map.Objects.Where(o => o.IsGate || o.Kind is TrackObjectKind.Trap or TrackObjectKind.TrapButton))
        {
            if (rows.Count > 0 && o.Distance - rows[^1][0].Distance < RowSpan) rows[^1].Add(o);
            else rows.Add([o]);
        }
        return rows;
    }
}
