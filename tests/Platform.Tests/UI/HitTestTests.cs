/*
 * Checks which graphic answers for a screen point, through UI.HitTest, RaycastAll and
 * IsPointerOverUI. All tests but the clipping one start from a Stack, a small front card over a
 * larger back panel, then change one thing and ask again. Sibling order, canvas order, active
 * state, groups and masks each decide the answer in turn. Two tests also read the draw list,
 * because being drawn and being hit are separate: a group with alpha 0 still catches hits, while a
 * mask limits both.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

public class HitTestTests
{
    // A back panel covering the centre with a front card on top of it.
    public sealed class Stack
    {
        public readonly UITestScene s = new();
        public readonly Image back, front;
        public Stack()
        {
            // Back reaches 300 units from the centre and Front 100. A point at 0 therefore meets
            // both, one at 250 only Back, and one at 400 neither. Front has to be made second to
            // lie on top.
            back = UIFactory.Image(s.root, "Back", Vector2.Zero, new Vector2(600, 600));
            front = UIFactory.Image(s.root, "Front", Vector2.Zero, new Vector2(200, 200));
        }
        /// <summary>
        /// Offsets count from the centre of the scene, and null means that nothing was hit.
        /// </summary>
        public string? Hit(float x = 0, float y = 0) => s.world.UI.HitTest(s.Screen(x, y))?.name;
    }

    [Fact]
    public void Later_sibling_is_on_top()
    {
        var k = new Stack();
        Assert.Equal("Front", k.Hit());
        Assert.Equal("Back", k.Hit(250, 0));
        Assert.Null(k.Hit(400, 0));
        // Only the order among siblings changes here; both images keep their place and size.
        k.front.transform.SetAsFirstSibling();
        Assert.Equal("Back", k.Hit());
    }

    /// <summary>
    /// Each change has to take Front, and only Front, out of the hit test, so that the same point
    /// falls through to Back.
    /// </summary>
    public static IEnumerable<object[]> FrontChanges => new[]
    {
        new object[] { "inactive", (Action<Stack>)(k => k.front.gameObject.SetActive(false)) },
        new object[] { "graphic disabled", (Action<Stack>)(k => k.front.enabled = false) },
        new object[] { "no raycast target", (Action<Stack>)(k => k.front.raycastTarget = false) },
        new object[] { "group blocks no raycasts", (Action<Stack>)(k => k.front.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false) },
        new object[] { "ancestor group blocks no raycasts", (Action<Stack>)(k =>
            {
                // The holder is made after Back, so Front stays above Back in the hierarchy, and
                // only the ancestor's group can let the hit through.
                var holder = UIFactory.Element(k.s.root, "Holder");
                k.front.transform.SetParent(holder.transform, false);
                holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            }) },
        new object[] { "parent inactive", (Action<Stack>)(k =>
            {
                var holder = UIFactory.Element(k.s.root, "Holder");
                k.front.transform.SetParent(holder.transform, false);
                // Front's own active flag isn't touched; it must drop out because its parent is
                // off.
                holder.gameObject.SetActive(false);
            }) },
    };

    [Theory]
    [MemberData(nameof(FrontChanges))]
    public void Hits_pass_through_to_what_lies_under(string why, Action<Stack> change)
    {
        var k = new Stack();
        change(k);
        Assert.True(k.Hit() == "Back", why);
    }

    [Fact]
    public void Transparent_group_still_catches_hits_when_it_blocks()
    {
        var k = new Stack();
        // Alpha alone changes, and the group still blocks raycasts, so Front remains the answer.
        k.front.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        Assert.Equal("Front", k.Hit());
        // Single also requires that a fully transparent graphic stays in the draw list, exactly
        // once.
        var item = k.s.world.UI.BuildDrawList().Single(i => i.graphic == k.front);
        Assert.Equal(0f, item.color.a);
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var k = new Stack();
        var overlay = UIFactory.Canvas(k.s.world, "Overlay", sortingOrder: 5);
        UIFactory.Image(overlay.transform, "Dialog", Vector2.Zero, new Vector2(100, 100));
        // The older canvas now has 10 against the overlay's 5, so Front wins although Dialog was
        // made later. Raising the overlay to 11 turns it round, which shows that a changed order
        // counts at the next question.
        k.s.canvas.sortingOrder = 10;
        Assert.Equal("Front", k.Hit());
        overlay.sortingOrder = 11;
        Assert.Equal("Dialog", k.Hit());
        // RaycastAll gives every graphic under the point, the top-most first, across both
        // canvases.
        Assert.Equal(new[] { "Dialog", "Front", "Back" }, k.s.world.UI.RaycastAll(k.s.Screen(0, 0)).Select(g => g.name));
    }

    [Fact]
    public void Clipping_mask_hides_and_stops_hits_outside_it()
    {
        var s = new UITestScene();
        var view = UIFactory.Image(s.root, "View", Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var inside = UIFactory.Image(view.transform, "Inside", new Vector2(0, 0), new Vector2(50, 50));
        // The mask spans -100 to 100 and this image 50 to 150. So 90 hits it, while 130 lies
        // within its rectangle but beyond the mask.
        var partly = UIFactory.Image(view.transform, "Partly", new Vector2(100, 0), new Vector2(100, 50));
        var outside = UIFactory.Image(view.transform, "Outside", new Vector2(0, 400), new Vector2(50, 50));

        Assert.Equal("Inside", s.world.UI.HitTest(s.Screen(0, 0))?.name);
        Assert.Equal("Partly", s.world.UI.HitTest(s.Screen(90, 0))?.name);
        Assert.Null(s.world.UI.HitTest(s.Screen(130, 0)));
        Assert.Null(s.world.UI.HitTest(s.Screen(0, 400)));

        var drawn = s.world.UI.BuildDrawList();
        // A graphic wholly outside the mask is left out of the list, while one partly inside stays
        // and carries the rectangle to cut it with.
        Assert.DoesNotContain(drawn, i => i.graphic == outside);
        var p = drawn.Single(i => i.graphic == partly);
        Assert.True(p.clipped);
        // The right edge of the clip comes from the mask, at 100, and not from the image, which
        // reaches 150.
        Assert.Equal(s.Screen(100, 100).X, p.clipRect.xMax, 2);
    }

    [Fact]
    public void Pointer_over_ui_answers_for_the_mouse()
    {
        var k = new Stack();
        k.s.host.MoveTo(k.s.Screen(0, 0));
        Assert.True(k.s.world.UI.IsPointerOverUI());
        // This point is beyond Back's 300 units both ways. IsPointerOverUI takes no position, so
        // the mouse has to be moved before each question.
        k.s.host.MoveTo(k.s.Screen(500, 900));
        Assert.False(k.s.world.UI.IsPointerOverUI());
    }
}
