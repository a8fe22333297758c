/*
 * Holds one ray hit; transform and rigidbody are looked up through collider on each read, null
 * without one.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>What a ray struck.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public readonly Transform? transform => collider?.transform;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
