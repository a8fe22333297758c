namespace CardRunner.App;

/// <summary>Per-frame costs of a run, for the report.</summary>
public sealed class FrameStats
{
    /// <summary>Allocation is averaged over frames after these, so start-up and warm-up do not count.</summary>
    public const int WarmupFrames = 120;

    readonly List<double> _frameMs;
    readonly List<double> _updateMs;
    readonly List<double> _drawMs;
    readonly List<double> _drawCalls;
    readonly Dictionary<string, (List<double> frame, List<double> draw)> _byScene = new(StringComparer.Ordinal);
    long _allocAfterWarmup;
    int _framesAfterWarmup;
    long _allocAll;

    public FrameStats(int expectedFrames = 4096)
    {
        _frameMs = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));
        _updateMs = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));
        _drawMs = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));
        _drawCalls = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));
    }

    /// <summary>The longest scene load: unloading, building and the new scene's objects starting in its first frame (not its drawing).</summary>
    public double LongestSceneLoadMs { get; private set; }
    /// <summary>Gen-0 collections after the warm-up.</summary>
    public int Gen0AfterWarmup { get; private set; }
    int _gen0AtWarmup = -1;

    public void AddSceneLoad(double seconds) => LongestSceneLoadMs = Math.Max(LongestSceneLoadMs, seconds * 1000.0);

    public int Frames => _frameMs.Count;

    /// <summary>The smallest UI text the run drew (cap height in window pixels, and its words); null without a window.</summary>
    public (float pixels, string words)? SmallestText { get; set; }

    public void Add(double frameSeconds, double drawSeconds, long allocatedBytes, int drawCalls = 0, string? scene = null)
    {
        _frameMs.Add(frameSeconds * 1000.0);
        _updateMs.Add(Math.Max(0, frameSeconds - drawSeconds) * 1000.0);
        _drawMs.Add(drawSeconds * 1000.0);
        _drawCalls.Add(drawCalls);
        if (scene != null)
        {
            if (!_byScene.TryGetValue(scene, out var lists)) _byScene[scene] = lists = (new List<double>(4096), new List<double>(4096));
            lists.frame.Add(frameSeconds * 1000.0);
            lists.draw.Add(drawCalls);
        }
        if (_frameMs.Count == WarmupFrames) _gen0AtWarmup = GC.CollectionCount(0);
        else if (_gen0AtWarmup >= 0) Gen0AfterWarmup = GC.CollectionCount(0) - _gen0AtWarmup;
        _allocAll += allocatedBytes;
        if (_frameMs.Count > WarmupFrames)
        {
            _allocAfterWarmup += allocatedBytes;
            _framesAfterWarmup++;
        }
    }

    double _stoppedRun;

    /// <summary>The longest stretch of real time with the time scale at 0 while no ad was on screen (a stuck pause shows here).</summary>
    public double TimeScaleZeroSeconds { get; private set; }

    /// <summary>Counts one frame of <paramref name="realSeconds"/> toward the stopped-time stretch.</summary>
    /// <param name="explained">Time is stopped for a reason the player sees (an ad, the pause panel).</param>
    public void AddTimeScale(float timeScale, bool explained, double realSeconds)
    {
        if (timeScale != 0f || explained) { _stoppedRun = 0; return; }
        _stoppedRun += realSeconds;
        if (_stoppedRun > TimeScaleZeroSeconds) TimeScaleZeroSeconds = _stoppedRun;
    }

    public (double median, double p99) FrameMs => Percentiles(_frameMs);
    /// <summary>The slowest frame: a stall (a long save write, a load) shows here when the percentiles hide it.</summary>
    public double MaxFrameMs => _frameMs.Count > 0 ? _frameMs.Max() : 0;
    public (double median, double p99) UpdateMs => Percentiles(_updateMs);
    public (double median, double p99) DrawMs => Percentiles(_drawMs);
    public (double median, double p99) DrawCalls => Percentiles(_drawCalls);

    /// <summary>Frame time and draw calls of each scene the run went through.</summary>
    public IEnumerable<(string scene, int frames, (double median, double p99) frameMs, (double median, double p99) drawCalls)> Scenes()
    {
        foreach (var (scene, lists) in _byScene) yield return (scene, lists.frame.Count, Percentiles(lists.frame), Percentiles(lists.draw));
    }

    /// <summary>Average managed allocation per frame after the warm-up (over all frames when the run was shorter).</summary>
    public double AllocBytesPerFrame => _framesAfterWarmup > 0
        ? (double)_allocAfterWarmup / _framesAfterWarmup
        : _frameMs.Count > 0 ? (double)_allocAll / _frameMs.Count : 0;

    public static (double median, double p99) Percentiles(List<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double median = sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        int i99 = Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1);
        return (median, sorted[i99]);
    }
}
