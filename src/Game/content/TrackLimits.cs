namespace CardRunner.Game.Content;

/// <summary>Numbers the track data must respect and the runner steers by: its steering bounds and speed are defined here only.</summary>
public static class TrackLimits
{
    /// <summary>Runner steering bounds, relative to the track centre (not symmetric on purpose).</summary>
    public const float LeftBound = -17.5f;
    public const float RightBound = 18.0f;

    public const int MinGateValue = 5;
    public const int MaxGateValue = 30;

    /// <summary>Points taken by a trap.</summary>
    public const int TrapPenalty = 10;

    /// <summary>Runner speed along the track, units per second.</summary>
    public const float RunSpeed = 48f;

    /// <summary>Tightest bend allowed, so the outermost steering offset never folds over the centre line.</summary>
    public const float MinTurnRadius = 40f;

    /// <summary>Steepest climb or drop (rise over run).</summary>
    public const float MaxSlope = 0.3f;

    /// <summary>Smallest forward (z) step between two control points.</summary>
    public const float MinControlPointStep = 10f;

    /// <summary>Default widths across the track when an object does not give its own.</summary>
    public static float DefaultWidth(TrackObjectKind kind) => kind switch
    {
        TrackObjectKind.BonusGate or TrackObjectKind.PenaltyGate => 14f,
        TrackObjectKind.Gem => 2f,
        TrackObjectKind.Trap => 10f,
        TrackObjectKind.TrapButton => 5f,
        TrackObjectKind.JumpPad => 10f,
        TrackObjectKind.RewardGate => 12f,
        TrackObjectKind.Finish => RightBound - LeftBound,
        _ => 1f,
    };
}
