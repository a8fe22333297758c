using System.Numerics;

namespace CardRunner.Platform;

/// <summary>One finger in one frame. Positions are pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
    /// <summary>True for the two fingers made up from the mouse wheel.</summary>
    public bool synthetic;

    public override readonly string ToString() => $"touch {fingerId} {phase} at {position} moved {deltaPosition}";
}
