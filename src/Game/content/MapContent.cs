using System.Numerics;

namespace CardRunner.Game.Content;

/// <summary>
/// One stage layout: the track is a uniform Catmull-Rom spline through <see cref="ControlPoints"/>
/// (x side, y height, z forward; first and last points duplicated as their own neighbours).
/// <see cref="Length"/> is its arc length; <see cref="Objects"/> are sorted by distance.
/// </summary>
public sealed record MapContent(
    int Index,
    string Name,
    IReadOnlyList<Vector3> ControlPoints,
    float Length,
    IReadOnlyList<TrackObjectContent> Objects)
{
    public TrackObjectContent Finish => Objects.First(o => o.Kind == TrackObjectKind.Finish);

    /// <summary>Seconds from the start to the finish line at the runner's speed.</summary>
    public float Duration => Finish.Distance / TrackLimits.RunSpeed;

    public IEnumerable<TrackObjectContent> OfKind(TrackObjectKind kind) => Objects.Where(o => o.Kind == kind);

    public TrackObjectContent? Named(string name) => Objects.FirstOrDefault(o => o.Name == name);
}
