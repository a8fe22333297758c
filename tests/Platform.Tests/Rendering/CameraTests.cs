/*
 * Checks the camera's conversions between world and screen, its picking rays, and the choice of a
 * world's main camera. Screen points are in pixels with the origin at the bottom left, and their Z
 * is the distance in front of the camera in world units. Tests build cameras with MakeCamera and
 * compare points with Near, either against values worked out by trigonometry or by converting
 * there and back. The main camera tests switch cameras off one by one to see which is chosen next.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Default tolerance for Near, as a distance. It applies to pixels and world units alike, so
    /// checks with larger rounding errors pass their own.
    /// </summary>
    const float Eps = 1e-3f;

    /// <summary>
    /// The pose is set in world space after parenting, so a parent does not shift it; a test that
    /// wants a local pose must set that afterwards. The orthographic size matters only when ortho
    /// is true.
    /// </summary>
    static Camera MakeCamera(World w, Vector3 position, Vector3 euler, Transform? parent = null, bool ortho = false)
    {
        var go = new GameObject(w, "Main Camera", parent) { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.rotation = Rotation.Euler(euler);
        return go.AddComponent(new Camera { orthographic = ortho, orthographicSize = 4f });
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Axes_map_to_screen_right_up_and_depth()
    {
        var w = new World();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        float W = cam.pixelWidth, H = cam.pixelHeight;

        // A point on the axis lands at the centre of the screen, and its Z stays the plain
        // distance of 10 rather than a normalised depth.
        Near(new Vector3(W / 2, H / 2, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > W / 2, "+x must be on the right of the screen");
        Assert.True(up.Y > H / 2, "+y must be towards the top (origin bottom-left)");

        // The top edge of a 60 degree view at distance 10 is 10 * tan(30) above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10));
        // The last argument is a number of decimals, so the edge must match to about a tenth of a
        // pixel.
        Assert.Equal(H, top.Y, 1);
        // Half the view's width is half its height times the aspect W / H.
        var edge = cam.WorldToScreenPoint(new Vector3(10 * MathF.Tan(MathF.PI / 6) * W / H, 0, 10));
        Assert.Equal(W, edge.X, 1);
    }

    /// <summary>
    /// The poses mix pitch, yaw and roll, include a pitch of exactly 90 degrees, and cover both
    /// projections.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), false },
        { new Vector3(0, 8, -6), new Vector3(35, 0, 0), false },
        { new Vector3(3, 2, 1), new Vector3(20, 130, 15), false },
        { new Vector3(-4, 5, 9), new Vector3(80, 270, 0), false },
        { new Vector3(0, 10, 0), new Vector3(90, 0, 0), true },
        { new Vector3(1, 2, -3), new Vector3(10, 45, 5), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_round_trips(Vector3 position, Vector3 euler, bool ortho)
    {
        var w = new World();
        var cam = MakeCamera(w, position, euler, ortho: ortho);
        // The depths run from 0.5 to 30, and x = -50 lies off the screen, so the conversions must
        // not clamp to its edges.
        foreach (var s in new[] { new Vector3(0, 0, 5), new Vector3(540, 960, 12), new Vector3(1000, 100, 0.5f), new Vector3(-50, 2500, 30) })
        {
            var world = cam.ScreenToWorldPoint(s);
            Near(s, cam.WorldToScreenPoint(world), 0.05f);
        }
        // A point in front of the camera comes back to itself.
        var p = position + cam.transform.forward * 7 + cam.transform.right * 1.5f - cam.transform.up * 0.5f;
        Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
        // Right and up are perpendicular to forward, so only the 7 units along forward count
        // towards the depth.
        Assert.Equal(7f, cam.WorldToScreenPoint(p).Z, 3);
    }

    [Fact]
    public void Camera_as_a_child_follows_its_parent_and_ignores_scale()
    {
        var w = new World();
        var rig = new GameObject(w, "rig");
        rig.transform.position = new Vector3(10, 0, 0);
        rig.transform.rotation = Rotation.Euler(0, 90, 0);
        rig.transform.localScale = new Vector3(2, 2, 2);
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero, rig.transform);
        // Replaces the world pose set by MakeCamera. The rig's scale doubles the offset, which
        // puts the camera at (10, 2, 0), level with the point tested below. The depth must still
        // be 5: a view that took in the scale of 2 would give 2.5.
        cam.transform.localPosition = new Vector3(0, 1, 0);
        cam.transform.localRotation = Quaternion.Identity;

        // The rig faces +x, so a point 5 ahead of it along +x is in the centre of the view.
        var s = cam.WorldToScreenPoint(new Vector3(15, 2, 0));
        Near(new Vector3(cam.pixelWidth / 2f, cam.pixelHeight / 2f, 5), s);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(10, 1900)]
    [InlineData(1070, 5)]
    public void Ray_through_a_screen_point_passes_through_what_is_drawn_there(float x, float y)
    {
        var w = new World();
        var cam = MakeCamera(w, new Vector3(0, 6, -8), new Vector3(30, 10, 0));
        var target = cam.ScreenToWorldPoint(new Vector3(x, y, 20));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));

        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, 3);
        // Depth 20 is measured along the camera's forward axis, so off the centre the distance
        // along the ray is longer. Projecting the target onto the ray finds the nearest point on
        // it, which must be the target itself.
        var along = Vector3.Dot(target - ray.origin, ray.direction);
        Near(target, ray.GetPoint(along), 1e-2f);
    }

    [Fact]
    public void Ray_through_the_centre_is_the_forward_axis()
    {
        var w = new World();
        var cam = MakeCamera(w, new Vector3(1, 2, 3), new Vector3(15, 60, 0));
        var ray = cam.ScreenPointToRay(new Vector2(cam.pixelWidth / 2f, cam.pixelHeight / 2f));
        // Comparing with the forward axis also requires the direction to have unit length.
        Near(cam.transform.forward, ray.direction);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Projection_follows_the_screen_size_the_host_feeds(int width, int height)
    {
        var w = new World();
        // The size goes in through the world's input, and the camera must pick it up from there.
        w.Input.SetScreenSize(width, height);
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        Assert.Equal((width, height), (cam.pixelWidth, cam.pixelHeight));
        Near(new Vector3(width / 2f, height / 2f, 4), cam.WorldToScreenPoint(new Vector3(0, 0, 4)));
        // The vertical field of view is fixed; the horizontal one widens with the aspect.
        var edge = 4 * MathF.Tan(MathF.PI / 6);
        Assert.Equal(height, cam.WorldToScreenPoint(new Vector3(0, edge, 4)).Y, 1);
        Assert.Equal(width, cam.WorldToScreenPoint(new Vector3(edge * width / height, 0, 4)).X, 1);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_else_the_first_enabled()
    {
        var w = new World();
        Assert.Null(Camera.MainOf(w));
        var other = new GameObject(w, "other").AddComponent<Camera>();
        Assert.Same(other, Camera.MainOf(w));
        // Made second, yet it must win, so the tag counts for more than the order of creation.
        var tagged = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.MainOf(w));
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(other, Camera.MainOf(w));
        // Enabled again so that the next check depends on the inactive game object alone.
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(other, Camera.MainOf(w));
        w.DestroyImmediate(other.gameObject);
        // The tagged camera still exists and is enabled, but its object is inactive, so no camera
        // qualifies.
        Assert.Null(Camera.MainOf(w));
    }

    [Fact]
    public void Cameras_of_two_worlds_do_not_mix()
    {
        var a = new World();
        var camA = MakeCamera(a, Vector3.Zero, Vector3.Zero);
        var b = new World();
        // The second world has no camera, and must answer null rather than fall back to one from
        // the first.
        Assert.Null(Camera.MainOf(b));
        Assert.Same(camA, Camera.MainOf(a));
    }
}
