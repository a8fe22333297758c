using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Places its active children; the event system runs it every frame before hit tests and drawing.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => Canvas.RectTransformOf(gameObject);

    /// <summary>Size the children need, padding included (reference units).</summary>
    public abstract Vector2 preferredSize { get; }

    /// <summary>Moves and sizes the children now.</summary>
    public abstract void SetLayout();

    readonly List<RectTransform> _children = new();

    /// <summary>The children the layout places, in order; the list is reused by the next call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _children;
        list.Clear();
        foreach (var child in transform.children)
        {
            var go = child.gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.ignoreLayout) continue;
            list.Add(Canvas.RectTransformOf(go));
        }
        return list;
    }

    /// <summary>Puts a child with its top-left corner at (left, top) measured from the parent's top-left, y downwards.</summary>
    protected static void PlaceTopLeft(RectTransform child, float left, float top, Vector2 size)
    {
        var pivot = child.pivot;
        var want = new Vector2(left + pivot.X * size.X, -(top + (1 - pivot.Y) * size.Y));
        var corner = new Vector2(0, 1);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        if (child.sizeDelta != size) child.sizeDelta = size;
        if (child.anchoredPosition != want) child.anchoredPosition = want;
    }

    /// <summary>Size of a child before the layout moves it.</summary>
    protected static Vector2 ChildSize(RectTransform child)
    {
        var le = child.gameObject.GetComponent<LayoutElement>();
        var size = child.rect.size;
        if (le != null)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return size;
    }
}
