
namespace CardRunner.Platform.Ads;

/// <summary>
/// The house ad network of one running game: an SDK-like stand-in for a mobile ad network.
/// Loads finish after a latency and every callback and ad event arrives through <see cref="Dispatcher"/>
/// (its own background thread unless a test gives another). Full-screen ads are shown as <see cref="HouseAd"/>s
/// on a persistent screen object; showing one sends the game to the background and closing it brings it back.
/// </summary>
public sealed class AdNetwork : WorldService<AdNetwork, AdNetworkOptions>, IWorldService<AdNetwork, AdNetworkOptions>
{
    public const string Domain = "house-ads";

    readonly object _lock = new();
    int _responseSeq, _showCount;
    AdScreen? _screen;

    static AdNetwork IWorldService<AdNetwork, AdNetworkOptions>.Create(World world, AdNetworkOptions options) => new(world, options);

    /// <summary>A default one fills, on its own thread on the world's real-time clock.</summary>
    static AdNetworkOptions IWorldService<AdNetwork, AdNetworkOptions>.Defaults(World world) => new AdNetworkOptions();

    AdNetwork(World world, AdNetworkOptions options)
    {
        World = world;
        Options = options;
        // Latencies run on the host's real-time clock, which a headless run moves faster than the wall clock, and
        // which goes on while an ad holds the game.
        Dispatcher = options.Dispatcher ?? new AdThreadDispatcher(() => world.Time.realtimeSinceStartup);
        if (Dispatcher is FrameSyncDispatcher sync) world.HandOver += sync.HandOver;
    }

    public World World { get; }
    public AdNetworkOptions Options { get; }
    public IAdDispatcher Dispatcher { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any (main thread).</summary>
    public HouseAd? CurrentAd { get; private set; }

    /// <summary>Whether a full-screen ad of <paramref name="world"/>'s network is on screen (false where it has none); no
    /// network is made to answer, and nothing is allocated, so it may be asked every frame.</summary>
    public static bool IsShowing(World world) => world.TryGetState<AdNetwork>(out var network) && network.CurrentAd != null;
    /// <summary>The banner that is drawn, if any.</summary>
    public BannerView? Banner { get; private set; }
    /// <summary>The banner picture shown now, relative to the assets folder.</summary>
    public string BannerPicturePath { get; private set; } = "ads/banner_0.png";

    // What the device's reachability said at the last frame (main thread), read by loads on the network's thread.
    volatile bool _offline;

    void ReadReachability() =>
        _offline = World.TryGetState<Reachability>(out var net) && net.internetReachability == ReachabilityStatus.NotReachable;

    /// <summary>Starts the network; the callback runs on the network's thread.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        EnsureScreen();
        ReadReachability();
        double delay = Options.Behaviour == AdBehaviour.Slow ? Math.Max(Options.InitSeconds, 1.0) : Options.InitSeconds;
        Post(delay, () =>
        {
            IsInitialized = true;
            onComplete(new InitializationStatus(new Dictionary<string, string> { ["HouseAdAdapter"] = "Ready" }));
        });
    }

    internal void BeginLoad(AdFormat format, string adUnitId, AdRequest? request, Action<ResponseInfo?, LoadAdError?> done)
    {
        double delay = Options.Behaviour == AdBehaviour.Slow ? Options.SlowLoadSeconds : Options.LoadSeconds;
        Post(delay, () =>
        {
            if (request == null) done(null, new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad request is missing."));
            else if (string.IsNullOrWhiteSpace(adUnitId)) done(null, new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit ID is empty."));
            // A real network cannot fetch an ad without a connection.
            else if (_offline) done(null, new LoadAdError(LoadAdError.NetworkError, "Network error: the device is offline."));
            else if (Options.Behaviour == AdBehaviour.None) done(null, new LoadAdError(LoadAdError.NoFill, "No fill."));
            else
            {
                int id;
                lock (_lock) id = ++_responseSeq;
                done(new ResponseInfo($"house-{format.ToString().ToLowerInvariant()}-{id:D4}", adUnitId), null);
            }
        });
    }

    /// <summary>Puts work on the network's thread, logging instead of losing a failing handler.</summary>
    internal void Post(double delay, Action work) => Dispatcher.Post(delay, () =>
    {
        try { work(); }
        catch (Exception e) { World.Log.Error($"Ad network callback failed: {e}"); }
    });

    /// <summary>Full-screen ads shown so far; the next one's picture follows from it.</summary>
    internal int ShowCount => _showCount;

    /// <summary>The picture the next full-screen ad will show.</summary>
    internal string NextHousePicturePath => $"ads/house_{_showCount % Math.Max(1, Options.HousePictureCount)}.png";

    internal void Show(FullScreenAd ad, Action<Reward>? onReward)
    {
        if (!World.OnMainThread) { World.MainThread.Enqueue(() => Show(ad, onReward)); return; }
        if (ad.IsDestroyed) { Post(0, () => ad.RaiseFailed(new AdError(1, "The ad has been destroyed."))); return; }
        if (!ad.TryUse()) { Post(0, () => ad.RaiseFailed(new AdError(1, "The ad has already been shown."))); return; }
        if (Options.Behaviour == AdBehaviour.FailShow) { Post(0, () => ad.RaiseFailed(new AdError(2, "The house ad could not be displayed."))); return; }
        if (CurrentAd != null) { Post(0, () => ad.RaiseFailed(new AdError(3, "Another full screen ad is already showing."))); return; }

        var house = new HouseAd(this, ad, NextHousePicturePath, onReward);
        _showCount++;
        CurrentAd = house;
        // As a phone's system does behind an ad's own screen: nothing of the game advances until it closes.
        World.Hold(house);
        EnsureScreen().Sync();
        // The platform sends the game to the background while a full-screen ad covers it.
        World.MainThread.Enqueue(() => World.SetApplicationPaused(true));
        Post(0, ad.RaiseOpened);
        Post(0, ad.RaiseImpression);
        var value = new AdValue(ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? 12000 : 6000, "USD");
        Post(0, () => ad.RaisePaid(value));
    }

    internal void OnHouseAdClosed(HouseAd house)
    {
        if (CurrentAd == house) CurrentAd = null;
        World.Release(house);
        _screen?.Sync();
        World.MainThread.Enqueue(() => World.SetApplicationPaused(false));
        Post(0, house.Ad.RaiseClosed);
    }

    internal void OnAdDestroyed(FullScreenAd ad)
    {
        // An ad destroyed while on screen is taken off it, and its closing still reaches the game.
        if (!World.OnMainThread) { World.MainThread.Enqueue(() => OnAdDestroyed(ad)); return; }
        if (CurrentAd?.Ad == ad) CurrentAd.End();
    }

    internal void OnBannerLoaded(BannerView banner)
    {
        World.MainThread.Enqueue(() =>
        {
            if (banner.IsDestroyed) return;
            Banner = banner;
            EnsureScreen().Sync();
        });
        Post(0, banner.RaiseImpression);
        Post(0, () => banner.RaisePaid(new AdValue(800, "USD")));
    }

    internal void OnBannerDestroyed(BannerView banner)
    {
        World.MainThread.Enqueue(() => { if (Banner == banner) Banner = null; });
    }

    /// <summary>A tap on the banner: it opens its page over the game and comes back.</summary>
    public void ClickBanner()
    {
        var b = Banner;
        if (b == null || !b.IsVisible) return;
        Post(0, b.RaiseClicked);
        Post(0, b.RaiseOpened);
        Post(0.5, b.RaiseClosed);
    }

    /// <summary>Per frame, from the screen object: real time for the ad on screen, the banner and a frame-driven test clock.</summary>
    internal void Tick(float realDelta)
    {
        ReadReachability();
        if (Dispatcher is ManualAdDispatcher { FollowFrames: true } manual) manual.Advance(realDelta);
        else if (Dispatcher is AdThreadDispatcher thread) thread.Wake();
        // The privacy form over the start's ad: the ad's countdown waits until the player has answered.
        if (!CoveredByConsentForm) CurrentAd?.Tick(realDelta);
        if (Banner != null && Options.BannerPictureCount > 0 && Options.BannerRotateSeconds > 0)
        {
            _bannerTime += realDelta;
            int i = (int)(_bannerTime / Options.BannerRotateSeconds) % Options.BannerPictureCount;
            // The path is only rebuilt when the picture turns, not every frame.
            if (i != _bannerIndex || BannerPicturePath == null)
            {
                _bannerIndex = i;
                BannerPicturePath = $"ads/banner_{i}.png";
            }
        }
    }

    bool CoveredByConsentForm => World.TryGetState<ConsentForm>(out var form) && form.Dialog is { IsDestroyed: false };

    float _bannerTime;
    int _bannerIndex = -1;

    /// <summary>The persistent object that ticks and draws the ads; made on the main thread when first needed.</summary>
    internal AdScreen EnsureScreen()
    {
        if (_screen != null && !_screen.IsDestroyed) return _screen;
        var go = new GameObject(World, AdScreen.ObjectName);
        World.DontDestroyOnLoad(go);
        _screen = go.AddComponent(new AdScreen(this));
        return _screen;
    }

    public AdScreen? Screen => _screen;
}
