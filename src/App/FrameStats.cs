namespace CardRunner.App;

/// <summary>Per-frame costs of a run, for the report.</summary>
public sealed class FrameStats
{
    /// <summary>Allocation is averaged over frames after these, so start-up and warm-up do not count.</summary>
    public const int WarmupFrames = 120;

    readonly List<double> _frameMs;
    readonly List<double> _updateMs;
    long _allocAfterWarmup;
    int _framesAfterWarmup;
    long _allocAll;

    public FrameStats(int expectedFrames = 4096)
    {
        _frameMs = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));
        _updateMs = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));
    }

    public int Frames => _frameMs.Count;

    public void Add(double frameSeconds, double drawSeconds, long allocatedBytes)
    {
        _frameMs.Add(frameSeconds * 1000.0);
        _updateMs.Add(Math.Max(0, frameSeconds - drawSeconds) * 1000.0);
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
    public void AddTimeScale(float timeScale, bool adOnScreen, double realSeconds)
    {
        if (timeScale != 0f || adOnScreen) { _stoppedRun = 0; return; }
        _stoppedRun += realSeconds;
        if (_stoppedRun > TimeScaleZeroSeconds) TimeScaleZeroSeconds = _stoppedRun;
    }

    public (double median, double p99) FrameMs => Percentiles(_frameMs);
    /// <summary>The slowest frame: a stall (a long save write, a load) shows here when the percentiles hide it.</summary>
    public double MaxFrameMs => _frameMs.Count > 0 ? _frameMs.Max() : 0;
    public (double median, double p99) UpdateMs => Percentiles(_updateMs);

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
