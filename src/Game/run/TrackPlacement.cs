using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Where a track object sits on its map: distance along the track, sideways offset and width across it.</summary>
public class TrackPlacement : Component
{
    public TrackObjectKind kind;
    public float distance;
    public float side;
    public float width;
    public int value;

    public float leftEdge => side - width / 2f;
    public float rightEdge => side + width / 2f;
}
