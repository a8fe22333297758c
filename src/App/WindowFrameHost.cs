using CardRunner.Platform;
using CardRunner.Platform.Raylib;

namespace CardRunner.App;

/// <summary>The Raylib window: real time between frames, drawing, sound, input, a steady frame rate.</summary>
internal sealed class WindowFrameHost : IFrameHost
{
    readonly RaylibWindow _window;
    readonly RaylibRenderer _renderer;
    readonly RaylibServices _services;
    readonly bool _realPointer;
    readonly IClock _clock;
    /// <summary>
    /// Negative means no frame has started yet, which relies on the clock not reading below zero.
    /// </summary>
    double _lastStart = -1;

    readonly GameSettings _settings;
    readonly WindowPlacement? _startPlacement;
    /// <summary>
    /// The fullscreen setting as last seen here; a difference from the live setting means it was
    /// changed elsewhere since.
    /// </summary>
    bool _settingsFullscreen;

    /// <summary>Frames a second while the picture is still: input is read, the ad network and the clock go on.</summary>
    public const int StillFramesPerSecond = 20;
    /// <summary>Frames a second while the hub waits for its first tap and only its hint moves.</summary>
    public const int CalmFramesPerSecond = 30;
    /// <summary>A still picture is drawn again now and then all the same: a window uncovered on a desktop without a
    /// compositor shows what was drawn into it last.</summary>
    public const int RedrawStillEvery = 2 * StillFramesPerSecond;
    readonly StillFrames _still = new();
    bool _holdNext;
    int _heldRun;

    public WindowFrameHost(AppOptions options, GameLog log, GameSettings settings, IClock? clock = null)
    {
        _clock = clock ?? (Environment.GetEnvironmentVariable(SteppedClock.EnvironmentVariable) == "steps" ? new SteppedClock() : new SystemClock());
        _realPointer = !options.Autoplay;
        // Fonts, meshes and pictures are prepared on worker threads while the window opens.
        var prepared = RendererPreparation.Start();
        _settings = settings;
        // The window comes back as it was left, unless the command line says otherwise for this run.
        var remembered = settings.window;
        bool useRemembered = !options.WindowSizeGiven && remembered != null;
        int width = useRemembered ? remembered!.Value.width : options.WindowWidth;
        int height = useRemembered ? remembered!.Value.height : options.WindowHeight;
        bool fullscreen = options.Fullscreen || (!options.WindowSizeGiven && settings.fullscreen);
        if (fullscreen != settings.fullscreen) settings.SetFullscreenForRun(fullscreen);
        _settingsFullscreen = settings.fullscreen;
        _window = RaylibWindow.Open(width, height, fullscreen, "Card Runner", log,
            useRemembered ? (remembered!.Value.x, remembered.Value.y) : null);
        _startPlacement = fullscreen ? null : _window.Placement;
        _renderer = new RaylibRenderer(_window, log, prepared);
        _window.BeforeResize = _renderer.ShowLateFrame;
        _renderer.OldSceneFreed = NativeHeap.GiveBackFreedSoon;
        if (options.Screenshot != null)
        {
            _renderer.ScreenshotPath = options.Screenshot;
            _renderer.ScreenshotFrame = options.ScreenshotFrame;
        }
        _services = new RaylibServices(log, options.Mute, _renderer.Shake);
    }

    public bool ScreenshotWritten => _renderer.ScreenshotWritten;

    public void Attach(World world)
    {
        world.Renderer = _renderer;
        world.TextMeasure = _renderer.MeasureText;
        world.Services = _services;
        _window.FeedInput(world, _realPointer);
    }

    public void BeforeFrame(World world)
    {
        // The pause panel's switch changed the setting: the window follows.
        if (_settings.fullscreen != _settingsFullscreen && _settings.fullscreen != _window.IsFullscreen) _window.ToggleFullscreen();
        _window.FeedInput(world, _realPointer);
        MusicState.Apply(world, _services, CardRunner.Platform.Ads.AdNetwork.IsShowing(world));
        // F11 changed the window: the setting follows.
        if (_window.FullscreenKeyUsed) _settings.fullscreen = _window.IsFullscreen;
        if (_window.OverlayKeyUsed) _renderer.ShowOverlay = !_renderer.ShowOverlay;
        _settingsFullscreen = _settings.fullscreen;
        // The mouse or the window moved while the last picture was held: this frame draws what it does.
        if (_window.InputSeen)
        {
            _still.Wake();
            _holdNext = false;
        }
        _renderer.Hold = _holdNext && world.Time.frameCount + 1 != _renderer.ScreenshotFrame;
    }

    /// <summary>Frames that showed the last picture again instead of drawing.</summary>
    public int HeldFrames => _renderer.HeldFrames;

    public void Leaving(World world)
    {
        // A fullscreen window has no placement worth remembering, so the stored one stays.
        if (_window.IsFullscreen) return;
        var now = _window.Placement;
        // An untouched window writes nothing, so a size given for one run does not replace the
        // remembered one.
        if (now != _startPlacement) _settings.window = now;
    }

    public double NextDelta()
    {
        (_clock as SteppedClock)?.Advance();
        double now = _clock.Seconds;
        double dt = _lastStart < 0 ? 1.0 / 60.0 : now - _lastStart;
        _lastStart = now;
        return dt;
    }

    public double LastDrawSeconds => _renderer.LastDrawSeconds;
    public int LastDrawCalls => _renderer.LastDrawCalls;

    public bool CloseRequested => _window.CloseRequested;
    public (float pixels, string words)? SmallestText => _renderer.SmallestText;

    public void AfterFrame(World world, double workSeconds)
    {
        _renderer.FrameWork(workSeconds);
        _holdNext = _still.AfterFrame(world) && ++_heldRun % RedrawStillEvery != 0;
        if (!_still.IsStill) _heldRun = 0;
        int fps = _still.IsStill ? StillFramesPerSecond
            : _still.IsCalm ? CalmFramesPerSecond
            : world.Time.targetFrameRate > 0 ? world.Time.targetFrameRate : 60;
        // Time since this frame began, so feeding input counts too. A stepped clock's frames take no waiting.
        if (_clock is SteppedClock) return;
        double spent = _clock.Seconds - _lastStart;
        RaylibWindow.Pace(spent, 1.0 / fps);
    }

    public void Dispose()
    {
        // Reverse order of construction: the services were given the renderer's Shake, and the
        // renderer was built on the window.
        _services.Dispose();
        _renderer.Dispose();
        _window.Dispose();
    }
}

/// <summary>
/// A clock for window runs that must not wait for wall time (tests): each frame lasts about 1/60 s, in a repeating pattern
/// of lengths as a real window's frames vary, and the window draws them one after another without waiting. Chosen with
/// CARDRUNNER_FRAME_CLOCK=steps; what comes from other threads (the ad network) keeps its real latency, unless
/// CARDRUNNER_SERVICES_CLOCK=game counts it on the game's clock too, as a headless run does.
/// </summary>
internal sealed class SteppedClock : IClock
{
    public const string EnvironmentVariable = "CARDRUNNER_FRAME_CLOCK";
    /// <summary>"game": the ad network and analytics count their latency in game time, so a stepped window run
    /// walks the same frames however fast the machine draws them.</summary>
    public const string ServicesEnvironmentVariable = "CARDRUNNER_SERVICES_CLOCK";
    static readonly double[] Lengths = [0.0166, 0.0168, 0.0167, 0.0171, 0.0163];
    int _next;

    public double Seconds { get; private set; }

    public void Advance() => Seconds += Lengths[_next++ % Lengths.Length];
}
