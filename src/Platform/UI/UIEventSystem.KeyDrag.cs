using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Drags with keys and a pad: a carried widget gets the begin-drag, drag, drop and end-drag events a finger would
/// send, from a pointer that moves to the centre of each place the focus goes to.
/// </summary>
public sealed partial class UIEventSystem
{
    const int KeyDragPointerId = -3;
    /// <summary>Share of its height a widget carried with the keys is drawn above the pointer.</summary>
    const float LiftShare = 0.35f;

    PointerEventData? _carry;
    Behaviour? _carrySource;

    /// <summary>The widget being carried with the keys, or null.</summary>
    public Behaviour? carried => _carry != null ? _carrySource : null;

    /// <summary>The pointer of the key drag, while one is under way.</summary>
    public PointerEventData? carryPointer => _carry;

    void PickUp(KeyDragSource source)
    {
        var at = Centre(source);
        var hit = HitItems(at);
        var drag = GetHandler<IDragHandler>(hit) ?? GetHandler<IBeginDragHandler>(hit);
        if (drag == null) return;
        var data = PressedAt(KeyDragPointerId, at, hit);
        data.pointerDrag = drag;
        data.dragging = true;
        data.eligibleForClick = false;
        _carry = data;
        _carrySource = source;
        Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data), "OnBeginDrag");
        // Lifted a little above the place it is over, so both the carried widget and what lies there show.
        data.delta = new Vector2(0f, Canvas.RectTransformOf(source.gameObject).GetScreenRect().height * LiftShare);
        if (!drag.IsDestroyed) Execute<IDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnDrag(d), "OnDrag");
        data.delta = Vector2.Zero;
        // The widget now lets hits through: the focus starts on the place it came from, so a second press puts it back.
        Rebuild();
        var home = DropTargetAt(at);
        _focused = home != null ? home : null;
        focusVisible = true;
    }

    /// <summary>The carried widget follows the focus, as it follows a finger.</summary>
    void CarryTo(Behaviour place)
    {
        var p = _carry!;
        var to = Centre(place);
        p.Reset();
        p.delta = to - p.position;
        p.position = to;
        p.pointerCurrentRaycast = p.pointerEnter = HitItems(to);
        if (p.delta != Vector2.Zero && p.pointerDrag != null && !p.pointerDrag.IsDestroyed)
            Execute<IDragHandler, PointerEventData>(p.pointerDrag, p, static (h, data) => h.OnDrag(data), "OnDrag");
    }

    /// <summary>Lets go of the carried widget where the pointer is, or, cancelled, puts it back where it came from.</summary>
    void PutDown(bool cancelled)
    {
        var p = _carry;
        var source = _carrySource;
        _carry = null;
        _carrySource = null;
        if (p == null) return;
        Rebuild();
        p.Reset();
        p.delta = Vector2.Zero;
        p.pointerCurrentRaycast = p.pointerEnter = cancelled ? null : HitItems(p.position);
        EndDrag(p, cancelled);
        p.dragging = false;

        // The focus stays where the widget went: on what now lies there, else on the widget back in its place.
        Rebuild();
        Behaviour? next = SourceAt(p.position);
        if (next == null && source != null && IsReachableBuilt(source)) next = source;
        next ??= NearestCandidate(p.pressPosition);
        _focused = next;
    }

    /// <summary>A carry whose widget went away, or whose places were covered (a panel opened over them), is put back.</summary>
    void CheckCarry()
    {
        if (_carry == null) return;
        var drag = _carry.pointerDrag;
        if (drag == null || drag.IsDestroyed || !drag.activeInHierarchy) { _carry = null; _carrySource = null; return; }
        if (_focused == null || !IsReachableBuilt(_focused)) PutDown(cancelled: true);
    }

    KeyDropTarget? DropTargetAt(Vector2 point)
    {
        for (var t = HitItems(point)?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<KeyDropTarget>() is { } target && IsReachableBuilt(target)) return target;
        return null;
    }

    KeyDragSource? SourceAt(Vector2 point)
    {
        for (var t = HitItems(point)?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<KeyDragSource>() is { } source && IsReachableBuilt(source)) return source;
        return null;
    }

    Behaviour? NearestCandidate(Vector2 point)
    {
        Behaviour? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in FocusCandidates())
        {
            float d = Vector2.Distance(Centre(c), point);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>Whether a drag source or drop target could take a key press now.</summary>
    bool IsKeyDragReachable(Behaviour s, Vector2 centre)
    {
        var hit = HitItems(centre);
        if (hit == null) return false;
        if (s is KeyDragSource)
        {
            var own = GetHandler<IBeginDragHandler>(s.gameObject);
            return own != null && own != _carry?.pointerDrag && GetHandler<IBeginDragHandler>(hit) == own;
        }
        // A place is reachable when a release at its centre lands on it and not on a widget that can be dragged.
        return _carry != null && IsUnder(hit.transform, s.transform) && GetHandler<IBeginDragHandler>(hit) == GetHandler<IBeginDragHandler>(s.gameObject);
    }
}
