using System.Numerics;

namespace CardRunner.Platform;

/// <summary>A collision or trigger volume on an object. Its world shape follows the transform, scale included.</summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    /// <summary>Sliding friction against rigid bodies (the two colliders' values are averaged).</summary>
    public float friction = 0.6f;
    /// <summary>0 = bodies stop dead on impact, 1 = they bounce back at full speed.</summary>
    public float bounciness;

    static int _nextId;
    internal int id = Interlocked.Increment(ref _nextId);

    private protected override void OnCloned() => id = Interlocked.Increment(ref _nextId);

    /// <summary>Takes part in physics: enabled, not destroyed, its object active in the hierarchy.</summary>
    public bool isActive => enabled && !IsDestroyed && RawGameObject != null && gameObject.activeInHierarchy;

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    internal abstract Shape GetShape();

    /// <summary>Ray test against the shape; distance along the (unit) direction.</summary>
    internal bool RayTest(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var s = GetShape();
        return s.Raycast(origin, dir, maxDistance, out distance, out normal);
    }
}

/// <summary>A box volume: <see cref="center"/> and <see cref="size"/> in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Shape GetShape()
    {
        var t = transform;
        var rot = t.rotation;
        var scale = Vector3.Abs(t.lossyScale);
        return Shape.Box(t.TransformPoint(center), rot, Vector3.Abs(size) * 0.5f * scale);
    }

    public override Bounds bounds => GetShape().Bounds;
    public override Vector3 ClosestPoint(Vector3 point) => GetShape().ClosestPoint(point);
}

/// <summary>A sphere volume; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override Shape GetShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        return Shape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    public override Bounds bounds => GetShape().Bounds;
    public override Vector3 ClosestPoint(Vector3 point) => GetShape().ClosestPoint(point);
}
