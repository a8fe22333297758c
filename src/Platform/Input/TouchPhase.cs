namespace CardRunner.Platform;

/// <summary>Where a finger is in its life; Began and Ended are each seen in exactly one frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
