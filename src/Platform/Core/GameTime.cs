namespace CardRunner.Platform;

/// <summary>Game time for one world. The host advances it; nothing here reads the system clock.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    float _timeScale = 1f;

    /// <summary>0 stops game time, fixed steps and scaled waits; real-time waits go on.</summary>
    public float timeScale { get => _timeScale; set => _timeScale = value < 0f ? 0f : value; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest scaled frame; also caps fixed steps per frame.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Scaled duration of the current frame, or the fixed step while fixed steps run.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    /// <summary>Real duration of the current frame, also while the world is held (what a screen above the game runs on).</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled duration of the current frame, also inside its fixed steps.</summary>
    public float frameDeltaTime => frameDelta;
    public float fixedUnscaledDeltaTime => fixedDeltaTime;
    /// <summary>Scaled seconds since start (fixed time inside fixed steps).</summary>
    public double time => inFixedStep ? fixedTime : scaledTime;
    /// <summary>Real seconds the game has run: stands still while the world is held (a full-screen ad on screen),
    /// so a real-time wait started before resumes where it was.</summary>
    public double unscaledTime { get; private set; }
    /// <summary>Real seconds since start, held stretches included (the clock of what goes on outside the game: the ad network).</summary>
    public double realtimeSinceStartup { get; private set; }
    /// <summary>The current frame began with the world held: no game time, scaled or real, passed in it.</summary>
    public bool held { get; private set; }
    public double fixedTime { get; private set; }
    public int frameCount { get; private set; }
    public bool inFixedStep { get; internal set; }

    float frameDelta;
    double scaledTime;
    double fixedAccumulator;

    internal void BeginFrame(double realDelta, bool isHeld = false)
    {
        if (realDelta < 0) realDelta = 0;
        frameCount++;
        held = isHeld;
        unscaledDeltaTime = (float)realDelta;
        realtimeSinceStartup += realDelta;
        if (isHeld)
        {
            frameDelta = 0f;
            return;
        }
        unscaledTime += realDelta;
        frameDelta = (float)Math.Min(realDelta, maximumDeltaTime) * _timeScale;
        scaledTime += frameDelta;
        fixedAccumulator += frameDelta;
    }

    /// <summary>True while another fixed step is due this frame; each call consumes one step.</summary>
    internal bool NextFixedStep()
    {
        if (fixedDeltaTime <= 0f) return false;
        // Small tolerance so 0.02-second frames give exactly one step each despite float drift.
        if (fixedAccumulator + 1e-7 < fixedDeltaTime) return false;
        fixedAccumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        return true;
    }

    internal int MaxFixedStepsPerFrame => Math.Max(1, (int)Math.Ceiling(maximumDeltaTime / Math.Max(1e-4f, fixedDeltaTime)));

    internal void DropFixedBacklog() => fixedAccumulator = Math.Min(fixedAccumulator, fixedDeltaTime);
}

/// <summary>Real time for a host's frame loop. The headless host needs none: its frames are exactly 1/60 s.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class SystemClock : IClock
{
    readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _sw.Elapsed.TotalSeconds;
}
