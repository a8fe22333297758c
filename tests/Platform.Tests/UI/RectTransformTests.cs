/*
 * Checks the arithmetic that turns anchors, pivots, offsets, scale and rotation into rectangles on
 * the screen. Elements are placed in a canvas of 1080 by 1920 units, which is scaled evenly and
 * centred in the window, and the expected values are screen pixels with y growing upwards. Most
 * tests set a few layout values on one element and compare the resulting rectangle; others read a
 * value back after its counterpart was set, or look at the draw list and the hit test. The last
 * class does the same for a canvas inside another canvas.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares position and size separately, each within 0.01 pixel, because scaled float results
    /// need not be exact.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        const float tol = 0.01f;
        Assert.True(Math.Abs(expected.x - actual.x) < tol && Math.Abs(expected.y - actual.y) < tol
            && Math.Abs(expected.width - actual.width) < tol && Math.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // screen, expected scale, expected offset of the 1080x1920 area
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]   // landscape window: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)]           // tall phone: bars top and bottom
    public void Canvas_letterboxes_the_reference_area(int w, int h, float scale, float offX, float offY)
    {
        // The scale is the smaller of width / 1080 and height / 1920. For 1920x1080 that is
        // 0.5625, so the area is 607.5 wide and starts at (1920 - 607.5) / 2 = 656.25.
        var s = new UITestScene(w, h);
        s.world.UI.UpdateLayout();
        Assert.Equal(scale, s.canvas.scaleFactor, 4);
        Near(new Rect(offX, offY, 1080 * scale, 1920 * scale), s.canvas.ScreenRect);
    }

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the pivot is the point of the
    /// box placed at the anchor plus anchoredPosition. In the top-left row the box's top is at 1920
    /// - 40 = 1880, so with height 50 its lower edge is 1830. In the stretched row the size is 1080
    /// - 100 by 1920 - 200.
    /// </summary>
    public static IEnumerable<object[]> Layouts => new[]
    {
        // screen w,h | anchorMin | anchorMax | pivot | anchoredPosition | sizeDelta | expected screen rect
        new object[] { 1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, new Rect(440, 910, 200, 100) },
        new object[] { 1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 10, 20, 200, 100, new Rect(550, 980, 200, 100) },
        new object[] { 1080, 1920, 0f, 1f, 0f, 1f, 0f, 1f, 30, -40, 100, 50, new Rect(30, 1830, 100, 50) },       // top-left corner
        new object[] { 1080, 1920, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -100, -200, new Rect(50, 100, 980, 1720) },  // stretch with margins
        new object[] { 1080, 1920, 0f, 0f, 1f, 0f, 0.5f, 0f, 0, 0, 0, 150, new Rect(0, 0, 1080, 150) },           // bottom bar
        new object[] { 540, 960, 0f, 0f, 1f, 0f, 0.5f, 0f, 0, 0, 0, 150, new Rect(0, 0, 540, 75) },
        new object[] { 1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, new Rect(656.25f, 0, 607.5f, 1080) },  // full canvas inside the letterbox
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Screen_rect_follows_anchors_pivot_and_size(int w, int h, float aminX, float aminY, float amaxX, float amaxY,
        float px, float py, float x, float y, float sw, float sh, Rect expected)
    {
        var s = new UITestScene(w, h);
        // Sits directly under the canvas, so its anchors are fractions of the 1080x1920 area
        // whatever the window size. The bottom bar of 150 units thus becomes 75 pixels high at
        // scale 0.5.
        var rt = UIFactory.Element(s.root, "e");
        rt.anchorMin = new(aminX, aminY);
        rt.anchorMax = new(amaxX, amaxY);
        rt.pivot = new(px, py);
        rt.anchoredPosition = new(x, y);
        rt.sizeDelta = new(sw, sh);
        s.world.UI.UpdateLayout();
        Near(expected, rt.GetScreenRect());
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        var s = new UITestScene();
        var rt = UIFactory.Element(s.root, "panel");
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new(20, 40);
        // Negative values pull the upper right corner inwards. The size becomes 1080 - 20 - 60 =
        // 1000 by 1920 - 40 - 80 = 1800.
        rt.offsetMax = new(-60, -80);
        Assert.Equal(new Vector2(1000, 1800), rt.rect.size);
        Near(new Rect(20, 40, 1000, 1800), rt.GetScreenRect());
        // Setting offsetMax must leave offsetMin alone, although both are expressed through the
        // same position and size.
        Assert.Equal(new Vector2(20, 40), rt.offsetMin);
        Assert.Equal(new Vector2(-60, -80), rt.offsetMax);
    }

    [Fact]
    public void Child_rect_comes_from_the_parent_rect_and_scale_applies_about_the_pivot()
    {
        var s = new UITestScene();
        var parent = UIFactory.Element(s.root, "parent", new Vector2(0, 0), new Vector2(400, 400));
        var child = UIFactory.Element(parent.transform, "child");
        child.Stretch();
        // The parent covers x 340 to 740 and y 760 to 1160, so an inset of 10 on each side gives a
        // box of 380 starting at (350, 770).
        child.offsetMin = new(10, 10);
        child.offsetMax = new(-10, -10);
        Assert.Equal(new Vector2(380, 380), child.rect.size);
        Near(new Rect(350, 770, 380, 380), child.GetScreenRect());

        // Scaling works about the parent's pivot at (540, 960). The child's left edge was 190 away
        // and is now 380 away, at 160, and its lower edge moves to 580.
        parent.transform.localScale = new Vector3(2, 2, 1);
        Near(new Rect(160, 580, 760, 760), child.GetScreenRect());
    }

    [Fact]
    public void Local_position_and_anchored_position_stay_in_step()
    {
        var s = new UITestScene();
        var rt = UIFactory.Element(s.root, "e");
        // Anchors and pivot are at the centre here, so the anchored and the local position are the
        // same numbers. Writing either one must update the other.
        rt.anchoredPosition = new(15, 25);
        Assert.Equal(new Vector3(15, 25, 0), rt.transform.localPosition);

        rt.transform.localPosition = new Vector3(-5, 7, 0);
        Assert.Equal(new Vector2(-5, 7), rt.anchoredPosition);

        // Anchored to the top-left corner the two differ by the corner's place.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        // Changing the anchors keeps anchoredPosition and moves the element instead. The top-left
        // corner is (-540, 960) from the centre, which makes the local position (-545, 967).
        Assert.Equal(new Vector2(-5, 7), rt.anchoredPosition);
        Assert.Equal(new Vector3(-545, 967, 0), rt.transform.localPosition);
    }

    [Fact]
    public void Rotation_turns_the_box_and_the_hit_area()
    {
        var s = new UITestScene();
        // Turned by 90 degrees, the bar is 40 wide and 400 high. A point 150 above the centre is
        // then inside it, and a point 150 to the right, which the unturned bar would cover, is
        // outside.
        var img = UIFactory.Image(s.root, "bar", Vector2.Zero, new Vector2(400, 40));
        img.transform.localRotation = Rotation.Euler(0, 0, 90);
        var item = s.world.UI.BuildDrawList().Single(i => i.graphic == img);
        // The absolute value accepts either sign, so the test doesn't fix the direction in which
        // the draw list counts angles.
        Assert.Equal(90f, Math.Abs(item.rotation), 2);
        Assert.Equal(img.gameObject, s.world.UI.HitTest(s.Screen(0, 150)));
        Assert.Null(s.world.UI.HitTest(s.Screen(150, 0)));
    }
}

public class NestedCanvasTests
{
    [Fact]
    public void Nested_canvas_draws_inside_its_root_and_reports_the_root_scale()
    {
        var s = new UITestScene(540, 960);
        // The panel's centre is 100 units right of the canvas centre, so at scale 0.5 it lies at
        // pixel (320, 480). The image of 100 units is 50 pixels wide and starts at (295, 455).
        var panel = UIFactory.Element(s.root, "Panel", new System.Numerics.Vector2(100, 0), new System.Numerics.Vector2(200, 200));
        var inner = panel.gameObject.AddComponent<Canvas>();
        var img = UIFactory.Image(panel.transform, "Img", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        var item = s.world.UI.BuildDrawList().Single(i => i.graphic == img);
        // The inner canvas must not apply a scale of its own on top of the root's, or its content
        // would shrink twice.
        Assert.Equal(0.5f, inner.scaleFactor);
        Assert.Equal(new Rect(295, 455, 50, 50), item.screenRect);
    }
}
