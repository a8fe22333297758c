using System.Numerics;

namespace CardRunner.Game.Content;

/// <summary>
/// Uniform Catmull-Rom through the control points, the first and last points standing in for their missing neighbours.
/// Arc length is summed over <see cref="ChordsPerSpan"/> straight chords per span; the track follower uses the same curve.
/// </summary>
internal static class CatmullRom
{
    public const int ChordsPerSpan = 64;

    /// <summary>Point on span i (from control point i to i + 1) at t in [0, 1].</summary>
    public static Vector3 Point(IReadOnlyList<Vector3> p, int span, float t)
    {
        var p0 = p[Math.Max(span - 1, 0)];
        var p1 = p[span];
        var p2 = p[span + 1];
        var p3 = p[Math.Min(span + 2, p.Count - 1)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1
            + (p2 - p0) * t
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
            + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Direction of the curve (derivative by t) on span i at t in [0, 1].</summary>
    public static Vector3 Derivative(IReadOnlyList<Vector3> p, int span, float t)
    {
        var p0 = p[Math.Max(span - 1, 0)];
        var p1 = p[span];
        var p2 = p[span + 1];
        var p3 = p[Math.Min(span + 2, p.Count - 1)];
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    /// <summary>The curve as a polyline of ChordsPerSpan chords per span: sample k lies on span k / ChordsPerSpan.</summary>
    public static List<Vector3> Sample(IReadOnlyList<Vector3> p)
    {
        var points = new List<Vector3>((p.Count - 1) * ChordsPerSpan + 1) { p[0] };
        for (int span = 0; span < p.Count - 1; span++)
            for (int k = 1; k <= ChordsPerSpan; k++)
                points.Add(Point(p, span, k / (float)ChordsPerSpan));
        return points;
    }

    public static float Length(IReadOnlyList<Vector3> p)
    {
        var s = Sample(p);
        double length = 0;
        for (int i = 1; i < s.Count; i++) length += Vector3.Distance(s[i - 1], s[i]);
        return (float)length;
    }

    /// <summary>Tightest bend seen from above (x, z), as a radius, measured over windows of several chords.</summary>
    public static float MinTurnRadius(IReadOnlyList<Vector3> p)
    {
        var s = Sample(p);
        const int window = 4;
        double min = double.PositiveInfinity;
        for (int i = window; i + window < s.Count; i++)
        {
            var a = new Vector2(s[i].X - s[i - window].X, s[i].Z - s[i - window].Z);
            var b = new Vector2(s[i + window].X - s[i].X, s[i + window].Z - s[i].Z);
            if (a.Length() < 1e-4f || b.Length() < 1e-4f) continue;
            double angle = Math.Abs(Math.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)));
            if (angle < 1e-9) continue;
            double arc = (a.Length() + b.Length()) / 2;
            min = Math.Min(min, arc / angle);
        }
        return (float)min;
    }

    /// <summary>Steepest rise over horizontal run of any chord.</summary>
    public static float MaxSlope(IReadOnlyList<Vector3> p)
    {
        var s = Sample(p);
        float max = 0;
        for (int i = 1; i < s.Count; i++)
        {
            var d = s[i] - s[i - 1];
            float run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (run > 1e-4f) max = MathF.Max(max, MathF.Abs(d.Y) / run);
        }
        return max;
    }
}
