/*
 * Answers overlap, ray and penetration questions by walking the collider list and building each
 * shape from its current transform, so results follow the transforms at the time of the call. The
 * sphere and ray queries skip inactive colliders and, on request, triggers. The shorter Raycast
 * overloads all end in the first one, which does the search.
 */
using System.Numerics;

namespace CardRunner.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Active colliders (triggers included unless told otherwise) that touch the sphere, in the order they were added.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
    {
        var probe = Shape.Sphere(center, MathF.Abs(radius));
        var pb = probe.Bounds;
        var found = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (!c.isActive || (!includeTriggers && c.isTrigger)) continue;
            var s = c.GetShape();
            // The cheap box test spares most of the cost for distant colliders; the exact shape
            // test below decides.
            if (!pb.Intersects(s.Bounds)) continue;
            if (Shape.Penetration(probe, s, out _, out _)) found.Add(c);
        }
        return found.ToArray();
    }

    /// <summary>Nearest active collider along the ray within <paramref name="maxDistance"/>; colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        // A direction with practically no length cannot be normalised, so it counts as a miss and
        // hit stays at its default.
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool any = false;
        foreach (var c in _colliders)
        {
            if (!c.isActive || (!includeTriggers && c.isTrigger)) continue;
            // Passing best as the limit shortens the ray after each hit. The any check accepts a
            // first hit exactly at maxDistance, and the strict comparison lets the collider added
            // earlier win a tie.
            if (c.RayTest(origin, dir, best, out var d, out var n) && (!any || d < best))
            {
                any = true; best = d;
                hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, collider = c };
            }
        }
        return any;
    }

    /// <summary>
    /// This form and the next leave includeTriggers at its default, so triggers can be hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, out hit, maxDistance);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out _, maxDistance);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, includeTriggers);

    /// <summary>Every active collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (!c.isActive || (!includeTriggers && c.isTrigger)) continue;
            if (c.RayTest(ray.origin, ray.direction, maxDistance, out var d, out var n))
                hits.Add(new RaycastHit { point = ray.GetPoint(d), normal = n, distance = d, collider = c });
        }
        // The sort is not stable, so hits at equal distance come in no fixed order.
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>How far and which way <paramref name="a"/> must move to stop overlapping <paramref name="b"/>.</summary>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        // Works on the shapes alone, whether the colliders are active or triggers; a zero depth,
        // mere touching, returns false.
        bool hit = Shape.Penetration(a.GetShape(), b.GetShape(), out direction, out distance);
        return hit && distance > 0f;
    }
}
