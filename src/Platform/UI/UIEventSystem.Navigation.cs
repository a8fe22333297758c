using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Keyboard and gamepad use of the UI. A focus moves between the controls a tap could reach right now (interactable,
/// on a canvas, and the top-most thing under their centre); Space, Enter or A presses the focused control by tapping
/// its centre through the same pointer path as the mouse, so a key can never do what a tap could not. Esc or B presses
/// the top-most <see cref="BackButton"/>; with none, <see cref="BackUnhandled"/> is raised. Start raises <see cref="PauseRequested"/>.
/// </summary>
public sealed partial class UIEventSystem
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>Stick travel that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Share of a slider's range that one key press moves it.</summary>
    public const float SliderStep = 0.1f;
    const int VirtualPointerId = -2;

    Behaviour? _focused;
    Vector2 _lastMouse = new(float.NaN, float.NaN);
    Vector2 _heldDir;
    double _repeatAt;

    /// <summary>The control (a <see cref="Selectable"/> or a <see cref="TapArea"/>) with the keyboard focus, or null.</summary>
    public Behaviour? focused => _focused != null && !_focused.IsDestroyed ? _focused : null;

    /// <summary>True while the focus ring should show: the player is using keys or a pad.</summary>
    public bool focusVisible { get; private set; }

    /// <summary>Set by the game while Left/Right (and the stick's x) steer instead of moving the focus.</summary>
    public bool sideKeysSteer { get; set; }

    /// <summary>Esc or B found no back button on top.</summary>
    public event Action? BackUnhandled;
    /// <summary>The pad's Start was pressed.</summary>
    public event Action? PauseRequested;

    /// <summary>While set, keys and pad buttons do not move the focus, press, back out or pause (a key being chosen).</summary>
    public bool keysCaptured { get; set; }

    /// <summary>The focused control's rectangle on the screen, when the ring should show.</summary>
    public Rect? FocusRect
    {
        get
        {
            var f = focused;
            if (!focusVisible || f == null || !f.isActiveAndEnabled) return null;
            if (f is TapArea { ring: { IsDestroyed: false } ring } && ring.gameObject.activeInHierarchy) return ring.GetScreenRect();
            return Canvas.RectTransformOf(f.gameObject).GetScreenRect();
        }
    }

    void ProcessNavigation()
    {
        var input = _world.Input;
        // The mouse taking over hides the ring; the focus itself stays for the next key.
        var mouse = input.mousePosition;
        if (!float.IsNaN(_lastMouse.X) && (Vector2.Distance(mouse, _lastMouse) > 2f || input.GetMouseButtonDown(0))) focusVisible = false;
        _lastMouse = mouse;

        // The draw list was just built for this frame's pointer; no second layout pass.
        CheckCarry();
        if (_focused != null && !IsReachableBuilt(_focused)) { Covered(_focused); _focused = null; _focusByPlayer = false; }
        FollowMainControl();

        // A control page waits for the key or button the player gives an action: that press is not navigation.
        if (keysCaptured) return;
        var keys = InputBindings.Of(_world);
        if (keys.Pressed(input, InputAction.FocusNext)) Step(1);
        else if (keys.Pressed(input, InputAction.FocusPrevious)) Step(-1);

        var dir = HeldDirection(input, keys);
        if (dir != Vector2.Zero)
        {
            double now = _world.Time.realtimeSinceStartup;
            if (dir != _heldDir) { _repeatAt = now + RepeatDelay; Move(dir); }
            else if (now >= _repeatAt) { _repeatAt = now + RepeatInterval; Move(dir); }
        }
        _heldDir = dir;

        if (input.GetKeyDown(Key.Enter) || keys.Pressed(input, InputAction.Confirm)) Submit();
        if (keys.Pressed(input, InputAction.Back)) Back();
        if (keys.Pressed(input, InputAction.Pause))
        {
            if (_carry != null) PutDown(cancelled: true);
            Raise(PauseRequested, "PauseRequested");
        }
    }

    Vector2 HeldDirection(InputState input, InputBindings keys)
    {
        float x = 0f, y = 0f;
        // The steering keys move the focus sideways outside a run.
        if (!sideKeysSteer)
        {
            if (keys.Held(input, InputAction.SteerLeft) || input.GetGamepadAxis(GamepadAxis.LeftX) < -StickThreshold) x -= 1f;
            if (keys.Held(input, InputAction.SteerRight) || input.GetGamepadAxis(GamepadAxis.LeftX) > StickThreshold) x += 1f;
        }
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DpadUp) || input.GetGamepadAxis(GamepadAxis.LeftY) < -StickThreshold) y += 1f;
        if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DpadDown) || input.GetGamepadAxis(GamepadAxis.LeftY) > StickThreshold) y -= 1f;
        return new Vector2(x, y);
    }

    // ---------- focus ----------

    /// <summary>Puts the focus on a control (null clears it) and shows the ring.</summary>
    /// <param name="asPlayers">Kept like a choice of the player's: a main control coming up does not take it away.</param>
    public void Focus(Behaviour? control, bool asPlayers = false)
    {
        _focused = control;
        if (asPlayers && control != null) _focusByPlayer = true;
        focusVisible = control != null;
        if (control == null) return;
        ShowInList(control);
        if (_carry != null) CarryTo(control);
    }

    /// <summary>A control in a scrolling list is scrolled into view, as the player would drag it there.</summary>
    void ShowInList(Behaviour control)
    {
        if (ListOf(control) is not { } list) return;
        UpdateLayout();
        list.ScrollToShow(Canvas.RectTransformOf(control.gameObject));
        Rebuild();
    }

    /// <summary>The scrolling list whose content holds the control, or null.</summary>
    static ScrollRect? ListOf(Behaviour control)
    {
        for (var t = control.transform.parent; t != null; t = t.parent)
        {
            var list = t.GetComponent<ScrollRect>();
            if (list == null || !list.isActiveAndEnabled || list.content == null) continue;
            if (IsUnder(control.transform, list.content.transform)) return list;
        }
        return null;
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var x = t; x != null; x = x.parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>The list itself is what a tap in the middle of its viewport reaches: nothing lies over it.</summary>
    bool ListOnTop(ScrollRect list)
    {
        var view = (list.viewport ?? Canvas.RectTransformOf(list.gameObject)).GetScreenRect();
        var hit = HitItems(view.center);
        return hit != null && IsUnder(hit.transform, list.transform);
    }

    /// <summary>
    /// The controls a tap could reach now, in reading order (top to bottom, then left to right); while a widget is
    /// carried with the keys, the places it can be put down instead.
    /// </summary>
    public List<Behaviour> FocusCandidates()
    {
        Rebuild();
        var list = new List<(Behaviour s, Vector2 c)>();
        if (_carry == null)
        {
            foreach (var s in _world.FindObjectsOfType<Selectable>())
                if (s.GetComponent<SkipFocus>() == null && IsReachableBuilt(s)) list.Add((s, Centre(s)));
            foreach (var a in _world.FindObjectsOfType<TapArea>())
                if (IsReachableBuilt(a)) list.Add((a, Centre(a)));
        }
        else
        {
            foreach (var t in _world.FindObjectsOfType<KeyDropTarget>())
                if (IsReachableBuilt(t)) list.Add((t, Centre(t)));
        }
        foreach (var d in _world.FindObjectsOfType<KeyDragSource>())
            if (IsReachableBuilt(d)) list.Add((d, Centre(d)));
        // Rows of about a button's height read as one line.
        list.Sort((a, b) =>
        {
            int ra = (int)MathF.Round(-a.c.Y / 40f), rb = (int)MathF.Round(-b.c.Y / 40f);
            return ra != rb ? ra.CompareTo(rb) : a.c.X.CompareTo(b.c.X);
        });
        return list.ConvertAll(x => x.s);
    }

    bool IsReachable(Behaviour s)
    {
        Rebuild();
        return IsReachableBuilt(s);
    }

    bool IsReachableBuilt(Behaviour s)
    {
        if (s.IsDestroyed || !s.isActiveAndEnabled || Canvas.RootOf(s.gameObject) == null) return false;
        if (s is Selectable sel && !sel.IsInteractable()) return false;
        // A control scrolled out of its list's view is still reachable: the list scrolls to it, as a drag would.
        if (ListOf(s) is { } list && ListOnTop(list)) return true;
        var c = Centre(s);
        if (c.X < 0 || c.Y < 0 || c.X > _world.Input.screenWidth || c.Y > _world.Input.screenHeight) return false;
        if (s is KeyDragSource or KeyDropTarget) return IsKeyDragReachable(s, c);
        var own = GetHandler<IPointerDownHandler>(s.gameObject);
        return own != null && GetHandler<IPointerDownHandler>(HitItems(c)) == own;
    }

    static Vector2 Centre(Behaviour s) => Canvas.RectTransformOf(s.gameObject).GetScreenRect().center;

    // ---------- main controls ----------

    readonly List<MainControl> _mains = new();
    Selectable? _lastMain;
    bool _focusByPlayer;

    /// <summary>
    /// A screen's main control that comes up takes the focus, unless the player has moved it on that screen
    /// already; a focus that went away falls to the top-most main control. Only while keys are in use.
    /// </summary>
    void FollowMainControl()
    {
        var main = _mains.Count == 0 ? null : TopMainControl();
        bool appeared = main != null && main != _lastMain;
        _lastMain = main;
        if (_carry != null || !focusVisible) return;
        if (main == null)
        {
            // A panel closed: the focus goes back to what it was on beneath it (the button that opened it).
            if (_focused == null) _focused = Uncovered();
            return;
        }
        if (_focused == null || (appeared && !_focusByPlayer)) { _focused = main; _focusByPlayer = false; }
    }

    // Controls the focus was on when something covered them or took them away, the latest last.
    readonly List<Behaviour> _covered = new();
    const int CoveredKept = 8;

    void Covered(Behaviour control)
    {
        _covered.Remove(control);
        _covered.Add(control);
        if (_covered.Count > CoveredKept) _covered.RemoveAt(0);
    }

    Behaviour? Uncovered()
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var c = _covered[i];
            if (c.IsDestroyed) { _covered.RemoveAt(i); continue; }
            if (!IsReachableBuilt(c)) continue;
            _covered.RemoveAt(i);
            return c;
        }
        return null;
    }

    /// <summary>The main control a tap could reach, drawn top-most; null when there is none.</summary>
    Selectable? TopMainControl()
    {
        Selectable? best = null;
        int bestIndex = -1;
        foreach (var m in _mains)
        {
            if (m.IsDestroyed || !m.isActiveAndEnabled || m.GetComponent<Selectable>() is not { } s || !IsReachableBuilt(s)) continue;
            int index = DrawIndex(s);
            if (index > bestIndex) { bestIndex = index; best = s; }
        }
        return best;
    }

    void Step(int by)
    {
        var list = FocusCandidates();
        if (list.Count == 0) { Focus(null); return; }
        _focusByPlayer = true;
        // From nowhere, the screen's main control comes first.
        if ((focused == null || !list.Contains(focused)) && TopMainControl() is { } main && list.Contains(main)) { Focus(main); return; }
        int at = focused != null ? list.IndexOf(focused) : -1;
        int next = at < 0 ? (by > 0 ? 0 : list.Count - 1) : ((at + by) % list.Count + list.Count) % list.Count;
        Focus(list[next]);
    }

    void Move(Vector2 dir)
    {
        var f = focused;
        if (f is Slider slider && dir.X != 0 && dir.Y == 0 && focusVisible)
        {
            float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) * SliderStep;
            slider.value += dir.X * step;
            return;
        }
        var list = FocusCandidates();
        if (list.Count == 0) { Focus(null); return; }
        _focusByPlayer = true;
        if (f == null || !list.Contains(f) || !focusVisible)
        {
            var start = f != null && list.Contains(f) ? f : TopMainControl() is { } main && list.Contains(main) ? main : list[0];
            Focus(start);
            return;
        }
        var from = Centre(f);
        Behaviour? best = null;
        float bestCost = float.MaxValue;
        var d = Vector2.Normalize(dir);
        foreach (var s in list)
        {
            if (s == f) continue;
            var v = Centre(s) - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        if (best != null) Focus(best);
        else focusVisible = true;
    }

    // ---------- actions ----------

    /// <summary>Space, Enter or A: taps the focused control; with none, taps the top-most open tap area; else shows the focus.</summary>
    public void Submit()
    {
        var f = focused;
        // A slider takes Left/Right; a tap on it would jump its value to the middle.
        if (f is Slider && focusVisible) return;
        if (_carry != null)
        {
            PutDown(cancelled: f == null || !IsReachable(f));
            return;
        }
        if (f != null && focusVisible && IsReachable(f))
        {
            ShowInList(f);
            if (f is KeyDragSource source) PickUp(source);
            else TapAt(Centre(f));
            return;
        }
        var area = TopTapArea();
        if (area != null) { TapAt(area.Value); return; }
        // The first key after the mouse shows where the focus is before it presses anything.
        if (f != null && IsReachable(f)) focusVisible = true;
        else
        {
            // Showing where the focus is, not a choice of the player's.
            Step(1);
            _focusByPlayer = false;
        }
    }

    /// <summary>Esc or B: presses the top-most back button a tap could reach; with none, raises <see cref="BackUnhandled"/>.</summary>
    public void Back()
    {
        Rebuild();
        if (_carry != null)
        {
            PutDown(cancelled: true);
            return;
        }
        Selectable? best = null;
        int bestIndex = -1;
        foreach (var marker in _world.FindObjectsOfType<BackButton>())
        {
            var s = marker.GetComponent<Selectable>();
            if (s == null || !marker.isActiveAndEnabled || !IsReachableBuilt(s)) continue;
            int index = DrawIndex(s);
            if (index > bestIndex) { bestIndex = index; best = s; }
        }
        if (best != null) { TapAt(Centre(best)); return; }
        Raise(BackUnhandled, "BackUnhandled");
    }

    Vector2? TopTapArea()
    {
        Rebuild();
        Vector2? best = null;
        int bestIndex = -1;
        foreach (var area in _world.FindObjectsOfType<TapArea>())
        {
            if (!IsReachableBuilt(area)) continue;
            int index = -1;
            for (int i = _items.Count - 1; i >= 0; i--) if (_items[i].graphic.gameObject == area.gameObject) { index = i; break; }
            if (index > bestIndex) { bestIndex = index; best = Centre(area); }
        }
        return best;
    }

    int DrawIndex(Selectable s)
    {
        var g = s.targetGraphic;
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].graphic == g || _items[i].graphic.gameObject == s.gameObject) return i;
        return -1;
    }

    /// <summary>A press and release at one screen point, through the same handlers a finger tap reaches.</summary>
    void TapAt(Vector2 point)
    {
        var hit = HitItems(point);
        var data = PressedAt(VirtualPointerId, point, hit);
        var down = GetHandler<IPointerDownHandler>(hit);
        if (down != null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data), "OnPointerDown");
        var press = GetHandler<IPointerClickHandler>(hit) ?? down;
        data.pointerPress = press;
        if (press != null && !press.IsDestroyed) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data), "OnPointerUp");
        // The handlers may have changed the screen; the click still needs the same target under the point.
        Rebuild();
        var click = GetHandler<IPointerClickHandler>(HitItems(point));
        if (click != null && click == press && !click.IsDestroyed)
        {
            data.clickCount = 1;
            Execute<IPointerClickHandler>(click, h => h.OnPointerClick(data), "OnPointerClick");
        }
    }

    void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { _world.Log.Error($"{what} handler failed: {e}"); }
        }
    }
}
