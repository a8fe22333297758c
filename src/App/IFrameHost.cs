using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>What drives the frames of a run: the window, or nothing at all (headless).</summary>
internal interface IFrameHost : IDisposable
{
    /// <summary>Gives the world its renderer, services and screen size.</summary>
    void Attach(World world);
    /// <summary>Feeds input since the last frame.</summary>
    void BeforeFrame(World world);
    /// <summary>Real seconds the coming frame covers.</summary>
    double NextDelta();
    /// <summary>Seconds the last frame spent drawing.</summary>
    double LastDrawSeconds { get; }
    /// <summary>Draw calls the last frame handed to the GPU.</summary>
    int LastDrawCalls { get; }
    bool CloseRequested { get; }
    /// <summary>The smallest UI text drawn so far: its capitals' height in window pixels, and its words; null without drawing.</summary>
    (float pixels, string words)? SmallestText { get; }
    /// <summary>Waits out the rest of the frame when the host keeps a frame rate.</summary>
    void AfterFrame(World world, double workSeconds);
    /// <summary>The run ends: the host puts what should outlive it (the window's place) into the settings.</summary>
    void Leaving(World world);
}

/// <summary>No window, no drawing, no sound: frames of exactly 1/60 s, one after another.</summary>
internal sealed class HeadlessFrameHost : IFrameHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public void Attach(World world) => world.Input.SetScreenSize(1080, 1920);
    public void BeforeFrame(World world) { }
    public double NextDelta() => FrameSeconds;
    public double LastDrawSeconds => 0;
    public int LastDrawCalls => 0;
    public bool CloseRequested => false;
    public (float pixels, string words)? SmallestText => null;
    public void AfterFrame(World world, double workSeconds) { }
    public void Leaving(World world) { }
    public void Dispose() { }
}
