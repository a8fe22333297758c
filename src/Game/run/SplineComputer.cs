using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// A track path: the map data's curve (<see cref="CatmullRom"/>) through the control points, walked by arc length.
/// Points are in the local space of the object.
/// </summary>
public class SplineComputer : Component
{
    /// <summary>Samples per segment of the arc-length table: the chords the map data measures its distances on.</summary>
    public const int SamplesPerSegment = CatmullRom.ChordsPerSpan;

    readonly List<Vector3> _points = new();
    // The curve as a polyline: sample k is segment k / S at t = (k % S) / S, with its cumulative length.
    // Distances are measured along this polyline, the same way the map data measures them.
    float[] _lengths = [0f];
    Vector3[] _samples = [Vector3.Zero];

    public IReadOnlyList<Vector3> points => _points;
    public int pointCount => _points.Count;

    /// <summary>Replaces the control points and rebuilds the length table.</summary>
    public void SetPoints(IEnumerable<Vector3> controlPoints)
    {
        _points.Clear();
        _points.AddRange(controlPoints);
        Rebuild();
    }

    /// <summary>Length of the whole path in local units.</summary>
    public float length => _lengths[^1];

    /// <summary>Length of the whole path in world units (the object's scale applied).</summary>
    public float CalculateLength()
    {
        if (_points.Count < 2) return 0f;
        var s = gameObjectScale();
        return s == 1f ? length : length * s;
    }

    float gameObjectScale()
    {
        var ls = transform.lossyScale;
        return MathF.Abs(ls.X - 1f) < 1e-6f && MathF.Abs(ls.Y - 1f) < 1e-6f && MathF.Abs(ls.Z - 1f) < 1e-6f ? 1f : (ls.X + ls.Y + ls.Z) / 3f;
    }

    int Segments => Math.Max(0, _points.Count - 1);

    /// <summary>Local position at curve parameter u in [0, segments].</summary>
    public Vector3 EvaluateLocal(double u)
    {
        if (_points.Count == 0) return Vector3.Zero;
        if (_points.Count == 1) return _points[0];
        Split(u, out int i, out float t);
        return CatmullRom.Point(_points, i, t);
    }

    Vector3 DerivativeLocal(double u)
    {
        if (_points.Count < 2) return Vector3.UnitZ;
        Split(u, out int i, out float t);
        return CatmullRom.Derivative(_points, i, t);
    }

    void Split(double u, out int i, out float t)
    {
        int segs = Segments;
        u = Math.Clamp(u, 0.0, segs);
        i = Math.Min((int)Math.Floor(u), segs - 1);
        t = (float)(u - i);
    }

    void Rebuild()
    {
        int segs = Segments;
        if (segs == 0) { _lengths = [0f]; _samples = [_points.Count == 1 ? _points[0] : Vector3.Zero]; return; }
        var samples = CatmullRom.Sample(_points).ToArray();
        var lengths = new float[samples.Length];
        double acc = 0;
        for (int k = 1; k < samples.Length; k++)
        {
            acc += Vector3.Distance(samples[k - 1], samples[k]);
            lengths[k] = (float)acc;
        }
        _lengths = lengths;
        _samples = samples;
    }

    /// <summary>Curve parameter at a local arc length (clamped to the path).</summary>
    public double ParameterAtDistance(float localDistance)
    {
        Locate(localDistance, out int lo, out float f);
        return (lo + f) / SamplesPerSegment;
    }

    void Locate(float localDistance, out int lo, out float f)
    {
        int n = _lengths.Length - 1;
        lo = 0; f = 0f;
        if (n <= 0 || localDistance <= 0f) return;
        if (localDistance >= _lengths[n]) { lo = n - 1; f = 1f; return; }
        int hi = n;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= localDistance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        f = span > 0f ? (localDistance - _lengths[lo]) / span : 0f;
    }

    /// <summary>Local position at a local arc length, on the measured polyline.</summary>
    public Vector3 PositionAtDistanceLocal(float localDistance)
    {
        if (_samples.Length == 1) return _samples[0];
        Locate(localDistance, out int lo, out float f);
        return Vector3.Lerp(_samples[lo], _samples[lo + 1], f);
    }

    /// <summary>The point at a world distance from the start, with its frame in world space.</summary>
    public SplineSample EvaluateDistance(float distance)
    {
        float scale = gameObjectScale();
        float local = scale == 1f ? distance : distance / scale;
        local = Math.Clamp(local, 0f, length);
        double u = ParameterAtDistance(local);
        var pos = transform.TransformPoint(PositionAtDistanceLocal(local));
        var d = transform.TransformDirection(DerivativeLocal(u));
        if (d.LengthSquared() < 1e-10f) d = transform.TransformDirection(FallbackDirection());
        var forward = Vector3.Normalize(d);
        var right = Vector3.Cross(Rotation.Up, forward);
        right = right.LengthSquared() < 1e-10f ? transform.right : Vector3.Normalize(right);
        var up = Vector3.Normalize(Vector3.Cross(forward, right));
        double percent = length > 0f ? local / length : 0;
        return new SplineSample(pos, forward, right, up, scale == 1f ? local : local * scale, percent);
    }

    public SplineSample Evaluate(double percent) => EvaluateDistance((float)(Math.Clamp(percent, 0, 1) * CalculateLength()));

    Vector3 FallbackDirection()
    {
        if (_points.Count >= 2) { var d = _points[^1] - _points[0]; if (d.LengthSquared() > 1e-10f) return d; }
        return Vector3.UnitZ;
    }

    /// <summary>World distance along the path of the point nearest to <paramref name="worldPoint"/>.</summary>
    public float Project(Vector3 worldPoint)
    {
        int n = _lengths.Length - 1;
        if (n <= 0) return 0f;
        var local = transform.InverseTransformPoint(worldPoint);
        int best = 0; float bestD = float.MaxValue;
        for (int k = 0; k <= n; k++)
        {
            float d = Vector3.DistanceSquared(_samples[k], local);
            if (d < bestD) { bestD = d; best = k; }
        }
        float scale = gameObjectScale();
        return _lengths[best] * scale;
    }
}
