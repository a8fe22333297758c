/*
 * Tests overlap and ray queries of World.Physics against one small fixed scene. WorldWithThings
 * places a sphere, a trigger box, a far sphere and a hidden sphere, and the tests find colliders
 * by the names of their objects. No frame is run before querying, so the queries must work on
 * colliders as soon as they are added.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Along x, A spans -0.25 to 0.25, B 0.35 to 0.85 and C 2.75 to 3.25. D hangs above A from y
    /// 0.25 to 0.75, but is hidden and must not be found.
    /// </summary>
    static World WorldWithThings()
    {
        var w = new World();
        var a = new GameObject(w, "A"); a.transform.position = new Vector3(0, 0, 0); a.AddComponent(new SphereCollider { radius = 0.25f });
        var b = new GameObject(w, "B"); b.transform.position = new Vector3(0.6f, 0, 0); b.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f), isTrigger = true });
        var c = new GameObject(w, "C"); c.transform.position = new Vector3(3, 0, 0); c.AddComponent(new SphereCollider { radius = 0.25f });
        var d = new GameObject(w, "D"); d.transform.position = new Vector3(0, 0.5f, 0); d.AddComponent(new SphereCollider { radius = 0.25f }); d.SetActive(false);
        return w;
    }

    /// <summary>
    /// Row one reaches x = 0.5, past B's near face at 0.35. Row three reaches back to 3.2, just
    /// inside C's edge at 3.25. Row four covers 1.3 to 1.9, in the gap between B and C.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, "A,B")]
    [InlineData(0.1f, 0f, 0.1f, "A")]
    [InlineData(3.6f, 0f, 0.4f, "C")]
    [InlineData(1.6f, 0f, 0.3f, "")]
    public void Overlap_sphere_finds_active_colliders_in_order(float x, float y, float r, string expected)
    {
        var w = WorldWithThings();
        var names = w.Physics.OverlapSphere(new Vector3(x, y, 0), r).Select(c => c.gameObject.name);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void Overlap_sphere_can_skip_triggers()
    {
        var w = WorldWithThings();
        Assert.Equal(new[] { "A" }, w.Physics.OverlapSphere(Vector3.Zero, 0.5f, includeTriggers: false).Select(c => c.gameObject.name));
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_with_point_and_normal()
    {
        var w = WorldWithThings();
        Assert.True(w.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out var hit));
        Assert.Equal("A", hit.collider!.gameObject.name);
        // A's surface is 0.25 from the origin, so a ray from -5 travels 4.75. The length of 4
        // tried further down therefore stops short of it.
        Assert.Equal(4.75f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        Assert.True(w.Physics.Raycast(new Vector3(0.6f, 5, 0), -Vector3.UnitY, 10f, out hit));
        Assert.Equal("B", hit.collider!.gameObject.name);
        // This is the top face of B, so a plain Raycast also hits triggers.
        Assert.Equal(0.25f, hit.point.Y, 3);
        Assert.False(w.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 4f, out _));
        Assert.False(w.Physics.Raycast(new Vector3(-5, 2, 0), Vector3.UnitX, 100f, out _));
    }

    [Fact]
    public void Raycast_all_lists_hits_nearest_first_and_skips_hidden()
    {
        var w = WorldWithThings();
        var hits = w.Physics.RaycastAll(new Ray(new Vector3(10, 0, 0), -Vector3.UnitX));
        Assert.Equal(new[] { "C", "B", "A" }, hits.Select(h => h.collider!.gameObject.name));
        // Straight down at x = 0 the ray crosses D's place before A's, so hitting A shows that
        // hidden colliders are passed over.
        Assert.True(w.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("A", hit.collider!.gameObject.name);
    }
}
