using System.Numerics;

namespace CardRunner.Game;

/// <summary>How a follower sits on its sample: a side offset (x sideways, y up) and a rotation offset in degrees.</summary>
public class MotionModule
{
    public Vector2 offset;
    public Vector3 rotationOffset;
}
