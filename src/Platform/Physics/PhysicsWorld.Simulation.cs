/*
 * Each call of OnStep moves the non-kinematic bodies one after another, then looks for overlaps
 * with triggers, then sends the callbacks, so scripts run only after every body has its new place.
 * Simulate gathers a body's own colliders and its obstacles into shared lists, turns forces into
 * velocity and calls Move, which sweeps the shapes, and Depenetrate; both report hits to Contact.
 * The gathered lists hold good only for the body being simulated. Contacts and trigger overlaps
 * collect in a pair of sets each, for this step and the one before, and DispatchPairs compares
 * them.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// The fixed-step simulation: bodies move (gravity, pushes, drag, contacts with friction), then trigger and
/// collision pairs are compared with the previous step to send enter and exit calls.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Acceleration of falling bodies (each body multiplies it by its gravity scale).</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Gap kept between a resting body and its support.</summary>
    public float contactOffset = 0.001f;
    /// <summary>Speed below which a supported body goes to rest.</summary>
    public float sleepThreshold = 0.05f;
    /// <summary>Longest move of a body in one sub-step, so that fast bodies do not pass through thin tables.</summary>
    public float maxSubstepDistance = 0.05f;
    /// <summary>
    /// Upper limit on sub-steps, with values under 1 read as 1. With the defaults, 16 sub-steps of
    /// 0.05 cover 0.8 units; a body that goes further in one step gets sub-steps longer than
    /// maxSubstepDistance.
    /// </summary>
    public int maxSubsteps = 16;

    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Rigidbody> _bodyBuffer = new();
    /// <summary>
    /// Scratch lists refilled by GatherOwn and GatherObstacles for each body; Move, Depenetrate and
    /// Supported read them and rely on that order.
    /// </summary>
    readonly List<Collider> _own = new();
    readonly List<Collider> _obstacles = new();

    SweepEntry[] _sweep = new SweepEntry[64];

    /// <summary>
    /// OnStep swaps the two sets after each dispatch. DispatchPairs has emptied the older one by
    /// then, so the swap hands the next step an empty set without allocating.
    /// </summary>
    HashSet<Pair> _triggersNow = new(), _triggersBefore = new();
    HashSet<Pair> _contactsNow = new(), _contactsBefore = new();
    readonly List<Pair> _events = new();

    internal readonly record struct Pair(Collider A, Collider B)
    {
        /// <summary>
        /// The lower id goes first, so a pair found as (x, y) or as (y, x) is one entry in the sets
        /// and its enter call is not sent twice.
        /// </summary>
        public static Pair Of(Collider x, Collider y) => x.id < y.id ? new Pair(x, y) : new Pair(y, x);
    }

    /// <summary>Colliders known to this world, in the order they were added.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    partial void Init()
    {
        // Disabled or hidden colliders stay listed, so users of the list test isActive themselves.
        _world.ComponentAttached += c =>
        {
            if (c is Collider col) _colliders.Add(col);
            else if (c is Rigidbody rb) _bodies.Add(rb);
        };
        _world.ComponentDetached += c =>
        {
            if (c is Collider col) _colliders.Remove(col);
            else if (c is Rigidbody rb) _bodies.Remove(rb);
        };
    }

    partial void OnStep(float dt)
    {
        // A step without time leaves the pair sets as they are, so no enter or exit call comes
        // from it.
        if (dt <= 0f) return;
        _contactsNow.Clear();
        _bodyBuffer.Clear();
        // The loop walks a copy, so bodies may come or go in _bodies meanwhile; one destroyed
        // after the copy was made is skipped below.
        _bodyBuffer.AddRange(_bodies);
        foreach (var rb in _bodyBuffer)
        {
            if (rb.IsDestroyed || !rb.isActiveAndEnabled) continue;
            // A kinematic body is not moved here, but its colliders are still obstacles for other
            // bodies and still count for triggers.
            if (rb.isKinematic) { rb.isGrounded = false; continue; }
            try { Simulate(rb, dt); }
            catch (Exception e) { _world.Log.Error($"Physics step of {rb} failed: {e}"); }
        }
        _bodyBuffer.Clear();
        // This has to follow the body loop, because the overlaps are judged at the positions the
        // bodies ended on.
        FindTriggerPairs();
        DispatchPairs(_triggersNow, _triggersBefore, trigger: true);
        (_triggersNow, _triggersBefore) = (_triggersBefore, _triggersNow);
        DispatchPairs(_contactsNow, _contactsBefore, trigger: false);
        (_contactsNow, _contactsBefore) = (_contactsBefore, _contactsNow);
    }

    // ---------- bodies ----------

    void Simulate(Rigidbody rb, float dt)
    {
        GatherOwn(rb);
        GatherObstacles(rb);
        if (rb._sleeping)
        {
            // A sleeping body wakes when something gave it speed or when its support is gone, and
            // then takes the full step below.
            if (rb.velocity != Vector3.Zero || rb.angularVelocity != Vector3.Zero || !Supported(rb)) rb._sleeping = false;
            else
            {
                rb.isGrounded = true;
                // Nothing is swept for a resting body, so its contacts are carried over from the
                // last step. Without this they would drop out of the set and count as new
                // collisions on waking.
                foreach (var p in _contactsBefore)
                    if (_own.Contains(p.A) || _own.Contains(p.B)) _contactsNow.Add(p);
                return;
            }
        }

        // The floor keeps a zero or negative mass from dividing by zero or turning the force
        // round.
        float m = rb.mass > 1e-6f ? rb.mass : 1e-6f;
        var accel = rb.pendingAcceleration + rb.pendingForce / m;
        if (rb.useGravity) accel += gravity * rb.gravityScale;
        // Pushes gathered since the last step act for this one step only.
        rb.pendingAcceleration = rb.pendingForce = Vector3.Zero;
        rb.velocity += accel * dt;
        // Dividing by 1 + drag * dt can only shrink the speed, never reverse it, however large the
        // drag. With drag 2 and dt 0.02 the factor is 1 / 1.04, about 0.96.
        if (rb.drag > 0f) rb.velocity *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0f) rb.angularVelocity *= 1f / (1f + rb.angularDrag * dt);

        rb.isGrounded = false;
        float dist = rb.velocity.Length() * dt;
        // At 9 units per second and dt 0.02 the body goes 0.18; 0.18 / 0.05 is 3.6, so it takes 4
        // sub-steps of 0.045. The lower limit of 1 lets even a motionless body go through Move,
        // which finds its contacts and pushes it out of overlaps.
        int n = Math.Clamp((int)MathF.Ceiling(dist / MathF.Max(1e-4f, maxSubstepDistance)), 1, Math.Max(1, maxSubsteps));
        float sdt = dt / n;
        for (int i = 0; i < n; i++) Move(rb, sdt);

        if (!rb.freezeRotation && rb.angularVelocity.LengthSquared() > 1e-10f)
        {
            float w = rb.angularVelocity.Length();
            var spin = Quaternion.CreateFromAxisAngle(rb.angularVelocity / w, w * dt);
            // The spin stands on the left because its axis is in world space; normalizing stops
            // rounding errors from building up over many steps.
            rb.transform.rotation = Quaternion.Normalize(spin * rb.transform.rotation);
        }

        if (rb.isGrounded && rb.velocity.Length() < sleepThreshold && rb.angularVelocity.Length() < sleepThreshold * 4f)
            rb.Sleep();
    }

    void GatherOwn(Rigidbody rb)
    {
        _own.Clear();
        CollectOwn(rb.transform, rb);
    }

    // Index loops: the step must not allocate enumerators every fixed step.
    void CollectOwn(Transform t, Rigidbody rb)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && !col.isTrigger && col.isActive) _own.Add(col);
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child with its own Rigidbody ends the walk there: its whole subtree belongs to
            // that body.
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<Rigidbody>() != null) continue;
            CollectOwn(child, rb);
        }
    }

    /// <summary>
    /// Other bodies' colliders are obstacles too, at the places they have at that moment, so bodies
    /// earlier in the list have already moved.
    /// </summary>
    void GatherObstacles(Rigidbody rb)
    {
        _obstacles.Clear();
        if (_own.Count == 0) return;
        foreach (var c in _colliders)
        {
            if (c.isTrigger || !c.isActive || _own.Contains(c)) continue;
            if (c.attachedRigidbody == rb) continue;
            _obstacles.Add(c);
        }
    }

    void Move(Rigidbody rb, float sdt)
    {
        var t = rb.transform;
        if (_own.Count == 0 || _obstacles.Count == 0)
        {
            t.position += rb.velocity * sdt;
            return;
        }

        // The share of this sub-step still to travel. A hit at 0.25 of the way leaves 0.75, which
        // the next round spends with the velocity Contact has changed, so the body slides along
        // the surface instead of stopping. After three rounds the rest is dropped.
        float remaining = 1f;
        for (int iter = 0; iter < 3 && remaining > 1e-5f; iter++)
        {
            var delta = rb.velocity * sdt * remaining;
            if (delta.LengthSquared() < 1e-14f) break;
            float best = float.PositiveInfinity; Vector3 bestN = default; Collider? hitOwn = null, hitOther = null;
            foreach (var own in _own)
            {
                var a = own.GetShape();
                // A box around both the start and the end of the move, a cheap test before the
                // exact sweep.
                var swept = a.Bounds; swept.Encapsulate(swept.min + delta); swept.Encapsulate(swept.max + delta);
                foreach (var other in _obstacles)
                {
                    var b = other.GetShape();
                    if (!swept.Intersects(b.Bounds)) continue;
                    // Only surfaces the body moves against count; without the dot test a body
                    // sliding along or leaving a surface would be caught by it.
                    if (Shape.Sweep(a, delta, b, out var th, out var nh) && th < best && Vector3.Dot(nh, delta) < 0f)
                    { best = th; bestN = nh; hitOwn = own; hitOther = other; }
                }
            }
            if (hitOther == null) { t.position += delta; break; }
            t.position += delta * best + bestN * contactOffset;
            Contact(rb, hitOwn!, hitOther, bestN);
            remaining *= 1f - best;
        }
        Depenetrate(rb);
    }

    // Shapes that already overlap (placed inside, turned into a surface) are pushed out along the shortest way.
    void Depenetrate(Rigidbody rb)
    {
        var t = rb.transform;
        // Pushing out of one obstacle can push into another, so a second pass follows if anything
        // moved. Shapes are built anew for each pair because every push and every contact can
        // change the transform.
        for (int pass = 0; pass < 2; pass++)
        {
            bool moved = false;
            foreach (var own in _own)
            {
                foreach (var other in _obstacles)
                {
                    var a = own.GetShape();
                    var b = other.GetShape();
                    if (!a.Bounds.Intersects(b.Bounds)) continue;
                    if (!Shape.Penetration(a, b, out var n, out var depth)) continue;
                    // An overlap this shallow is only a touch: the body stays where it is, and the
                    // contact counts unless the body is already leaving.
                    if (depth <= contactOffset * 0.5f)
                    {
                        if (Vector3.Dot(rb.velocity, n) <= 0f) Contact(rb, own, other, n);
                        continue;
                    }
                    t.position += n * (depth + contactOffset * 0.5f);
                    Contact(rb, own, other, n);
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    /// <summary>
    /// Records the pair and changes the velocity of rb alone; the other side is not pushed. With
    /// velocity (3, -2, 0), normal (0, 1, 0) and friction 0.6 on both, the impact speed is 2,
    /// friction takes 1.2 off the sliding speed, and (1.8, 0, 0) is left. A bounciness of 0.5 would
    /// add 1 upwards.
    /// </summary>
    void Contact(Rigidbody rb, Collider own, Collider other, Vector3 n)
    {
        _contactsNow.Add(Pair.Of(own, other));
        float vn = Vector3.Dot(rb.velocity, n);
        if (vn < 0f)
        {
            float jn = -vn;
            var vt = rb.velocity - vn * n;
            float mu = 0.5f * (MathF.Max(0f, own.friction) + MathF.Max(0f, other.friction));
            float vtLen = vt.Length();
            float cut = mu * jn;
            vt = vtLen > cut ? vt * (1f - cut / vtLen) : Vector3.Zero;
            float bounce = MathF.Max(own.bounciness, other.bounciness);
            // Slow impacts do not bounce, so resting bodies stay put.
            float back = jn > 1f ? jn * Mathf.Clamp01(bounce) : 0f;
            rb.velocity = vt + n * back;
            rb.angularVelocity *= 0.9f;
        }
        // Surfaces tilted up to about 45 degrees count as ground; steeper ones only stop or slow
        // the body.
        if (n.Y > 0.7f)
        {
            rb.isGrounded = true;
            if (!rb.freezeRotation && own is BoxCollider box) SettleFlat(rb, box, n);
        }
    }

    // A box resting on a surface tips onto the face it leans towards, big faces first: a card falls flat rather than standing on its edge.
    static void SettleFlat(Rigidbody rb, BoxCollider box, Vector3 n)
    {
        var rot = rb.transform.rotation;
        var e = Vector3.Abs(box.size * box.transform.lossyScale);
        Vector3 best = default; float bestDot = 0f, bestScore = -1f;
        for (int i = 0; i < 3; i++)
        {
            var w = Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, rot);
            float d = Vector3.Dot(w, n);
            float area = i == 0 ? e.Y * e.Z : i == 1 ? e.X * e.Z : e.X * e.Y;
            // Lean times face area: for a 1 x 0.01 x 1 box the big face wins as soon as its axis
            // leans more than about 0.01 towards the normal. Balanced exactly on its edge, the box
            // stays there.
            float score = MathF.Abs(d) * (area + 1e-6f);
            if (score > bestScore) { bestScore = score; bestDot = d; best = w; }
        }
        if (MathF.Abs(bestDot) > 0.99999f) return;
        var from = bestDot < 0 ? -best : best;
        var axisOf = Vector3.Cross(from, n);
        float len = axisOf.Length();
        if (len < 1e-6f) return;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, n), -1f, 1f));
        // Each contact turns the box a quarter of the angle left, so 40 degrees become 30, then
        // 22.5, and it tips over several contacts rather than snapping flat.
        var turn = Quaternion.CreateFromAxisAngle(axisOf / len, angle * 0.25f);
        rb.transform.rotation = Quaternion.Normalize(turn * rot);
        rb.angularVelocity *= 0.5f;
    }

    bool Supported(Rigidbody rb)
    {
        if (!rb.useGravity || rb.gravityScale == 0f) return true;
        if (_own.Count == 0) return false;
        // The probe has to reach further than the contactOffset gap a resting body keeps, or the
        // body would seem unsupported and wake.
        var down = gravity.LengthSquared() > 0 ? Vector3.Normalize(gravity) * (contactOffset * 3f) : -Vector3.UnitY * contactOffset * 3f;
        foreach (var own in _own)
        {
            var a = own.GetShape();
            foreach (var other in _obstacles)
            {
                var b = other.GetShape();
                if (Shape.Penetration(a.Moved(down), b, out _, out _)) return true;
            }
        }
        return false;
    }

    // ---------- triggers ----------

    void FindTriggerPairs()
    {
        _triggersNow.Clear();
        int count = 0;
        for (int k = 0; k < _colliders.Count; k++)
        {
            var c = _colliders[k];
            if (!c.isActive) continue;
            if (count == _sweep.Length) Array.Resize(ref _sweep, count * 2);
            var shape = c.GetShape();
            // Shape and bounds are worked out once per collider and reused in all comparisons
            // below.
            _sweep[count++] = new SweepEntry(c, shape, shape.Bounds);
        }
        // Sort and sweep along the axis the colliders spread furthest on (a track runs along z, a table lies in x):
        // only boxes whose ranges on it meet are compared.
        var entries = _sweep.AsSpan(0, count);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < entries.Length; i++)
        {
            lo = Vector3.Min(lo, entries[i].bounds.min);
            hi = Vector3.Max(hi, entries[i].bounds.min);
        }
        var spread = hi - lo;
        // The spread is measured between the low ends of the boxes; a spread of (8, 1, 200) picks
        // z.
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        SortBy(entries, axis);
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var a = ref entries[i];
            float maxA = a.bounds.max[axis];
            // Entries are sorted by their low end, so the first one that starts beyond maxA ends
            // the search. If a spans 0 to 2 and the next start at 1 and 3, only the first is
            // compared.
            for (int j = i + 1; j < entries.Length && entries[j].bounds.min[axis] <= maxA; j++)
            {
                ref readonly var b = ref entries[j];
                if (!a.collider.isTrigger && !b.collider.isTrigger) continue;
                if (!a.bounds.Intersects(b.bounds)) continue;
                if (SameBody(a.collider, b.collider)) continue;
                if (Shape.Penetration(a.shape, b.shape, out _, out _)) _triggersNow.Add(Pair.Of(a.collider, b.collider));
            }
        }
        // Drops the references, so the reused array does not keep removed colliders alive.
        entries.Clear();
    }

    readonly record struct SweepEntry(Collider collider, Shape shape, Bounds bounds);

    /// <summary>
    /// By the low end of each box on the axis. Colliders are listed in the order they were made, which along a track
    /// is nearly their order in space, so an insertion sort has little to move; it also keeps the library's generic
    /// sort, compiled on its first use, out of the middle of a stage.
    /// </summary>
    static void SortBy(Span<SweepEntry> entries, int axis)
    {
        // Insertion sort gets slow on long lists in bad order: 512 entries in reverse need 512 *
        // 511 / 2 = 130,816 shifts.
        if (entries.Length > 512)
        {
            if (axis == 0) entries.Sort(static (x, y) => x.bounds.min.X.CompareTo(y.bounds.min.X));
            else if (axis == 1) entries.Sort(static (x, y) => x.bounds.min.Y.CompareTo(y.bounds.min.Y));
            else entries.Sort(static (x, y) => x.bounds.min.Z.CompareTo(y.bounds.min.Z));
            return;
        }
        for (int i = 1; i < entries.Length; i++)
        {
            var item = entries[i];
            float key = item.bounds.min[axis];
            int j = i - 1;
            while (j >= 0 && entries[j].bounds.min[axis] > key)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
    }

    /// <summary>
    /// Parts of one body must not trigger each other. Two colliders on different objects without
    /// any body are not the same body, hence the null test.
    /// </summary>
    static bool SameBody(Collider a, Collider b)
    {
        if (ReferenceEquals(a.RawGameObject, b.RawGameObject)) return true;
        var ra = a.attachedRigidbody;
        return ra != null && ra == b.attachedRigidbody;
    }

    void DispatchPairs(HashSet<Pair> now, HashSet<Pair> before, bool trigger)
    {
        _events.Clear();
        // New pairs are copied out first, so the loop can take pairs out of now while it runs. A
        // pair taken out gets no exit call later and can begin afresh in another step.
        foreach (var p in now) if (!before.Contains(p)) _events.Add(p);
        foreach (var p in _events)
        {
            // A callback may have hidden one side already: then the pair never began.
            if (!p.A.isActive || !p.B.isActive) { now.Remove(p); continue; }
            Send(p.A, p.B, trigger ? Kind.TriggerEnter : Kind.CollisionEnter);
            if (p.B.isActive) Send(p.B, p.A, trigger ? Kind.TriggerEnter : Kind.CollisionEnter);
        }
        _events.Clear();
        // Only triggers have an exit call; contacts that ended are forgotten without one.
        if (trigger)
        {
            foreach (var p in before) if (!now.Contains(p)) _events.Add(p);
            foreach (var p in _events)
            {
                // A side that was hidden or destroyed hears nothing; the other side is told the pair ended.
                if (p.A.isActive) Send(p.A, p.B, Kind.TriggerExit);
                if (p.B.isActive) Send(p.B, p.A, Kind.TriggerExit);
            }
            _events.Clear();
        }
        before.Clear();
    }

    enum Kind { TriggerEnter, TriggerExit, CollisionEnter }

    void Send(Collider self, Collider other, Kind kind)
    {
        var go = self.gameObject;
        SendTo(go, other, kind);
        var rb = self.attachedRigidbody;
        // Scripts on the body's object also hear about colliders on its children. The body is
        // looked up after the first round of callbacks, which may have hidden it.
        if (rb != null && !ReferenceEquals(rb.gameObject, go) && rb.gameObject.activeInHierarchy) SendTo(rb.gameObject, other, kind);
    }

    void SendTo(GameObject go, Collider other, Kind kind)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            // Tested at each script's turn, so one that an earlier callback switched off is not
            // called.
            if (list[i] is not Behaviour b || !b.awoken || !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Kind.TriggerExit: b.OnTriggerExit(other); break;
                    default: b.OnCollisionEnter(other); break;
                }
            }
            catch (Exception e) { _world.Log.Error($"{kind switch { Kind.TriggerEnter => "OnTriggerEnter", Kind.TriggerExit => "OnTriggerExit", _ => "OnCollisionEnter" }} of {b} failed: {e}"); }
        }
    }
}
