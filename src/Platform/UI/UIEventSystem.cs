using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Answers the one pointer hit test over the UI's draw list (laid out by <see cref="UILayout"/>), and turns this
/// frame's touches into pointer events: down and up on the pressed object, a click when press and release land on the
/// same clickable object without moving past <see cref="dragThreshold"/>, and begin-drag / drag / end-drag on the
/// nearest drag handler above the pressed object (a scrolling list above a button takes the drag). The mouse is
/// pointer 0.
/// </summary>
public sealed partial class UIEventSystem
{
    readonly World _world;
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly UILayout _layout;
    /// <summary>The layout's draw list (the same list object), which the hit test and the focus ring walk.</summary>
    readonly List<UIDrawItem> _items;

    internal UIEventSystem(World world)
    {
        _world = world;
        _layout = new UILayout(world);
        _items = _layout.Items;
        world.ComponentAttached += c => { if (c is MainControl main) _mains.Add(main); };
        world.ComponentDetached += c => { if (c is MainControl main) _mains.Remove(main); };
    }

    /// <summary>When false no pointer events are sent (the hit test still answers).</summary>
    public bool enabled = true;

    /// <summary>A button ran its actions (a tap, a key, or a direct press); raised before the actions run.</summary>
    public event Action<Button>? ButtonPressed;

    internal void RaiseButtonPressed(Button b)
    {
        try { ButtonPressed?.Invoke(b); }
        catch (Exception e) { _world.Log.Error($"ButtonPressed handler failed: {e}"); }
    }

    /// <summary>The drawing took the draw list since the last pointer handling: the layout is that frame's.</summary>
    bool _drawnSincePointer;

    /// <summary>Pixels a pointer may move from its press before the press counts as a drag.</summary>
    public float dragThreshold = 10f;

    internal void ProcessPointer()
    {
        var input = _world.Input;
        bool drawn = _drawnSincePointer;
        _drawnSincePointer = false;
        if (!enabled) { _pointers.Clear(); return; }
        // When the last frame's drawing laid the UI out, a finger held down is tested against what was drawn (what
        // the player sees); a press, a release, the wheel, the focus, or objects about to start (which may read
        // their layout) build it again first.
        if (!drawn || NeedsLayoutNow(input)) Rebuild();
        try { ProcessNavigation(); }
        catch (Exception e) { _world.Log.Error($"UI key handling failed: {e}"); }

        foreach (var touch in input.touches)
        {
            if (touch.synthetic) continue;
            try { HandleTouch(touch); }
            catch (Exception e) { _world.Log.Error($"UI pointer handling failed: {e}"); }
        }

        if (input.mouseScrollDelta != 0 && !input.touchesFromScreen)
        {
            var data = new PointerEventData { pointerId = 0, position = input.mousePosition, scrollDelta = new Vector2(0, input.mouseScrollDelta) };
            data.pointerCurrentRaycast = data.pointerEnter = HitItems(input.mousePosition);
            var target = GetHandler<IScrollHandler>(data.pointerCurrentRaycast);
            if (target != null) Execute<IScrollHandler>(target, h => h.OnScroll(data), "OnScroll");
        }
    }

    bool NeedsLayoutNow(InputState input)
    {
        if (_world.HasPendingStarts || _focused != null || _carry != null || input.mouseScrollDelta != 0) return true;
        foreach (var touch in input.touches)
            if (!touch.synthetic && touch.phase is not (TouchPhase.Moved or TouchPhase.Stationary)) return true;
        return false;
    }

    void HandleTouch(Touch touch)
    {
        int id = touch.fingerId;
        if (touch.phase == TouchPhase.Began)
        {
            // A finger or the mouse taking over puts back what the keys carry.
            if (_carry != null) PutDown(cancelled: true);
            if (_pointers.Remove(id, out var stale)) Release(stale, touch, cancelled: true);
            var hit = HitItems(touch.position);
            var data = PressedAt(id, touch.position, hit);
            _pointers[id] = data;
            var down = GetHandler<IPointerDownHandler>(hit);
            if (down != null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data), "OnPointerDown");
            // The click goes to the nearest clickable object; without one, up goes to whoever took the down.
            data.pointerPress = GetHandler<IPointerClickHandler>(hit) ?? down;
            data.pointerDrag = GetHandler<IDragHandler>(hit) ?? GetHandler<IBeginDragHandler>(hit);
            return;
        }

        if (!_pointers.TryGetValue(id, out var p)) return;
        p.Reset();
        p.delta = touch.position - p.position;
        p.position = touch.position;
        p.pointerCurrentRaycast = p.pointerEnter = HitItems(touch.position);

        if (!p.dragging && Vector2.Distance(p.position, p.pressPosition) > dragThreshold)
        {
            p.eligibleForClick = false;
            if (p.pointerDrag != null && !p.pointerDrag.IsDestroyed)
            {
                p.dragging = true;
                // The first drag step carries the whole way from the press, so a dragged item keeps up with the finger.
                p.delta = p.position - p.pressPosition;
                var start = p;
                // A button under a scrolling list lets go when the list starts to move.
                if (p.pointerPress != null && p.pointerPress != p.pointerDrag && !p.pointerPress.IsDestroyed)
                {
                    Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(start), "OnPointerUp");
                    p.pointerPress = null;
                }
                Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(start), "OnBeginDrag");
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag != null && !p.pointerDrag.IsDestroyed)
            Execute<IDragHandler, PointerEventData>(p.pointerDrag, p, static (h, data) => h.OnDrag(data), "OnDrag");

        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _pointers.Remove(id);
            Release(p, touch, touch.phase == TouchPhase.Canceled);
        }
    }

    void Release(PointerEventData p, Touch touch, bool cancelled)
    {
        var press = p.pointerPress;
        if (press != null && !press.IsDestroyed)
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p), "OnPointerUp");
        if (!cancelled && p.eligibleForClick && press != null && !press.IsDestroyed && GetHandler<IPointerClickHandler>(p.pointerCurrentRaycast) == press)
        {
            p.clickCount = 1;
            Execute<IPointerClickHandler>(press, h => h.OnPointerClick(p), "OnPointerClick");
        }
        if (p.dragging) EndDrag(p, cancelled);
        p.dragging = false;
        p.pointerPress = null;
    }

    /// <summary>The end of a drag: the drop on what lies under the pointer (unless cancelled), then the end-drag.</summary>
    void EndDrag(PointerEventData p, bool cancelled)
    {
        if (!cancelled)
        {
            var drop = GetHandler<IDropHandler>(p.pointerCurrentRaycast);
            if (drop != null) Execute<IDropHandler>(drop, h => h.OnDrop(p), "OnDrop");
        }
        if (p.pointerDrag != null && !p.pointerDrag.IsDestroyed)
            Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p), "OnEndDrag");
    }

    /// <summary>A pointer pressed at a screen point over <paramref name="hit"/>.</summary>
    static PointerEventData PressedAt(int pointerId, Vector2 point, GameObject? hit) => new()
    {
        pointerId = pointerId,
        position = point,
        pressPosition = point,
        pointerCurrentRaycast = hit,
        pointerEnter = hit,
        pointerPressRaycast = hit,
        eligibleForClick = true,
    };

    // ---------- handlers ----------

    /// <summary>The nearest object from <paramref name="go"/> upwards with an active component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? GetHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && Receives(c)) return t.gameObject;
        return null;
    }

    static bool Receives(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    void Execute<T>(GameObject go, Action<T> call, string what) where T : class =>
        Execute<T, Action<T>>(go, call, static (h, c) => c(h), what);

    // Handlers may add or remove components, or send events of their own: each call walks its own copy of the list.
    readonly Stack<List<Component>> _spareLists = new();

    void Execute<T, TArg>(GameObject go, TArg arg, Action<T, TArg> call, string what) where T : class
    {
        var list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>();
        list.AddRange(go.components);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is not T handler || !Receives(c)) continue;
                try { call(handler, arg); }
                catch (Exception e) { _world.Log.Error($"{what} of {c} failed: {e}"); }
            }
        }
        finally
        {
            list.Clear();
            _spareLists.Push(list);
        }
    }

    // ---------- hit test ----------

    /// <summary>The top-most object under a screen point that catches hits, or null.</summary>
    public GameObject? HitTest(Vector2 screenPosition)
    {
        Rebuild();
        return HitItems(screenPosition);
    }

    /// <summary>Every object under a screen point that catches hits, top-most first.</summary>
    public List<GameObject> RaycastAll(Vector2 screenPosition)
    {
        Rebuild();
        var list = new List<GameObject>();
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].raycastable && _items[i].Contains(screenPosition)) list.Add(_items[i].graphic.gameObject);
        return list;
    }

    GameObject? HitItems(Vector2 p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].raycastable && _items[i].Contains(p) && _items[i].graphic.isActiveAndEnabled) return _items[i].graphic.gameObject;
        return null;
    }

    /// <summary>Whether the pointer (-1: the mouse or centre of the fingers; else the finger with that id) is over an element that catches hits.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var input = _world.Input;
        if (pointerId < 0) return HitTest(input.mousePosition) != null;
        foreach (var t in input.touches)
            if (t.fingerId == pointerId && !t.synthetic) return HitTest(t.position) != null;
        return false;
    }

    /// <summary>The state of a pointer that is down, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p : null;

    // ---------- draw list ----------

    /// <summary>
    /// Fits the canvases to the screen, runs the layouts and returns every graphic in draw order (back to front),
    /// exactly as the hit test sees them. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList()
    {
        Rebuild();
        _drawnSincePointer = true;
        return _items;
    }

    /// <summary>Fits the canvases to the screen and lays out every active layout group, fitter, slider and scrolling list.</summary>
    public void UpdateLayout() => _layout.UpdateLayout();

    void Rebuild() => _layout.Rebuild();
}
