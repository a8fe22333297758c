/*
 * Checks what UI.BuildDrawList hands to drawing, namely the order of the graphics and their final
 * colours, and how Image.DrawRegion cuts a rectangle and its texture coordinates. The first two
 * tests build a small hierarchy and read the whole list. The last one calls DrawRegion directly,
 * without going through the list.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Draw_order_is_canvas_order_then_hierarchy_order()
    {
        var s = new UITestScene();
        // The upper canvas is made and filled first, so going by creation order would put Popup at
        // the front of the list; its sorting order must put it last.
        var top = UIFactory.Canvas(s.world, "Top", sortingOrder: 1);
        UIFactory.Image(top.transform, "Popup", Vector2.Zero, new Vector2(10, 10));
        var panel = UIFactory.Image(s.root, "Panel", Vector2.Zero, new Vector2(10, 10));
        // A parent comes before its child, and the child before the parent's next sibling, so
        // PanelChild is drawn ahead of Later.
        UIFactory.Image(panel.transform, "PanelChild", Vector2.Zero, new Vector2(10, 10));
        UIFactory.Image(s.root, "Later", Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(new[] { "Panel", "PanelChild", "Later", "Popup" }, s.world.UI.BuildDrawList().Select(i => i.graphic.name));
    }

    [Fact]
    public void Colour_carries_group_alphas_and_the_disabled_tint()
    {
        var s = new UITestScene();
        var outer = UIFactory.Element(s.root, "Outer");
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFactory.Element(outer.transform, "Inner");
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = UIFactory.Image(inner.transform, "Img", Vector2.Zero, new Vector2(10, 10), new Color(1, 0, 0, 0.8f));
        var btn = UIFactory.Button(s.root, "Btn", Vector2.Zero, new Vector2(10, 10));
        btn.interactable = false;
        var items = s.world.UI.BuildDrawList();
        // Both group alphas multiply with the image's own: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, items.Single(i => i.graphic == img).color.a, 4);
        Assert.Equal(btn.colors.disabledColor, items.Single(i => i.graphic.name == "Btn").color);
    }

    /// <summary>
    /// Filling cuts the rectangle and the uv by the same share. A quarter from origin 1 is 50 of
    /// 200 at the right end, so x starts at 150 and u at 0.75. With the aspect kept, the square
    /// sprite is limited by the height of 100, becomes 100 wide and is centred, leaving 50 on each
    /// side.
    /// </summary>
    [Theory]
    // fill method, origin, amount, preserve aspect, sprite w,h -> dest x,y,w,h (rect 0,0,200,100) and uv x,y,w,h
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 1f, false, 0f, 0f, 200f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, false, 0f, 0f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, false, 150f, 0f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 0.5f, false, 0f, 0f, 200f, 50f, 0f, 0f, 1f, 0.5f)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 1f, true, 50f, 0f, 100f, 100f, 0f, 0f, 1f, 1f)]
    public void Image_draw_region(ImageType type, FillMethod method, int origin, float amount, bool aspect,
        float dx, float dy, float dw, float dh, float ux, float uy, float uw, float uh)
    {
        var s = new UITestScene();
        var img = UIFactory.Image(s.root, "I", Vector2.Zero, new Vector2(200, 100), sprite: Sprite.Create(new Texture2D("sq", 64, 64)));
        img.type = type;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        img.preserveAspect = aspect;
        // The rectangle is passed in, so the expected numbers don't depend on where the image lies
        // on the screen.
        var (dest, uv) = img.DrawRegion(new Rect(0, 0, 200, 100));
        Assert.Equal(new Rect(dx, dy, dw, dh), dest);
        Assert.Equal(new Rect(ux, uy, uw, uh), uv);
    }
}
