/*
 * Keeps a number between two bounds, turning pointer positions into that number and the number
 * into anchors. A press or drag goes through SetFromPointer to normalizedValue and value, ending
 * in the private Set, which clamps, stores, redraws and then notifies. Changing a bound or the
 * whole-number flag takes the same last step, so the stored value is refitted at once.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>A value in [minValue, maxValue] shown by a fill and a handle; pressing or dragging along it sets the value.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _min, _max = 1f, _value;
    bool _whole;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    /// <summary>
    /// Assigning this field, or either rectangle above, redraws nothing until the next Set or
    /// UpdateVisuals call.
    /// </summary>
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    /// <summary>Clamped to the range (and rounded when whole numbers); a change notifies <see cref="onValueChanged"/>.</summary>
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = _min + (_max - _min) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum, as when minValue
        // becomes 5 while maxValue is still 1.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        if (_whole) v = MathF.Round(v, MidpointRounding.ToEven);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a new bound shifts its share of the range, and
        // before the event so listeners find the anchors up to date.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Puts the fill and handle anchors where the value is.</summary>
    public void UpdateVisuals()
    {
        if (RawGameObject == null) return;
        float n = normalizedValue;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            // At a share of 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed.
            if (reverse) Set(ref lo, axis, 1 - n); else Set(ref hi, axis, n);
            if (fillRect.anchorMin != lo) fillRect.anchorMin = lo;
            if (fillRect.anchorMax != hi) fillRect.anchorMax = hi;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            float at = reverse ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis; across it they still span
            // the parent.
            Set(ref lo, axis, at); Set(ref hi, axis, at);
            if (handleRect.anchorMin != lo) handleRect.anchorMin = lo;
            if (handleRect.anchorMax != hi) handleRect.anchorMax = hi;
        }
    }

    static void Set(ref Vector2 v, int axis, float f) { if (axis == 0) v.X = f; else v.Y = f; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    /// <summary>The value under a screen point, measured along the handle's track (its parent), else the fill's, else the slider's own rectangle.</summary>
    void SetFromPointer(Vector2 screen)
    {
        var track = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        var local = track.ScreenToLocalPoint(screen);
        if (local == null) return;
        var r = track.rect;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        float n = vertical ? (r.height <= 0 ? 0 : (local.Value.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.Value.X - r.xMin) / r.width);
        // Mirrored as in UpdateVisuals, so the handle follows the pointer: 50 units into a
        // 200-unit track is 0.25, or 0.75 for RightToLeft. Shares outside 0 to 1 are clamped by
        // normalizedValue.
        if (direction is Direction.RightToLeft or Direction.TopToBottom) n = 1 - n;
        normalizedValue = n;
    }

    private protected override void OnCloned()
    {
        base.OnCloned();
        // Gives the clone its own event, so listeners added to it later don't reach the source
        // slider.
        onValueChanged = onValueChanged.CopyPersistent<SliderEvent>();
    }
}
