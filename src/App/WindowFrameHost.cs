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
    double _lastStart = -1;

    public WindowFrameHost(AppOptions options, GameLog log, IClock? clock = null)
    {
        _clock = clock ?? new SystemClock();
        _realPointer = !options.Autoplay;
        _window = RaylibWindow.Open(options.WindowWidth, options.WindowHeight, options.Fullscreen, "Card Runner", log);
        _renderer = new RaylibRenderer(_window, log);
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

    public void BeforeFrame(World world) => _window.FeedInput(world, _realPointer);

    public double NextDelta()
    {
        double now = _clock.Seconds;
        double dt = _lastStart < 0 ? 1.0 / 60.0 : now - _lastStart;
        _lastStart = now;
        return dt;
    }

    public double LastDrawSeconds => _renderer.LastDrawSeconds;

    public bool CloseRequested => _window.CloseRequested;

    public void AfterFrame(World world, double workSeconds)
    {
        int fps = world.Time.targetFrameRate > 0 ? world.Time.targetFrameRate : 60;
        // Time since this frame began, so feeding input counts too.
        double spent = _clock.Seconds - _lastStart;
        RaylibWindow.Pace(spent, 1.0 / fps);
    }

    public void Dispose()
    {
        _services.Dispose();
        _renderer.Dispose();
        _window.Dispose();
    }
}
