using System.Net.NetworkInformation;

namespace CardRunner.Platform;

/// <summary>
/// Network reachability of one running game. The operating system is asked on a worker thread at most once per
/// <see cref="ReachabilityOptions.RefreshSeconds"/> of real time; reading the value never waits for it.
/// </summary>
public sealed class Reachability : WorldService<Reachability, ReachabilityOptions>, IWorldService<Reachability, ReachabilityOptions>
{
    readonly object _lock = new();
    ReachabilityStatus _last;
    double _lastAsked = double.NegativeInfinity;
    bool _asking;

    static Reachability IWorldService<Reachability, ReachabilityOptions>.Create(World world, ReachabilityOptions options) => new(world, options);

    /// <summary>A default one always reports a local network.</summary>
    static ReachabilityOptions IWorldService<Reachability, ReachabilityOptions>.Defaults(World world) => new ReachabilityOptions();

    Reachability(World world, ReachabilityOptions options)
    {
        World = world;
        Options = options;
        _asker = new Asker(this);
        ForceOffline = options.ForceOffline;
        _last = Ask();
        _lastAsked = world.Time.unscaledTime;
        if (options.FrameSynced) world.HandOver += PublishPending;
    }

    ReachabilityStatus? _pending;

    /// <summary>The answer the game goes by changed (frame-synced answers, at a frame's hand-over).</summary>
    public event Action<ReachabilityStatus>? Changed;

    /// <summary>The operating system's last answer as the game has it (the one it started with until a refresh).</summary>
    public ReachabilityStatus LastAnswer { get { lock (_lock) return _last; } }

    void PublishPending()
    {
        ReachabilityStatus v;
        lock (_lock)
        {
            if (_pending is not { } p) return;
            _pending = null;
            if (p == _last) return;
            _last = v = p;
        }
        Changed?.Invoke(v);
    }

    /// <summary>With the operating system's answer, refreshed once a second.</summary>
    public static ReachabilityOptions SystemOptions(bool forceOffline) => new() { ForceOffline = forceOffline, Probe = AskSystem };

    public World World { get; }
    public ReachabilityOptions Options { get; }
    /// <summary>Reported offline whatever the system says.</summary>
    public bool ForceOffline { get; set; }
    /// <summary>A value that replaces the system's (tests, trying the offline path); null uses the system's.</summary>
    public ReachabilityStatus? Simulated { get; set; }

    /// <summary>The current reachability (main thread; cheap).</summary>
    public ReachabilityStatus internetReachability
    {
        get
        {
            if (ForceOffline) return ReachabilityStatus.NotReachable;
            if (Simulated is { } s) return s;
            if (Options.Probe == null) return ReachabilityStatus.ReachableViaLocalAreaNetwork;
            double now = World.Time.unscaledTime;
            lock (_lock)
            {
                if (!_asking && now - _lastAsked >= Options.RefreshSeconds)
                {
                    _lastAsked = now;
                    _asking = true;
                    ThreadPool.UnsafeQueueUserWorkItem(_asker, preferLocal: false);
                }
                return _last;
            }
        }
    }

    // One work item for every ask: a task and its closure once a second were a running game's steady garbage.
    readonly Asker _asker;

    sealed class Asker(Reachability owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            var v = owner.Ask();
            lock (owner._lock)
            {
                if (owner.Options.FrameSynced) owner._pending = v;
                else owner._last = v;
                owner._asking = false;
            }
        }
    }

    ReachabilityStatus Ask()
    {
        if (Options.Probe == null) return ReachabilityStatus.ReachableViaLocalAreaNetwork;
        try { return Options.Probe(); }
        // A system that cannot tell does not hold the player up.
        catch (Exception) { return ReachabilityStatus.ReachableViaLocalAreaNetwork; }
    }

    /// <summary>The operating system's view: any working interface other than loopback and tunnels counts.</summary>
    public static ReachabilityStatus AskSystem()
    {
        if (SysLinks) return SysNetLinks.Ask();
        bool carrier = false;
        foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (n.OperationalStatus != OperationalStatus.Up) continue;
            switch (n.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel: continue;
                case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp: carrier = true; continue;
                default: return ReachabilityStatus.ReachableViaLocalAreaNetwork;
            }
        }
        return carrier ? ReachabilityStatus.ReachableViaCarrierDataNetwork : ReachabilityStatus.NotReachable;
    }

    static readonly bool SysLinks = OperatingSystem.IsLinux() && SysNetLinks.Available();
}
