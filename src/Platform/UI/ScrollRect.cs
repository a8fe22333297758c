using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// A scrolling list: dragging moves <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when unset),
/// kept so the content covers the viewport. Put a <see cref="RectMask2D"/> on the viewport to clip the rows outside.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public UIEvent<Vector2> onValueChanged = new();

    public bool isDragging { get; private set; }

    RectTransform View => viewport ?? Canvas.RectTransformOf(gameObject);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || content == null) return;
        MoveByPixels(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData) => isDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        var d = eventData.scrollDelta;
        // Wheel away from the user shows what lies above.
        var units = vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        MoveByUnits(units * scrollSensitivity);
    }

    void MoveByPixels(Vector2 pixels)
    {
        var parent = content!.parentRect;
        var scale = parent?.PixelScale() ?? Vector2.One;
        MoveByUnits(new Vector2(scale.X == 0 ? 0 : pixels.X / scale.X, scale.Y == 0 ? 0 : pixels.Y / scale.Y));
    }

    void MoveByUnits(Vector2 units)
    {
        if (!horizontal) units.X = 0;
        if (!vertical) units.Y = 0;
        if (units == Vector2.Zero) return;
        content!.anchoredPosition += units;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content by <paramref name="units"/> (reference units), kept over the viewport, as a drag would.</summary>
    public void ScrollBy(Vector2 units)
    {
        if (!isActiveAndEnabled || content == null) return;
        MoveByUnits(units);
    }

    /// <summary>How far the content reaches past the viewport's left and right edges, in pixels (0 when it does not).</summary>
    public (float left, float right) Overhang()
    {
        if (content == null) return (0f, 0f);
        var v = View.GetScreenRect();
        var c = content.GetScreenRect();
        return (Math.Max(0f, v.xMin - c.xMin), Math.Max(0f, c.xMax - v.xMax));
    }

    /// <summary>Moves the content the least that brings <paramref name="target"/> (a part of the content) wholly into the viewport, as a drag would.</summary>
    public void ScrollToShow(RectTransform target)
    {
        if (!isActiveAndEnabled || content == null) return;
        var v = View.GetScreenRect();
        var r = target.GetScreenRect();
        float dx = 0, dy = 0;
        if (horizontal)
        {
            if (r.xMin < v.xMin) dx = v.xMin - r.xMin;
            else if (r.xMax > v.xMax) dx = v.xMax - r.xMax;
        }
        if (vertical)
        {
            if (r.yMax > v.yMax) dy = v.yMax - r.yMax;
            else if (r.yMin < v.yMin) dy = v.yMin - r.yMin;
        }
        if (dx != 0 || dy != 0) MoveByPixels(new Vector2(dx, dy));
    }

    /// <summary>Keeps the content over the viewport: no gap at an edge while the content is larger, top-left aligned when smaller.</summary>
    public void Clamp()
    {
        if (content == null || movementType == MovementType.Unrestricted) return;
        var offset = ClampOffsetPixels();
        if (offset == Vector2.Zero) return;
        var scale = content.parentRect?.PixelScale() ?? Vector2.One;
        content.anchoredPosition += new Vector2(scale.X == 0 ? 0 : offset.X / scale.X, scale.Y == 0 ? 0 : offset.Y / scale.Y);
    }

    Vector2 ClampOffsetPixels()
    {
        var v = View.GetScreenRect();
        var c = content!.GetScreenRect();
        float dx = 0, dy = 0;
        if (c.width <= v.width) dx = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        if (c.height <= v.height) dy = v.yMax - c.yMax;
        else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
        else if (c.yMin > v.yMin) dy = v.yMin - c.yMin;
        if (!horizontal) dx = 0;
        if (!vertical) dy = 0;
        return new Vector2(dx, dy);
    }

    /// <summary>0 is the left or bottom end, 1 the right or top end of the scroll range.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var v = View.GetScreenRect();
            var c = content.GetScreenRect();
            float rx = c.width - v.width, ry = c.height - v.height;
            float x = rx <= 0 ? 0 : Mathf.Clamp01((v.xMin - c.xMin) / rx);
            float y = ry <= 0 ? 1 : Mathf.Clamp01((v.yMin - c.yMin) / ry);
            return new Vector2(x, y);
        }
        set
        {
            if (content == null) return;
            var v = View.GetScreenRect();
            var c = content.GetScreenRect();
            float rx = Math.Max(0, c.width - v.width), ry = Math.Max(0, c.height - v.height);
            // Pixels the content must move so its lower-left lies at the wanted share of the range.
            float wantX = v.xMin - Mathf.Clamp01(value.X) * rx;
            float wantY = v.yMin - Mathf.Clamp01(value.Y) * ry;
            var move = new Vector2(horizontal ? wantX - c.xMin : 0, vertical ? wantY - c.yMin : 0);
            var scale = content.parentRect?.PixelScale() ?? Vector2.One;
            content.anchoredPosition += new Vector2(scale.X == 0 ? 0 : move.X / scale.X, scale.Y == 0 ? 0 : move.Y / scale.Y);
        }
    }

    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }
    public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new Vector2(value, normalizedPosition.Y); }

    private protected override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.CopyPersistent<UIEvent<Vector2>>();
    }
}
