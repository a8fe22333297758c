/*
 * Checks where the grid, the vertical group and the scroll list put their children, by comparing
 * screen rectangles with sums done by hand. Sizes and positions are read after UI.UpdateLayout has
 * run, since the groups overwrite what the children were created with. The scroll tests share
 * ScrollList, which joins a mask, a vertical group, a size fitter and a ScrollRect. They drag it
 * through the host and then read the content's offset, the visible rows and the clicked row.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Cells fill row by row: the column is the index modulo the column count, and the row is the
    /// index divided by it. With three columns, index 5 gives column 2 and row 1, and index 6
    /// starts row 2.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 0, 0, 0)]
    [InlineData(3, 7, 4, 1, 1)]
    [InlineData(3, 7, 5, 2, 1)]
    [InlineData(3, 7, 6, 0, 2)]
    [InlineData(1, 3, 2, 0, 2)]
    [InlineData(4, 5, 4, 0, 1)]
    public void Grid_places_cells_by_column_count(int columns, int count, int index, int col, int row)
    {
        var s = new UITestScene();
        var grid = UIFactory.Element(s.root, "Grid", Vector2.Zero, new Vector2(1000, 1000));
        var g = grid.gameObject.AddComponent(new GridLayoutGroup(), x =>
        {
            // One step is cell plus spacing: 200 + 10 = 210 across and 100 + 20 = 120 down, after
            // a padding of 5 at the left and 15 at the top. Index 5 in three columns so starts 425
            // from the left edge and 135 below the top.
            x.constraintCount = columns;
            x.cellSize = new Vector2(200, 100);
            x.spacing = new Vector2(10, 20);
            x.padding = new RectOffset(5, 0, 15, 0);
        });
        // Place and size are deliberately far from the expected ones, so only the grid can have
        // put the cells right.
        var cells = Enumerable.Range(0, count).Select(i => UIFactory.Image(grid.transform, $"Cell{i}", new Vector2(999, 999), new Vector2(50, 50))).ToList();
        s.world.UI.UpdateLayout();

        var r = cells[index].rectTransform.GetScreenRect();
        // The grid is 1000 square and centred, so this is its top left corner. Y grows upwards,
        // hence the subtractions, and the offsets are used unscaled, so one layout unit has to
        // equal one screen unit.
        var topLeft = s.Screen(-500, 500);
        Assert.Equal(topLeft.X + 5 + col * 210, r.xMin, 2);
        Assert.Equal(topLeft.Y - 15 - row * 120, r.yMax, 2);
        Assert.Equal(new Vector2(200, 100), r.size);
        Assert.Equal(columns, g.ColumnCount(count));
    }

    [Fact]
    public void Grid_skips_inactive_children()
    {
        var s = new UITestScene();
        var grid = UIFactory.Element(s.root, "Grid", Vector2.Zero, new Vector2(1000, 1000));
        grid.gameObject.AddComponent(new GridLayoutGroup(), x => { x.constraintCount = 2; x.cellSize = new Vector2(100, 100); });
        var a = UIFactory.Image(grid.transform, "A", Vector2.Zero, Vector2.One);
        var hidden = UIFactory.Image(grid.transform, "Hidden", Vector2.Zero, Vector2.One);
        var b = UIFactory.Image(grid.transform, "B", Vector2.Zero, Vector2.One);
        // If the hidden child kept its cell, B would be third and start a second row. Skipped, B
        // takes the second column and, with no spacing set, touches A's right edge.
        hidden.gameObject.SetActive(false);
        s.world.UI.UpdateLayout();
        Assert.Equal(a.rectTransform.GetScreenRect().xMax, b.rectTransform.GetScreenRect().xMin, 2);
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_with_spacing()
    {
        var s = new UITestScene();
        var list = UIFactory.Element(s.root, "List", Vector2.Zero, new Vector2(400, 1000));
        // Controlling the cross size widens the rows, made 10 wide, to the list's 400; their
        // heights stay as given.
        list.gameObject.AddComponent(new VerticalLayoutGroup(), v => { v.spacing = 10; v.padding = new RectOffset(0, 0, 20, 0); v.childControlCrossSize = true; });
        var rows = new[] { 100f, 50f, 80f }.Select((h, i) => UIFactory.Image(list.transform, $"Row{i}", Vector2.Zero, new Vector2(10, h))).ToList();
        s.world.UI.UpdateLayout();
        // The first row starts 20 below the list's top edge. The second is 100 + 10 = 110 lower
        // and the third another 50 + 10, so 170.
        float top = s.Screen(0, 500).Y - 20;
        Assert.Equal(top, rows[0].rectTransform.GetScreenRect().yMax, 2);
        Assert.Equal(top - 110, rows[1].rectTransform.GetScreenRect().yMax, 2);
        Assert.Equal(top - 170, rows[2].rectTransform.GetScreenRect().yMax, 2);
        Assert.All(rows, r => Assert.Equal(400f, r.rectTransform.rect.width, 2));
    }

    /// <summary>A 300-unit-high viewport showing a list of ten 100-unit rows.</summary>
    sealed class ScrollList
    {
        public readonly UITestScene s = new();
        public readonly ScrollRect scroll;
        public readonly RectTransform content;
        public readonly List<Button> rows = new();
        public int clicked = -1;

        public ScrollList()
        {
            var view = UIFactory.Image(s.root, "View", Vector2.Zero, new Vector2(400, 300));
            view.gameObject.AddComponent<RectMask2D>();
            content = UIFactory.Element(view.transform, "Content");
            // Anchored to the viewport's top edge with its pivot at the top, the content hangs
            // down from there. Its anchored Y is then the distance scrolled: 0 at the start,
            // growing as the list moves up.
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            // With stretched anchors a zero delta makes the content as wide as the viewport; the
            // height comes later, from the size fitter.
            content.sizeDelta = Vector2.Zero;
            content.anchoredPosition = Vector2.Zero;
            content.gameObject.AddComponent(new VerticalLayoutGroup(), v => v.childControlCrossSize = true);
            content.gameObject.AddComponent<ContentSizeFitter>();
            for (int i = 0; i < 10; i++)
            {
                // Each listener needs its own copy: the loop variable is shared by all the lambdas
                // and would read 10 once the loop is done.
                int n = i;
                var b = UIFactory.Button(view.transform.Find("Content")!, $"Row{i}", Vector2.Zero, new Vector2(400, 100));
                b.onClick.AddListener(() => clicked = n);
                rows.Add(b);
            }
            scroll = view.gameObject.AddComponent(new ScrollRect(), r => { r.content = content; r.horizontal = false; });
            // Brings rows and content to their final sizes, so that a test can drag or measure
            // straight away.
            s.world.UI.UpdateLayout();
        }

        /// <summary>
        /// Leans on the draw list leaving out graphics wholly outside the mask; the names come in
        /// draw order.
        /// </summary>
        public string[] Visible() => s.world.UI.BuildDrawList().Where(i => i.graphic.name.StartsWith("Row", StringComparison.Ordinal)).Select(i => i.graphic.name).ToArray();
    }

    [Fact]
    public void Scroll_list_shows_only_the_rows_inside_the_viewport()
    {
        var l = new ScrollList();
        // Ten rows of 100 make 1000, of which the viewport shows the first 300, so rows 0 to 2.
        Assert.Equal(1000f, l.content.rect.height, 2);
        Assert.Equal(new[] { "Row0", "Row1", "Row2" }, l.Visible());
        Assert.Null(l.s.world.UI.HitTest(l.s.Screen(0, -250)));   // Row3 lies there, below the viewport
        Assert.Equal(1f, l.scroll.normalizedPosition.Y, 3);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_without_clicking_it()
    {
        var l = new ScrollList();
        // The press lands 250 below the viewport's top, on Row2, and the pointer then moves up by
        // 250. The view now spans 250 to 550 of the content: Row4, at 400 to 500, is in, and Row0
        // is out.
        l.s.host.Drag(l.s.Screen(0, -100), l.s.Screen(0, 150), frames: 5);
        Assert.Equal(-1, l.clicked);
        Assert.Equal(250f, l.content.anchoredPosition.Y, 2);
        Assert.Contains("Row4", l.Visible());
        Assert.DoesNotContain("Row0", l.Visible());

        // The drag must leave nothing behind that would swallow the next real click.
        l.s.host.Click("Row4");
        Assert.Equal(4, l.clicked);
    }

    [Fact]
    public void Scrolling_stops_at_the_ends()
    {
        var l = new ScrollList();
        // Pulling down at the very start must not move the content away from the top.
        l.s.host.Drag(l.s.Screen(0, 0), l.s.Screen(0, -120), frames: 3);
        Assert.Equal(0f, l.content.anchoredPosition.Y, 2);
        // Each drag is worth 280, so three ask for 840, but the content can only move 1000 - 300 =
        // 700. At that end the normalized position is 0, where the start was 1.
        l.s.host.Drag(l.s.Screen(0, -140), l.s.Screen(0, 140), frames: 3);
        l.s.host.Drag(l.s.Screen(0, -140), l.s.Screen(0, 140), frames: 3);
        l.s.host.Drag(l.s.Screen(0, -140), l.s.Screen(0, 140), frames: 3);
        Assert.Equal(700f, l.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, l.scroll.normalizedPosition.Y, 3);
        Assert.Equal(new[] { "Row7", "Row8", "Row9" }, l.Visible());
    }

    [Fact]
    public void Row_scrolled_out_of_view_is_pressed_directly_by_click()
    {
        var l = new ScrollList();
        // Row8 spans 800 to 900 of the content while 0 to 300 is shown, so no tap could land on
        // it; Click by name must reach it all the same.
        l.s.host.Click("Row8");
        Assert.Equal(8, l.clicked);
    }
}
