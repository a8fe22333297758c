using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

/// <summary>
/// The game's gateway to the ad network, alive for the whole run: the five ad formats, the app-open ad on return
/// to the foreground, and the flags of the rewarded actions with their handlers.
/// The network calls back on its own thread; whatever changes the game is put on the main-thread queue.
/// </summary>
public partial class ADMob : Behaviour
{
    // Set in the scene (from the ad settings file).
    public bool isTestAD = true;
    string _interstitialAdTestUnitId = HouseAdUnits.InterstitialTest;
    string _interstitialAdUnitId = HouseAdUnits.Interstitial;
    string _bannerAdTestUnitId = HouseAdUnits.BannerTest;
    string _bannerAdUnitId = HouseAdUnits.Banner;
    string _rewardedAdTestUnitId = HouseAdUnits.RewardedTest;
    // Kept with the other identifiers; the rewarded format reads entry 0 of rewardADUnitIDs instead.
    string _rewardedAdUnitId = HouseAdUnits.Rewarded;
    public List<string> rewardADUnitIDs = [HouseAdUnits.Rewarded];
    string _rewardedInterstitialadTestUnitId = HouseAdUnits.RewardedInterstitialTest;
    string _rewardedInterstitialadUnitId = HouseAdUnits.RewardedInterstitial;
    string _appOpenadTestUnitId = HouseAdUnits.AppOpenTest;
    string _appOpenadUnitId = HouseAdUnits.AppOpen;
    string _rewardedInterstitialKeyword = AdSettings.DefaultKeyword;

    /// <summary>No app-open ad on return to the foreground until the consent flow has shown the start's one.</summary>
    public bool isNewStart = true;
    public bool isGDPRShowing;
    public bool isInterAdShowing;
    public bool isRewardAdShowing;
    // An app-open or rewarded interstitial ad also sends the game to the background; its return must not show another app-open ad.
    bool isOtherAdShowing;


    public static ADMob? Instance => World.Current?.Singles.Get<ADMob>();

    AdNetwork _network = null!;
    GameLog _log = null!;
    MainThreadQueue _mainThread = null!;
    World _world = null!;

    /// <summary>The identifiers and test switch from the ad settings.</summary>
    public void ApplySettings(AdSettings s)
    {
        isTestAD = s.isTestAD;
        _interstitialAdTestUnitId = s.interstitialAdTestUnitId;
        _interstitialAdUnitId = s.interstitialAdUnitId;
        _bannerAdTestUnitId = s.bannerAdTestUnitId;
        _bannerAdUnitId = s.bannerAdUnitId;
        _rewardedAdTestUnitId = s.rewardedAdTestUnitId;
        _rewardedAdUnitId = s.rewardedAdUnitId;
        rewardADUnitIDs = [s.rewardedAdUnitId];
        _rewardedInterstitialadTestUnitId = s.rewardedInterstitialAdTestUnitId;
        _rewardedInterstitialadUnitId = s.rewardedInterstitialAdUnitId;
        _appOpenadTestUnitId = s.appOpenAdTestUnitId;
        _appOpenadUnitId = s.appOpenAdUnitId;
        _rewardedInterstitialKeyword = s.rewardedInterstitialKeyword;
    }

    protected override void Awake()
    {
        // The world's main-thread queue always exists; keep what the network's thread needs at hand.
        _world = World;
        _log = Log;
        _mainThread = MainThread;

        // A copy made by a later load of the first scene: gone before it touches the network.
        if (!Singles.ClaimOrDestroy(this)) return;
        DontDestroyOnLoad(gameObject);

        _network = AdNetwork.For(World);
        _network.Initialize(_ =>
        {
            LoadAppOpenAd();
            LoadBannerAd();
            LoadInterstitialAd();
            LoadRewardedAd(0);
        });
    }

    protected override void Start()
    {
        // Once per run: the manager outlives every later scene.
        if (Singles.Get<ADMob>() != this) return;
        IsContinue = false;
        IsRestart = false;
        IsPreStage = false;
        IsScam = false;
        IsGoRun = false;
        IsGoTrade = false;
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    /// <summary>The network this manager talks to; null for a copy that destroyed itself.</summary>
    public AdNetwork? Network => _network;

    protected override void OnApplicationPause(bool paused)
    {
        if (Singles.Get<ADMob>() != this) return;
        if (paused)
        {
            Log.Info("____________BackGround____________");
            return;
        }
        if (isNewStart) return;
        if (isInterAdShowing || isRewardAdShowing || isGDPRShowing || isOtherAdShowing)
        {
            isInterAdShowing = false;
            isRewardAdShowing = false;
            isGDPRShowing = false;
            isOtherAdShowing = false;
            return;
        }
        Log.Info("____________ForeGround____________");
        ShowAppOpenAd();
    }
}
