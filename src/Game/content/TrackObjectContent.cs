namespace CardRunner.Game.Content;

/// <summary>
/// One object placed on a track: <see cref="Distance"/> is the arc length along the spline from its start,
/// <see cref="Side"/> the sideways offset from the track centre (+ is right), <see cref="Width"/> its extent across the track.
/// </summary>
public sealed record TrackObjectContent(
    TrackObjectKind Kind,
    float Distance,
    float Side,
    float Width,
    int Value,
    string? Name,
    string? Trap,
    IReadOnlyList<string> Pictures,
    float ChangeImageTime,
    float Sweep)
{
    public bool IsGate => Kind is TrackObjectKind.BonusGate or TrackObjectKind.PenaltyGate;

    /// <summary>A bonus gate adds its value to the stage points; a penalty gate subtracts it.</summary>
    public bool IsPositive => Kind == TrackObjectKind.BonusGate;

    public float LeftEdge => Side - Width / 2;
    public float RightEdge => Side + Width / 2;
}
