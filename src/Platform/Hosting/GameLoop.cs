namespace CardRunner.Platform;

/// <summary>
/// The frame loop a windowed backend runs: reads the clock, lets the backend feed input, runs one frame,
/// then lets the backend present. Long stalls count as at most <see cref="maxFrameSeconds"/>.
/// </summary>
public sealed class GameLoop
{
    readonly World _world;
    readonly IClock _clock;
    readonly Action<World>? _beforeFrame;
    readonly Action<World>? _afterFrame;
    double _last = double.NaN;

    public GameLoop(World world, IClock clock, Action<World>? beforeFrame = null, Action<World>? afterFrame = null)
    {
        _world = world;
        _clock = clock;
        _beforeFrame = beforeFrame;
        _afterFrame = afterFrame;
    }

    public double maxFrameSeconds { get; set; } = 0.25;
    public int frames { get; private set; }

    /// <summary>Runs one frame of the time passed since the previous one; false once the game asked to quit.</summary>
    public bool Tick()
    {
        double now = _clock.Seconds;
        double dt = double.IsNaN(_last) ? 0 : Math.Clamp(now - _last, 0, maxFrameSeconds);
        _last = now;
        _beforeFrame?.Invoke(_world);
        _world.Frame(dt);
        _afterFrame?.Invoke(_world);
        frames++;
        return !_world.QuitRequested;
    }

    /// <summary>Ticks while <paramref name="keepRunning"/> holds and the game has not quit, waiting out the rest of each frame for the target frame rate.</summary>
    public void Run(Func<bool> keepRunning, Action<double>? sleep = null)
    {
        sleep ??= s => Thread.Sleep(TimeSpan.FromSeconds(s));
        while (keepRunning())
        {
            double start = _clock.Seconds;
            if (!Tick()) break;
            int fps = _world.Time.targetFrameRate;
            if (fps > 0)
            {
                double rest = 1.0 / fps - (_clock.Seconds - start);
                if (rest > 0.001) sleep(rest);
            }
        }
    }
}
