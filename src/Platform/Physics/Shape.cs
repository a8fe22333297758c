/*
 * Answers closest-point, containment, ray, overlap and sweep queries for spheres and oriented
 * boxes held as immutable values. Box queries project points and directions onto the box's own
 * axes, so the maths runs against an axis-aligned box at the origin, and results are turned back
 * to world space. Penetration picks a routine by the two kinds and returns a normal that pushes
 * the first shape away from the second. Sweep shrinks the moving shape to its centre, grows the
 * other by its extents and reuses the ray tests.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>A collider's world-space shape for one query: a sphere or an oriented box.</summary>
internal readonly struct Shape
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Half sizes along AxisX, AxisY and AxisZ, not along the world axes. A sphere stores its
    /// radius in all three.
    /// </summary>
    public readonly Vector3 Half;
    /// <summary>
    /// For a box this is the half diagonal, the radius of the sphere around it: half sizes (1, 2,
    /// 2) give 3.
    /// </summary>
    public readonly float Radius;

    Shape(bool sphere, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, float r)
    {
        IsSphere = sphere; Center = c; AxisX = ax; AxisY = ay; AxisZ = az; Half = half; Radius = r;
    }

    public static Shape Sphere(Vector3 c, float r) => new(true, c, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(r), r);

    /// <summary>
    /// The rotation must be of unit length, since projections, extents and the way back to world
    /// space all rely on unit, perpendicular axes.
    /// </summary>
    public static Shape Box(Vector3 c, Quaternion rot, Vector3 half) =>
        new(false, c, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), half, half.Length());

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public Shape Moved(Vector3 delta) => new(IsSphere, Center + delta, AxisX, AxisY, AxisZ, Half, Radius);

    /// <summary>Half the width of the shape measured along a unit direction.</summary>
    public float ExtentAlong(Vector3 l) => IsSphere ? Radius
        : Half.X * MathF.Abs(Vector3.Dot(AxisX, l)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, l)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, l));

    /// <summary>
    /// Extents are half widths, hence the doubling. A box with half sizes of 1 turned 45 degrees
    /// about Y gets a size of about (2.83, 2, 2.83).
    /// </summary>
    public Bounds Bounds => new(Center, 2f * new Vector3(ExtentAlong(Vector3.UnitX), ExtentAlong(Vector3.UnitY), ExtentAlong(Vector3.UnitZ)));

    /// <summary>
    /// Dot products undo the rotation without a matrix inverse, which holds only while the axes are
    /// unit and perpendicular.
    /// </summary>
    Vector3 ToLocal(Vector3 p) { var d = p - Center; return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ)); }
    Vector3 ToWorldDir(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsSphere)
        {
            var d = p - Center;
            var len = d.Length();
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        // A point already inside is not changed by the clamp, so it comes back as itself, up to
        // rounding, and not as a point on the surface.
        var l = Vector3.Clamp(ToLocal(p), -Half, Half);
        return Center + ToWorldDir(l);
    }

    public bool Contains(Vector3 p)
    {
        if (IsSphere) return Vector3.DistanceSquared(p, Center) <= Radius * Radius;
        var l = Vector3.Abs(ToLocal(p));
        return l.X <= Half.X && l.Y <= Half.Y && l.Z <= Half.Z;
    }

    /// <summary>Ray from outside the shape; a ray starting inside reports no hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        if (IsSphere)
        {
            var m = origin - Center;
            // The quadratic leaves out the squared length of dir, so dir must be a unit vector.
            // From (-5, 0, 0) along +X at a sphere of radius 2 at the origin, b = -5, c = 21, disc
            // = 4 and t = 3.
            float b = Vector3.Dot(m, dir), c = m.LengthSquared() - Radius * Radius;
            if (c <= 0f) return false;
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(0f, t);
            normal = Vector3.Normalize(origin + dir * distance - Center);
            return true;
        }
        // The direction is projected without subtracting Center, as it has no position. Assign
        // runs only after a hit, so a miss leaves normal at default.
        return SlabCast(ToLocal(origin), new Vector3(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ)), Half, maxDistance, out distance, out var localNormal)
            && Assign(ToWorldDir(localNormal), out normal);
    }

    static bool Assign(Vector3 v, out Vector3 into) { into = v; return true; }

    /// <summary>Ray (in a box's frame) against the box of half size <paramref name="half"/>; false when it starts inside.</summary>
    internal static bool SlabCast(Vector3 o, Vector3 d, Vector3 half, float maxT, out float tHit, out Vector3 localNormal)
    {
        tHit = 0; localNormal = default;
        var oa = Vector3.Abs(o);
        // Strict comparisons let a ray that starts on a face and heads inward hit at 0, and mean a
        // flat box has no inside.
        if (oa.X < half.X && oa.Y < half.Y && oa.Z < half.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(o, i), di = Comp(d, i), hi = Comp(half, i);
            // A ray parallel to this pair of faces either misses for good or is not limited by
            // them; dividing would give huge or undefined times.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            // Moving towards negative, the ray enters by the positive face, so the times swap and
            // the normal's sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The latest entry over the axes is the real one, and its axis gives the normal. On a
            // tie the earlier axis stays.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // No axis is set when the direction is zero; a negative entry time means the box was
        // entered behind the start.
        if (axis < 0 || tmin < 0f || tmin > maxT) return false;
        tHit = tmin;
        localNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>How far and which way <paramref name="a"/> must move to leave <paramref name="b"/>; false when apart. Touching counts as depth 0.</summary>
    public static bool Penetration(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var d = a.Center - b.Center;
            float dist = d.Length();
            depth = a.Radius + b.Radius - dist;
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            return depth >= 0f;
        }
        if (a.IsSphere) return SphereBox(a, b, out normal, out depth);
        if (b.IsSphere)
        {
            bool hit = SphereBox(b, a, out normal, out depth);
            // SphereBox gives the way out for the sphere, but here the box is the first shape.
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    static bool SphereBox(in Shape s, in Shape box, out Vector3 normal, out float depth)
    {
        var l = box.ToLocal(s.Center);
        var al = Vector3.Abs(l);
        if (al.X <= box.Half.X && al.Y <= box.Half.Y && al.Z <= box.Half.Z)
        {
            // Centre inside the box: leave through the nearest face.
            int axis = 0; float best = box.Half.X - al.X;
            for (int i = 1; i < 3; i++)
            {
                float f = Comp(box.Half, i) - Comp(al, i);
                if (f < best) { best = f; axis = i; }
            }
            float sign = Comp(l, axis) < 0 ? -1f : 1f;
            normal = box.Axis(axis) * sign;
            // The centre travels to the face, then a further radius. With half sizes (2, 1, 3),
            // centre (0.5, 0.8, 0) and radius 0.5, Y is nearest at 0.2 and the depth is 0.7.
            depth = s.Radius + best;
            return true;
        }
        var q = box.ClosestPoint(s.Center);
        var d = s.Center - q;
        float dist = d.Length();
        depth = s.Radius - dist;
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return depth >= 0f;
    }

    /// <summary>
    /// Separating axis test: three face axes of each box, then the nine cross products of their
    /// edges. The axis of least overlap gives the normal.
    /// </summary>
    static bool BoxBox(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        var t = b.Center - a.Center;
        normal = Vector3.UnitY; depth = float.PositiveInfinity;
        float bestScore = float.PositiveInfinity;
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            bool edge = k >= 6;
            if (k < 3) l = a.Axis(k);
            else if (k < 6) l = b.Axis(k - 3);
            else
            {
                l = Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
                float len = l.Length();
                // Nearly parallel edges give no usable direction, and the face axes already cover
                // that case.
                if (len < 1e-4f) continue;
                l /= len;
            }
            float dist = Vector3.Dot(t, l);
            float overlap = a.ExtentAlong(l) + b.ExtentAlong(l) - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart, so the rest are skipped and depth is
            // left negative.
            if (overlap < 0f) { depth = overlap; return false; }
            // Prefer face normals so that resting contacts push straight up.
            float score = edge ? overlap * 1.05f + 1e-4f : overlap;
            // An edge overlap of 0.097 scores about 0.102 and loses to a face overlap of 0.1. Only
            // the choice uses the score; depth keeps the plain overlap.
            if (score < bestScore)
            {
                bestScore = score;
                depth = overlap;
                // t runs from a to b, so an axis with a positive dist points at b and is flipped
                // to lead a away.
                normal = dist > 0 ? -l : l;
            }
        }
        return true;
    }

    /// <summary>
    /// First time in [0, 1] at which <paramref name="a"/>, moved by <paramref name="delta"/>, touches <paramref name="b"/>
    /// (b's box grown by a's extents); false when there is no contact on the way or they already overlap.
    /// </summary>
    public static bool Sweep(in Shape a, Vector3 delta, in Shape b, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (b.IsSphere)
        {
            var toB = b.Center - a.Center;
            float len = toB.Length();
            // The extent is taken once, along the line between the starting centres, and kept for
            // the whole move.
            float ra = len > 1e-6f ? a.ExtentAlong(toB / len) : a.Radius;
            var grown = Sphere(b.Center, b.Radius + ra);
            float dl = delta.Length();
            if (dl < 1e-9f) return false;
            if (!grown.Raycast(a.Center, delta / dl, dl, out var dist, out normal)) return false;
            // Raycast works in world distance, so a hit at 3 on a move of 4 becomes 0.75.
            t = dist / dl;
            return true;
        }
        var half = b.Half + new Vector3(a.ExtentAlong(b.AxisX), a.ExtentAlong(b.AxisY), a.ExtentAlong(b.AxisZ));
        var o = b.ToLocal(a.Center);
        var d = new Vector3(Vector3.Dot(delta, b.AxisX), Vector3.Dot(delta, b.AxisY), Vector3.Dot(delta, b.AxisZ));
        // d is the whole move rather than a unit vector, so the hit time is already a fraction and
        // the limit is 1.
        if (!SlabCast(o, d, half, 1f, out t, out var ln)) return false;
        normal = b.ToWorldDir(ln);
        return true;
    }
}
