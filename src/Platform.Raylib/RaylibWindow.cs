using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The desktop window: opens portrait, resizable; keeps a 9:16 game area letterboxed in it;
/// feeds mouse, wheel, touches, screen size and focus into a world each frame.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const float GameAspect = 9f / 16f;

    readonly GameLog _log;
    readonly DeviceFeed _devices;
    bool _focused = true;
    bool _hadFocus;
    bool _fedTouches;
    readonly List<(int id, Vector2 pos, bool down)> _touches = new();

    public Viewport Viewport { get; private set; }
    public bool IsOpen { get; private set; }

    RaylibWindow(GameLog log)
    {
        _log = log;
        _devices = new DeviceFeed(log);
    }

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public static RaylibWindow Open(int width, int height, bool fullscreen, string title, GameLog log, (int x, int y)? position = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("No display to open the window on (DISPLAY is not set); use --headless, or run under xvfb-run");
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: it multiplies the cost of every pixel on a software rasteriser, and the game's flat,
        // bright shapes read well without it.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Math.Max(64, width), Math.Max(64, height), title);
        if (!IsWindowReady()) throw new WindowUnavailableException("The window could not be opened (no usable OpenGL display)");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(90, 160);
        var w = new RaylibWindow(log) { IsOpen = true };
        if (position is { } at) w.MoveTo(at.x, at.y, width, height);
        if (fullscreen) w.ToggleFullscreen();
        w.UpdateViewport();
        return w;
    }

    public bool CloseRequested => WindowShouldClose();

    /// <summary>Called before the window changes its own size (full screen on or off).</summary>
    public Action? BeforeResize { get; set; }

    /// <summary>Borderless full screen on the current monitor, or back to the window.</summary>
    public void ToggleFullscreen()
    {
        BeforeResize?.Invoke();
        ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        UpdateViewport();
    }

    public bool IsFullscreen { get; private set; }

    /// <summary>True in the frame F3 was pressed (the figures overlay goes on or off).</summary>
    public bool OverlayKeyUsed { get; private set; }

    /// <summary>True in the frame F11 switched full screen.</summary>
    public bool FullscreenKeyUsed { get; private set; }

    /// <summary>The window's place and size on the desktop (meaningful in window mode).</summary>
    public WindowPlacement Placement
    {
        get
        {
            var p = GetWindowPosition();
            return new WindowPlacement((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
        }
    }

    /// <summary>Moves the window, unless that would put it off every part of the current monitor (a monitor since unplugged).</summary>
    void MoveTo(int x, int y, int width, int height)
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        var origin = GetMonitorPosition(m);
        bool visible = mw <= 0 || (x + width > origin.X + 40 && x < origin.X + mw - 40 && y > origin.Y - 10 && y < origin.Y + mh - 40);
        if (visible) SetWindowPosition(x, y);
        else _log.Info($"The saved window position {x},{y} is off the screen; the window opens where the desktop puts it");
    }

    void UpdateViewport() => Viewport = Viewport.Fit(GetRenderWidth(), GetRenderHeight(), GameAspect);

    /// <summary>The mouse moved or was pressed, or the window changed size, since the last frame (keys and pads
    /// are in the world's input).</summary>
    public bool InputSeen { get; private set; }

    /// <summary>Reads the window's input since the last frame into the world, before its frame runs.</summary>
    /// <param name="pointer">False while a built-in player feeds the pointer itself; the window then keeps its hands off.</param>
    public void FeedInput(World world, bool pointer = true)
    {
        FullscreenKeyUsed = IsKeyPressed(KeyboardKey.F11);
        if (FullscreenKeyUsed) ToggleFullscreen();
        OverlayKeyUsed = IsKeyPressed(KeyboardKey.F3);
        InputSeen = FullscreenKeyUsed || OverlayKeyUsed || IsWindowResized() || GetMouseDelta() != Vector2.Zero || GetMouseWheelMove() != 0
            || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonDown(MouseButton.Right) || IsMouseButtonDown(MouseButton.Middle);
        UpdateViewport();
        var vp = Viewport;
        world.Input.SetScreenSize(vp.Width, vp.Height);

        UpdateFocus(world);

        if (!pointer) return;
        var input = world.Input;
        _devices.Feed(input);
        input.FeedPointer(vp.ToScreen(GetMousePosition()), IsMouseButtonDown(MouseButton.Left));
        input.FeedMouseButton(1, IsMouseButtonDown(MouseButton.Right));
        input.FeedMouseButton(2, IsMouseButtonDown(MouseButton.Middle));
        float wheel = GetMouseWheelMove();
        if (wheel != 0) input.FeedScroll(wheel);

        // The desktop platform reports the mouse as one touch point; two or more are a real touch screen.
        int count = GetTouchPointCount();
        if (count >= 2)
        {
            _touches.Clear();
            for (int i = 0; i < count; i++) _touches.Add((GetTouchPointId(i), vp.ToScreen(GetTouchPosition(i)), true));
            input.FeedTouches(_touches);
            _fedTouches = true;
        }
        else if (_fedTouches)
        {
            _touches.Clear();
            input.FeedTouches(_touches);
            _fedTouches = false;
        }
    }

    void UpdateFocus(World world)
    {
        bool focused = IsWindowFocused() && !IsWindowMinimized();
        // Without a window manager (Xvfb) the window may never get focus; only a loss after having it counts.
        if (focused) _hadFocus = true;
        if (!_hadFocus || focused == _focused) return;
        _focused = focused;
        InputSeen = true;
        world.Input.FeedFocus(focused);
    }

    /// <summary>Waits out the rest of a frame of <paramref name="targetSeconds"/>, of which <paramref name="spentSeconds"/> went on work.</summary>
    public static void Pace(double spentSeconds, double targetSeconds)
    {
        var rest = targetSeconds - spentSeconds;
        if (rest > 0.0005) WaitTime(rest);
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        CloseWindow();
    }
}

/// <summary>The window cannot be opened on this machine.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
