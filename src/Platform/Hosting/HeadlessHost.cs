using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Runs a world with no window: frames of exactly <see cref="frameSeconds"/>, a 1080x1920 screen by default
/// (canvas scale 1) and scripted input. Every input call (Press, MoveTo, Release) steps one frame so the change
/// is seen as its own touch phase; Tap is a press frame and a release frame.
/// </summary>
public sealed class HeadlessHost
{
    Vector2 _pointer;
    bool _down;

    public HeadlessHost(World? world = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        World = world ?? new World();
        World.Input.SetScreenSize(screenWidth, screenHeight);
        _pointer = new Vector2(screenWidth / 2f, screenHeight / 2f);
    }

    public World World { get; }
    public GameLog Log => World.Log;
    public InputState Input => World.Input;
    public double frameSeconds { get; set; } = 1.0 / 60.0;
    public int FramesRun { get; private set; }
    public Vector2 pointer => _pointer;
    public bool isPressed => _down;

    /// <summary>Runs frames with the input as it was last fed (fed state stays until changed).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(frameSeconds);
            FramesRun++;
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps as many whole frames as fit in the time (at least one for any positive time).</summary>
    public void RunSeconds(double seconds)
    {
        if (seconds <= 0) return;
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / frameSeconds - 1e-6));
        Step(frames);
    }

    // ---------- scripted pointer (the mouse, touch 0) ----------

    public void Press(Vector2 screenPosition)
    {
        _pointer = screenPosition;
        _down = true;
        World.Input.FeedPointer(_pointer, true);
        Step();
    }

    public void MoveTo(Vector2 screenPosition)
    {
        _pointer = screenPosition;
        World.Input.FeedPointer(_pointer, _down);
        Step();
    }

    public void Release()
    {
        _down = false;
        World.Input.FeedPointer(_pointer, false);
        Step();
    }

    public void Tap(Vector2 screenPosition)
    {
        Press(screenPosition);
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> even steps to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        Release();
    }

    /// <summary>Mouse wheel notches for the next frame (a pinch around the pointer); steps one frame.</summary>
    public void Scroll(float notches)
    {
        World.Input.FeedScroll(notches);
        Step();
    }

    /// <summary>Real touch-screen fingers for one frame; steps one frame. Fingers left out are lifted.</summary>
    public void Touches(params (int id, Vector2 pos, bool down)[] points)
    {
        World.Input.FeedTouches(points);
        Step();
    }

    // ---------- scripted keyboard and gamepad ----------

    /// <summary>A key down for one frame and up for the next (a press); steps two frames.</summary>
    public void PressKey(Key key)
    {
        World.Input.FeedKey(key, true);
        Step();
        World.Input.FeedKey(key, false);
        Step();
    }

    /// <summary>Holds a key down for <paramref name="frames"/> frames, then lets go (the release is seen in the next frame stepped).</summary>
    public void HoldKey(Key key, int frames)
    {
        World.Input.FeedKey(key, true);
        Step(frames);
        World.Input.FeedKey(key, false);
    }

    /// <summary>Plugs a gamepad in or pulls it out; steps one frame.</summary>
    public void ConnectGamepad(bool connected, string name = "Test pad")
    {
        World.Input.FeedGamepadConnected(connected, name);
        Step();
    }

    /// <summary>A pad button down for one frame and up for the next; steps two frames.</summary>
    public void PressPad(GamepadButton button)
    {
        World.Input.FeedGamepadButton(button, true);
        Step();
        World.Input.FeedGamepadButton(button, false);
        Step();
    }

    /// <summary>Holds a stick at a position for <paramref name="frames"/> frames, then centres it (seen in the next frame stepped).</summary>
    public void HoldStick(GamepadAxis axis, float value, int frames)
    {
        World.Input.FeedGamepadAxis(axis, value);
        Step(frames);
        World.Input.FeedGamepadAxis(axis, 0f);
    }

    // ---------- by name ----------

    public GameObject? FindActive(string name) => World.Find(name);

    /// <summary>
    /// Taps the centre of the named active UI object, or, when that point is off screen or outside its clip,
    /// presses its button directly. Throws with a clear message when there is no such object, when it cannot be used,
    /// or when something else lies on top of it.
    /// </summary>
    public void Click(string objectName)
    {
        var go = World.Find(objectName);
        if (go == null)
        {
            var hidden = World.FindIncludingInactive(objectName);
            throw new InvalidOperationException(hidden == null
                ? $"Click(\"{objectName}\"): there is no object named \"{objectName}\""
                : $"Click(\"{objectName}\"): \"{objectName}\" exists but is not active");
        }
        var selectable = go.GetComponent<Selectable>();
        if (selectable != null && !selectable.IsInteractable())
            throw new InvalidOperationException($"Click(\"{objectName}\"): the {selectable.GetType().Name} is not interactable");

        World.UI.UpdateLayout();
        var target = UIEventSystem.GetHandler<IPointerClickHandler>(go);
        var button = go.GetComponent<Button>();
        var rt = go.GetComponent<RectTransform>();
        if (rt == null || Canvas.RootOf(go) == null)
        {
            if (button == null) throw new InvalidOperationException($"Click(\"{objectName}\"): it is not a UI element on a canvas and has no button");
            button.Press();
            World.Log.Info($"Click(\"{objectName}\") pressed the button directly: it is not on a canvas");
            return;
        }

        var centre = rt.GetScreenRect().center;
        bool onScreen = centre.X >= 0 && centre.Y >= 0 && centre.X <= Input.screenWidth && centre.Y <= Input.screenHeight;
        var items = World.UI.BuildDrawList();
        var own = items.Where(i => i.graphic.gameObject == go).ToList();
        // A graphic left out of the draw list lies wholly outside its scrolling list's viewport.
        bool inClip = own.Count > 0 ? own.All(i => !i.clipped || i.clipRect.Contains(centre)) : go.GetComponent<Graphic>() == null;
        if (!onScreen || !inClip)
        {
            if (button == null) throw new InvalidOperationException($"Click(\"{objectName}\"): its centre {centre} is off screen and it has no button");
            button.Press();
            return;
        }

        var hit = World.UI.HitTest(centre);
        if (target == null)
            throw new InvalidOperationException($"Click(\"{objectName}\"): nothing on it or above it takes clicks");
        if (UIEventSystem.GetHandler<IPointerClickHandler>(hit) != target)
            throw new InvalidOperationException($"Click(\"{objectName}\"): the point {centre} is covered by \"{hit?.name ?? "nothing that catches hits"}\"");
        Tap(centre);
    }
}
