/*
 * Lays children out along one axis, which the subclass picks through vertical; the other axis is
 * the cross axis. preferredSize adds sizes and gaps along the line and takes the largest size
 * across it. SetLayout measures every child first, then walks a cursor from the aligned start and
 * hands each position to PlaceTopLeft.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Children in one line with a gap; a child keeps its own size unless the group controls the cross size.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Stretches each child across the group (width for a vertical group, height for a horizontal one).</summary>
    public bool childControlCrossSize;

    protected abstract bool vertical { get; }

    public override Vector2 preferredSize
    {
        get
        {
            var children = LayoutChildren();
            float along = 0, across = 0;
            foreach (var c in children)
            {
                var s = ChildSize(c);
                along += vertical ? s.Y : s.X;
                across = Math.Max(across, vertical ? s.X : s.Y);
            }
            // There is one gap fewer than children; the clamp keeps an empty group from
            // subtracting a gap.
            along += Math.Max(0, children.Count - 1) * spacing;
            return vertical
                ? new Vector2(padding.horizontal + across, padding.vertical + along)
                : new Vector2(padding.horizontal + along, padding.vertical + across);
        }
    }

    /// <summary>
    /// Reused between layouts to avoid allocating a list each time; SetLayout clears it before
    /// filling it.
    /// </summary>
    readonly List<Vector2> _sizes = new();

    public override void SetLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var r = rectTransform.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        var sizes = _sizes;
        sizes.Clear();
        float total = (children.Count - 1) * spacing;
        for (int i = 0; i < children.Count; i++)
        {
            // Measured in a separate pass because the aligned start depends on the total, which
            // must be known before the first child is placed.
            var size = ChildSize(children[i]);
            sizes.Add(size);
            total += vertical ? size.Y : size.X;
        }
        var align = TextAnchors.Fraction(childAlignment);
        float cursor = vertical ? (innerH - total) * (1 - align.Y) : (innerW - total) * align.X;
        // A line too long for the group starts at the padding and runs over the far end: inner 200
        // and total 260 would otherwise start a centred line at -30.
        cursor = Math.Max(0, cursor);
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (vertical)
            {
                // Changes only the local copy, and before x is worked out, so a stretched child
                // gets x = 0.
                if (childControlCrossSize) s.X = innerW;
                float x = (innerW - s.X) * align.X;
                PlaceTopLeft(children[i], padding.left + x, padding.top + cursor, s);
                cursor += s.Y + spacing;
            }
            else
            {
                if (childControlCrossSize) s.Y = innerH;
                float y = (innerH - s.Y) * (1 - align.Y);
                PlaceTopLeft(children[i], padding.left + cursor, padding.top + y, s);
                cursor += s.X + spacing;
            }
        }
    }
}
