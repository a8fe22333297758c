namespace CardRunner.App;

/// <summary>Everything the command line chose.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string Ads { get; init; } = "fill";
    public bool Offline { get; init; }
    public bool Mute { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>--window was given: its size wins over the remembered one for this run.</summary>
    public bool WindowSizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    public string? Screenshot { get; init; }
    public int? AtFrame { get; init; }
    public string? Report { get; init; }
    /// <summary>Draw the run's frame times, scene loads marked, to this SVG file at exit.</summary>
    public string? FrameChart { get; init; }
    /// <summary>Write the run's seed, options, content version and every frame's input to this file at exit.</summary>
    public string? Record { get; init; }
    /// <summary>Play back this recording instead of taking input.</summary>
    public string? Replay { get; init; }
    /// <summary>A seeded random player plays, and the game's invariants are checked every frame.</summary>
    public bool Monkey { get; init; }
    /// <summary>Options given on the command line (names without dashes), so a replay can tell which were asked for.</summary>
    public IReadOnlySet<string> Given { get; init; } = new HashSet<string>();

    /// <summary>The frame whose picture --screenshot writes: --at-frame, else the last frame of --frames, else frame 60.</summary>
    public int ScreenshotFrame => AtFrame ?? Frames ?? 60;
}
