using System.Numerics;

namespace CardRunner.Game;

/// <summary>A point on a spline with its frame: where, which way is ahead, right and up.</summary>
public readonly record struct SplineSample(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float distance, double percent);
