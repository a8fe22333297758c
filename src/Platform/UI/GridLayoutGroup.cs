/*
 * Turns the constraint into a column count, then uses that count both to report the size the grid
 * needs and to place the children in equal cells. preferredSize and SetLayout each collect the
 * children anew through LayoutChildren, which refills one shared list. Under Flexible the count
 * depends on the rectangle's current width, so the preferred height changes with it.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Cells of one size in rows, left to right then top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.FixedColumnCount;
    /// <summary>Columns (or rows for FixedRowCount); at least 1 is used.</summary>
    public int constraintCount = 2;

    /// <summary>Columns the current children are laid out in.</summary>
    public int ColumnCount(int childCount)
    {
        // Keeps the divisor below from being zero or negative.
        int n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return n;
            // Rounds up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
            case Constraint.FixedRowCount: return Math.Max(1, (childCount + n - 1) / n);
            default:
                float inner = rectTransform.rect.width - padding.horizontal;
                // A row of n cells has n - 1 gaps, so one spacing is added to the width first: 320
                // wide, cells 100, gap 10 gives 330 / 110 = 3. The small addition stops rounding
                // from losing a column that just fits.
                return Math.Max(1, (int)Math.Floor((inner + spacing.X + 1e-3f) / Math.Max(1e-3f, cellSize.X + spacing.X)));
        }
    }

    public override Vector2 preferredSize
    {
        get
        {
            int count = LayoutChildren().Count;
            int cols = ColumnCount(count);
            int rows = count == 0 ? 0 : (count + cols - 1) / cols;
            int shownCols = Math.Min(cols, Math.Max(count, 1));
            return new Vector2(
                padding.horizontal + shownCols * cellSize.X + Math.Max(0, shownCols - 1) * spacing.X,
                padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        int cols = ColumnCount(children.Count);
        int rows = (children.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, children.Count);
        var r = rectTransform.rect;
        float needW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float needH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var align = TextAnchors.Fraction(childAlignment);
        float offX = (r.width - padding.horizontal - needW) * align.X;
        // Measured from the top, hence 1 - align.Y; negative when the cells need more room than
        // there is.
        float offY = (r.height - padding.vertical - needH) * (1 - align.Y);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceTopLeft(children[i], padding.left + offX + col * (cellSize.X + spacing.X), padding.top + offY + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
