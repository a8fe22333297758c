namespace CardRunner.App;

/// <summary>
/// Per-frame costs of a run, for the report. Kept as histograms of fine bins (a tenth of a percent apart), not as a
/// list of every frame: memory stays the same however long the run goes.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Allocation is averaged over frames after these, so start-up and warm-up do not count.</summary>
    public const int WarmupFrames = 120;

    readonly Histogram _frameMs = new();
    readonly Histogram _updateMs = new();
    readonly Histogram _drawMs = new();
    readonly Histogram _drawCalls = new(whole: true);
    readonly Dictionary<string, (Histogram frame, Histogram draw)> _byScene = new(StringComparer.Ordinal);
    long _allocAfterWarmup;
    int _framesAfterWarmup;
    long _allocAll;
    double _maxFrameMs;

    public FrameStats() { }

    /// <summary>The longest scene load: unloading, building and the new scene's objects starting in its first frame (not its drawing).</summary>
    public double LongestSceneLoadMs { get; private set; }
    /// <summary>Gen-0 collections after the warm-up that garbage brought on (not the ones the game asked for itself).</summary>
    public int Gen0AfterWarmup { get; private set; }
    int _gen0AtWarmup = -1;

    /// <summary>Collections the game made itself (the start's garbage given back under the first ad): counted apart.</summary>
    public int Induced { get; private set; }

    /// <summary>The game made a collection of its own, which counted this many gen-0 collections.</summary>
    public void AddInduced(int gen0Collections)
    {
        Induced += gen0Collections;
        if (_gen0AtWarmup >= 0) _inducedAfterWarmup += gen0Collections;
    }
    int _inducedAfterWarmup;

    /// <summary>Resident memory (MiB) when a fifth of the run's frames were done, when the run says how many it has.</summary>
    public double? ResidentAtAFifthMiB { get; private set; }

    /// <summary>Takes the resident memory now, as the fifth of the run.</summary>
    public void TakeResidentAtAFifth() => ResidentAtAFifthMiB = Environment.WorkingSet / (1024.0 * 1024.0);

    public void AddSceneLoad(double seconds) => LongestSceneLoadMs = Math.Max(LongestSceneLoadMs, seconds * 1000.0);

    public int Frames { get; private set; }

    /// <summary>The smallest UI text the run drew (cap height in window pixels, and its words); null without a window.</summary>
    public (float pixels, string words)? SmallestText { get; set; }

    public void Add(double frameSeconds, double drawSeconds, long allocatedBytes, int drawCalls = 0, string? scene = null)
    {
        Frames++;
        double ms = frameSeconds * 1000.0;
        _maxFrameMs = Math.Max(_maxFrameMs, ms);
        _frameMs.Add(ms);
        _updateMs.Add(Math.Max(0, frameSeconds - drawSeconds) * 1000.0);
        _drawMs.Add(drawSeconds * 1000.0);
        _drawCalls.Add(drawCalls);
        if (scene != null)
        {
            if (!_byScene.TryGetValue(scene, out var h)) _byScene[scene] = h = (new Histogram(), new Histogram(whole: true));
            h.frame.Add(ms);
            h.draw.Add(drawCalls);
        }
        if (Frames == WarmupFrames) _gen0AtWarmup = GC.CollectionCount(0);
        else if (_gen0AtWarmup >= 0) Gen0AfterWarmup = Math.Max(0, GC.CollectionCount(0) - _gen0AtWarmup - _inducedAfterWarmup);
        _allocAll += allocatedBytes;
        if (Frames > WarmupFrames)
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

    public (double median, double p99) FrameMs => _frameMs.Percentiles();
    /// <summary>The slowest frame: a stall (a long save write, a load) shows here when the percentiles hide it.</summary>
    public double MaxFrameMs => _maxFrameMs;
    public (double median, double p99) UpdateMs => _updateMs.Percentiles();
    public (double median, double p99) DrawMs => _drawMs.Percentiles();
    public (double median, double p99) DrawCalls => _drawCalls.Percentiles();

    /// <summary>Frame time and draw calls of each scene the run went through.</summary>
    public IEnumerable<(string scene, int frames, (double median, double p99) frameMs, (double median, double p99) drawCalls)> Scenes()
    {
        foreach (var (scene, h) in _byScene) yield return (scene, h.frame.Count, h.frame.Percentiles(), h.draw.Percentiles());
    }

    /// <summary>Average managed allocation per frame after the warm-up (over all frames when the run was shorter).</summary>
    public double AllocBytesPerFrame => _framesAfterWarmup > 0
        ? (double)_allocAfterWarmup / _framesAfterWarmup
        : _frameMs.Count > 0 ? (double)_allocAll / _frameMs.Count : 0;

    public static (double median, double p99) Percentiles(IEnumerable<double> values)
    {
        var h = new Histogram();
        foreach (var v in values) h.Add(v);
        return h.Percentiles();
    }

    /// <summary>
    /// Counts of values in bins a tenth of a percent wide (below 1, a bin per thousandth), or one bin per whole number
    /// (<paramref name="whole"/>): a percentile read back is within 0.1% of the value counted. Grows only to the largest
    /// value seen.
    /// </summary>
    sealed class Histogram(bool whole = false)
    {
        const double Step = 1.001;
        const int Exact = 1000;
        static readonly double LogStep = Math.Log(Step);
        int[] _counts = new int[256];
        public int Count { get; private set; }

        int BinOf(double v)
        {
            if (!(v > 0)) return 0;
            if (whole) return (int)Math.Round(v);
            // Below 1000 a bin per thousandth (times in ms: a microsecond) or per whole number, whichever is finer.
            double scaled = v * 1000.0;
            if (scaled < Exact) return (int)scaled;
            return Exact + (int)(Math.Log(scaled / Exact) / LogStep);
        }

        double ValueOf(int bin) => whole ? bin : bin < Exact ? (bin + 0.5) / 1000.0 : Exact * Math.Pow(Step, bin - Exact + 0.5) / 1000.0;

        public void Add(double v)
        {
            int bin = BinOf(v);
            if (bin >= _counts.Length) Array.Resize(ref _counts, Math.Max(bin + 1, _counts.Length * 2));
            _counts[bin]++;
            Count++;
        }

        public (double median, double p99) Percentiles()
        {
            if (Count == 0) return (0, 0);
            // The same ranks as sorting every value: the middle (the mean of the two middle ones), and the 99th by rank.
            double median = Count % 2 == 1 ? At(Count / 2) : (At(Count / 2 - 1) + At(Count / 2)) / 2;
            return (median, At(Math.Clamp((int)Math.Ceiling(Count * 0.99) - 1, 0, Count - 1)));
        }

        double At(int rank)
        {
            int seen = 0;
            for (int b = 0; b < _counts.Length; b++)
            {
                seen += _counts[b];
                if (seen > rank) return ValueOf(b);
            }
            return ValueOf(_counts.Length - 1);
        }
    }
}
