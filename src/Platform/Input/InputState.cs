using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Touches and pointer for one world. A backend or a script feeds the raw state (screen size, pointer,
/// touch points, wheel) before <see cref="World.Frame"/>; at the start of the frame the fed state becomes
/// this frame's touches. The mouse is touch 0; a wheel turn is a two-finger pinch around the pointer.
/// </summary>
public sealed partial class InputState
{
    const int ButtonCount = 3;

    // Raw state as fed since the last frame.
    Vector2 _rawPointer;
    readonly bool[] _rawButton = new bool[ButtonCount];
    readonly bool[] _pressedSinceFrame = new bool[ButtonCount];
    float _rawScroll;
    readonly Dictionary<int, RawTouch> _rawTouches = new();

    // This frame's state.
    readonly bool[] _button = new bool[ButtonCount];
    readonly bool[] _buttonPrev = new bool[ButtonCount];
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _tracked = new();
    bool _realTouchesActive;
    Vector2 _mousePosition;
    float _scroll;

    struct RawTouch
    {
        public Vector2 pos;
        public bool down;
        public bool sawDown;
    }

    public InputState()
    {
        screenWidth = 1080;
        screenHeight = 1920;
    }

    // ---------- read side ----------

    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    public int touchCount => _touches.Count;
    public ListView<Touch> touches => new(_touches);

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= _touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} asked for but {_touches.Count} touch(es) are down");
        return _touches[index];
    }

    /// <summary>Pointer in pixels, origin bottom-left, y up. With real touches down it is the centre of the fingers.</summary>
    public Vector2 mousePosition => _mousePosition;

    /// <summary>Wheel turn this frame (notches; positive away from the user).</summary>
    public float mouseScrollDelta => _scroll;

    /// <summary>Button 0 is also true while any real finger is down.</summary>
    public bool GetMouseButton(int button) => Valid(button) && _button[button];
    public bool GetMouseButtonDown(int button) => Valid(button) && _button[button] && !_buttonPrev[button];
    public bool GetMouseButtonUp(int button) => Valid(button) && !_button[button] && _buttonPrev[button];

    /// <summary>True when the touches come from a touch screen rather than the mouse.</summary>
    public bool touchesFromScreen => _realTouchesActive;

    /// <summary>Finger spread change per wheel notch, in pixels; 0 means a sixteenth of the screen width.</summary>
    public float pinchPixelsPerScrollUnit { get; set; }

    /// <summary>Distance between the two made-up fingers before the wheel turn, in pixels; 0 means a quarter of the screen width.</summary>
    public float pinchBaseSpread { get; set; }

    /// <summary>The frame whose touches these are.</summary>
    public int frame { get; private set; }

    static bool Valid(int button) => button >= 0 && button < ButtonCount;

    // ---------- feed side ----------

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width}x{height}");
        if (!Accept(new InputEvent(InputEventKind.ScreenSize, width, height))) return;
        screenWidth = width;
        screenHeight = height;
    }

    /// <summary>Moves the pointer and sets button 0.</summary>
    public void FeedPointer(Vector2 position, bool down)
    {
        if (!Accept(new InputEvent(InputEventKind.Pointer, position.X, position.Y, Down: down))) return;
        _rawPointer = position;
        SetButton(0, down);
    }

    public void FeedPointerPosition(Vector2 position)
    {
        if (!Accept(new InputEvent(InputEventKind.PointerPosition, position.X, position.Y))) return;
        _rawPointer = position;
    }

    public void FeedMouseButton(int button, bool down)
    {
        if (!Valid(button)) return;
        if (!Accept(new InputEvent(InputEventKind.MouseButton, I: button, Down: down))) return;
        SetButton(button, down);
    }

    void SetButton(int button, bool down)
    {
        _rawButton[button] = down;
        if (down) _pressedSinceFrame[button] = true;
    }

    /// <summary>Adds wheel notches for the coming frame.</summary>
    public void FeedScroll(float delta)
    {
        if (!Accept(new InputEvent(InputEventKind.Scroll, delta))) return;
        _rawScroll += delta;
    }

    /// <summary>The full set of touch-screen points now; points missing from the set are lifted.</summary>
    public void FeedTouches(IEnumerable<(int id, Vector2 pos, bool down)> points)
    {
        if (!Accepting) return;
        if (Listener != null)
        {
            var list = points.Select(p => new TouchPoint(p.id, p.pos, p.down)).ToArray();
            Accept(new InputEvent(InputEventKind.Touches, Points: list));
            points = list.Select(p => (p.Id, p.Position, p.Down));
        }
        var seen = new HashSet<int>();
        foreach (var (id, pos, down) in points)
        {
            seen.Add(id);
            _rawTouches.TryGetValue(id, out var raw);
            raw.pos = pos;
            raw.down = down;
            if (down) raw.sawDown = true;
            _rawTouches[id] = raw;
        }
        foreach (var id in _rawTouches.Keys.ToArray())
        {
            if (seen.Contains(id)) continue;
            var raw = _rawTouches[id];
            raw.down = false;
            _rawTouches[id] = raw;
        }
    }

    /// <summary>Lets go of everything (the window lost focus, the app paused): the next frame reports every finger as cancelled and no button down.</summary>
    public void CancelAll()
    {
        if (!Accept(new InputEvent(InputEventKind.CancelAll))) return;
        _cancelPending = true;
    }

    bool _cancelPending;

    // ---------- frame ----------

    internal void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        Listener?.FrameBegins(frameNumber);
        _touches.Clear();
        _scroll = _rawScroll;
        _rawScroll = 0;

        BeginDeviceFrame(_cancelPending);
        if (_cancelPending)
        {
            _cancelPending = false;
            CancelAllTracked();
            _rawTouches.Clear();
            Array.Clear(_rawButton);
            Array.Clear(_pressedSinceFrame);
            Array.Copy(_button, _buttonPrev, ButtonCount);
            Array.Clear(_button);
            _mousePosition = _rawPointer;
            return;
        }

        bool real = _rawTouches.Count > 0 || (_realTouchesActive && _tracked.Count > 0);
        if (real != _realTouchesActive)
        {
            // Switching between mouse and touch screen: what the other source had down is cancelled, not released.
            CancelAllTracked();
            _realTouchesActive = real;
        }

        for (int b = 0; b < ButtonCount; b++)
        {
            _buttonPrev[b] = _button[b];
            // A press and release between two frames still shows as one frame down.
            _button[b] = _rawButton[b] || (_pressedSinceFrame[b] && !_buttonPrev[b]);
            _pressedSinceFrame[b] = false;
        }

        if (real) TouchesFromScreen();
        else TouchesFromMouse();
        NotePointerPress();
    }

    void CancelAllTracked()
    {
        foreach (var (id, last) in _tracked)
            _touches.Add(new Touch { fingerId = id, position = last, phase = TouchPhase.Canceled, tapCount = 1 });
        _tracked.Clear();
    }

    void TouchesFromMouse()
    {
        _mousePosition = _rawPointer;
        bool down = _button[0];
        if (down || _tracked.ContainsKey(0)) Track(0, _rawPointer, down);
        else if (_scroll != 0) AddPinch();
    }

    void TouchesFromScreen()
    {
        foreach (var id in _rawTouches.Keys.OrderBy(k => k).ToArray())
        {
            var raw = _rawTouches[id];
            bool down = raw.down || (raw.sawDown && !_tracked.ContainsKey(id));
            if (down || _tracked.ContainsKey(id)) Track(id, raw.pos, down);
            raw.sawDown = false;
            if (!raw.down && !_tracked.ContainsKey(id)) _rawTouches.Remove(id);
            else _rawTouches[id] = raw;
        }

        bool anyDown = false;
        Vector2 sum = Vector2.Zero;
        foreach (var t in _touches)
        {
            sum += t.position;
            if (t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled) anyDown = true;
        }
        if (_touches.Count > 0) _mousePosition = sum / _touches.Count;
        // Fingers drive button 0 so code written for the mouse works on a touch screen.
        _button[0] = anyDown;
    }

    void Track(int id, Vector2 pos, bool down)
    {
        if (_tracked.TryGetValue(id, out var last))
        {
            var delta = pos - last;
            var phase = !down ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch { fingerId = id, position = pos, deltaPosition = delta, phase = phase, tapCount = 1 });
            if (down) _tracked[id] = pos;
            else _tracked.Remove(id);
        }
        else if (down)
        {
            _touches.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Began, tapCount = 1 });
            _tracked[id] = pos;
        }
    }

    /// <summary>Two fingers symmetric about the pointer that spread apart (wheel up) or close (wheel down) for this frame.</summary>
    void AddPinch()
    {
        float step = pinchPixelsPerScrollUnit > 0 ? pinchPixelsPerScrollUnit : screenWidth / 16f;
        float baseSpread = pinchBaseSpread > 0 ? pinchBaseSpread : screenWidth / 4f;
        float spread = Math.Max(1f, baseSpread + _scroll * step);
        var half = new Vector2(spread / 2f, 0);
        var halfBefore = new Vector2(baseSpread / 2f, 0);
        var c = _rawPointer;
        _touches.Add(new Touch { fingerId = 0, position = c - half, deltaPosition = halfBefore - half, phase = TouchPhase.Moved, synthetic = true });
        _touches.Add(new Touch { fingerId = 1, position = c + half, deltaPosition = half - halfBefore, phase = TouchPhase.Moved, synthetic = true });
    }
}
