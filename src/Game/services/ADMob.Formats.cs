/*
 * Runs the same cycle for each full-screen ad format: a load drops the held ad, its callback
 * stores the new one and subscribes to its events, a show method presents it, and closing or
 * failing to open starts the next load. The banner instead keeps one view that is created on
 * demand and loaded again in place. Held ads are shared between the game and the network's
 * callbacks, so they are read and replaced under _adLock. Interstitial and rewarded outcomes go on
 * to InterstitialContinuation and the reward methods, while the other formats only log theirs.
 */
using System.Globalization;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

// Loading, showing and the event handlers of the five formats. Completions and events run on the network's thread:
// they only write log lines, hold ads, start reloads and put game work on the main-thread queue.
public partial class ADMob
{
    /// <summary>
    /// Guards the held ad fields and the rewardedAds dictionary. Use Held and Hold, or take this
    /// lock, instead of touching them directly.
    /// </summary>
    readonly object _adLock = new();
    InterstitialAd? _interstitialAd;
    BannerView? _bannerView;
    RewardedInterstitialAd? _rewardedInterstitialAd;
    AppOpenAd? _appOpenAd;
    /// <summary>
    /// A key may be missing or map to null; both mean that no ad is held.
    /// </summary>
    public readonly Dictionary<string, RewardedAd?> rewardedAds = new();
    /// <summary>
    /// Tells the close handler whether the ad now ending paid out. It is volatile because the show
    /// method clears it on the caller's thread and the network's callback sets it.
    /// </summary>
    volatile bool _rewardEarned;

    /// <summary>
    /// Invariant culture keeps the logged numbers the same whatever the device language.
    /// </summary>
    static string Paid(AdValue v) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", v.Value, v.CurrencyCode);
    static string Amount(Reward r) => string.Format(CultureInfo.InvariantCulture, "Type: {0}, amount: {1}.", r.Type, r.Amount);

    // ---------- interstitial ----------

    public void LoadInterstitialAd()
    {
        lock (_adLock)
        {
            _interstitialAd?.Destroy();
            _interstitialAd = null;
        }
        _log.Info("Loading the interstitial ad.");
        var request = new AdRequest();
        InterstitialAd.Load(_network, isTestAD ? _interstitialAdTestUnitId : _interstitialAdUnitId, request, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                _log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            _log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            Hold(ref _interstitialAd, ad);
            // Handlers run in the order they were added, so on closing the continuation is queued
            // before the reload destroys the finished ad.
            RegisterEventHandlers(ad);
            RegisterReloadHandler(ad);
        });
    }

    /// <summary>
    /// Call this on the main thread: without a ready ad, InterstitialContinuation runs directly and
    /// may load a scene. Raise IsContinue, IsGoRun or IsGoTrade first, since that flag decides
    /// where the player goes.
    /// </summary>
    public void ShowInterstitialAd()
    {
        var ad = Held(ref _interstitialAd);
        if (ad == null || !ad.CanShowAd())
        {
            _log.Error("Interstitial ad is not ready yet.");
            // Without an ad the player goes on at once, as after an ad that failed to open;
            // while the held one is still on screen, its close goes on.
            if (!IsOnScreen(ad)) InterstitialContinuation();
            return;
        }
        _log.Info("Showing interstitial ad.");
        // Raised before Show, so it is already set when the ad's first event arrives.
        isInterAdShowing = true;
        ad.Show();
    }

    void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += v => _log.Info($"Interstitial ad paid {Paid(v)}.");
        ad.OnAdImpressionRecorded += () => _log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => _log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => _log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.Info("Interstitial ad full screen content closed.");
            // The continuation touches game objects and scenes, so it is queued for the main
            // thread instead of running inside the event.
            _mainThread.Enqueue(InterstitialContinuation);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.Error("Interstitial ad failed to open full screen content with error : " + error);
            _mainThread.Enqueue(InterstitialContinuation);
        };
    }

    /// <summary>
    /// Subscribes the reload separately from the game's continuation. A failure to open also
    /// reloads, because the failed ad should not stay in the slot.
    /// </summary>
    void RegisterReloadHandler(InterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.Info("Interstitial Ad full screen content closed.");
            LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.Error("Interstitial ad failed to open full screen content with error : " + error);
            LoadInterstitialAd();
        };
    }

    // ---------- banner ----------

    public void CreateBannerView()
    {
        _log.Info("Creating banner view");
        // An existing view is destroyed first, so two banners never sit at the bottom together.
        if (Held(ref _bannerView) != null) DestroyBannerView();
        var banner = new BannerView(_network, isTestAD ? _bannerAdTestUnitId : _bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        lock (_adLock) _bannerView = banner;
        ListenToAdEvents(banner);
    }

    /// <summary>
    /// Creates the view on first use; later calls load a new ad into the same view.
    /// </summary>
    public void LoadBannerAd()
    {
        if (Held(ref _bannerView) == null) CreateBannerView();
        var request = new AdRequest();
        _log.Info("Loading banner ad.");
        // The field is read again because CreateBannerView may just have filled it, and the null
        // check covers a view destroyed in between.
        Held(ref _bannerView)?.LoadAd(request);
    }

    public void DestroyBannerView()
    {
        BannerView? banner;
        // Taking the view and clearing the field in one locked step means that only one caller
        // gets to destroy it. Destroy itself runs outside the lock.
        lock (_adLock) { banner = _bannerView; _bannerView = null; }
        if (banner == null) return;
        _log.Info("Destroying banner view.");
        banner.Destroy();
    }

    void ListenToAdEvents(BannerView banner)
    {
        banner.OnBannerAdLoaded += () => _log.Info("Banner view loaded an ad with response : " + banner.GetResponseInfo());
        banner.OnBannerAdLoadFailed += error => _log.Error("Banner view failed to load an ad with error : " + error);
        banner.OnAdPaid += v => _log.Info($"Banner view paid {Paid(v)}.");
        banner.OnAdImpressionRecorded += () => _log.Info("Banner view recorded an impression.");
        banner.OnAdClicked += () => _log.Info("Banner view was clicked.");
        banner.OnAdFullScreenContentOpened += () => _log.Info("Banner view full screen content opened.");
        banner.OnAdFullScreenContentClosed += () => _log.Info("Banner view full screen content closed.");
    }

    // ---------- rewarded ----------

    // One rewarded ad serves every action; the index callers pass selects nothing.
    string RewardedKey => rewardADUnitIDs[0];

    /// <summary>
    /// Calls with index 0 and 3 do the same thing: both drop and refill the single slot under
    /// RewardedKey.
    /// </summary>
    public void LoadRewardedAd(int idx)
    {
        string key = RewardedKey;
        lock (_adLock)
        {
            if (rewardedAds.TryGetValue(key, out var held) && held != null)
            {
                held.Destroy();
                rewardedAds[key] = null;
            }
        }
        _log.Info("Loading the rewarded ad. id : " + 0);
        var request = new AdRequest();
        // In test mode only the requested unit changes; the ad is still stored under the normal
        // key, so lookups need no test case.
        RewardedAd.Load(_network, isTestAD ? _rewardedAdTestUnitId : key, request, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                _log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            _log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            lock (_adLock)
            {
                // At most one ad per format, even when two loads overlap.
                if (rewardedAds.TryGetValue(key, out var old) && old != null && old != ad) old.Destroy();
                rewardedAds[key] = ad;
            }
            RegisterEventHandlers(ad, 0);
            RegisterReloadHandler(ad, 0);
        });
    }

    RewardedAd? HeldRewardedAd()
    {
        lock (_adLock) return rewardedAds.TryGetValue(RewardedKey, out var ad) ? ad : null;
    }

    /// <summary>
    /// Also answers false during the one-second wait after an ad that ended without its reward. The
    /// next ad may have loaded by then, but the pending reset would clear the flag raised for it.
    /// </summary>
    public bool IsRewardedAdLoaded(int idx)
    {
        var ad = HeldRewardedAd();
        return !_falseRewardsPending && ad != null && ad.CanShowAd();
    }

    /// <summary>
    /// The caller raises the flag of the wanted action first, for example IsRestart.
    /// OnUserEarnedReward reads it to choose the reward, and the reset paths clear it when none
    /// comes.
    /// </summary>
    public void ShowRewardedAd(int idx)
    {
        var ad = HeldRewardedAd();
        if (_falseRewardsPending || ad == null || !ad.CanShowAd())
        {
            // Screens that stop time before asking must not stay paused when no ad comes;
            // an ad still on screen ends the wait itself.
            if (!IsOnScreen(ad)) ResetRewardsWhenNoAd();
            return;
        }
        isRewardAdShowing = true;
        // Cleared for each show; a value left from the previous ad would make an early close look
        // rewarded.
        _rewardEarned = false;
        ad.Show(reward =>
        {
            // Set right in the callback, not in the queued work: the close event can arrive before
            // the main thread has emptied its queue, and it must already see the reward.
            _rewardEarned = true;
            _mainThread.Enqueue(() => OnUserEarnedReward(reward));
        });
    }

    void RegisterEventHandlers(RewardedAd ad, int idx)
    {
        ad.OnAdPaid += v => _log.Info($"Rewarded ad paid {Paid(v)}.");
        ad.OnAdImpressionRecorded += () => _log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => _log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => _log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.Info("Rewarded ad full screen content closed.");
            // Closed before the reward: the waiting screen must see time run again without isWatched.
            if (!_rewardEarned) _mainThread.Enqueue(StartFalseRewards);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.Error("Rewarded ad failed to open full screen content with error : " + error);
            // Leads to the same delayed reset as an early close, so the action's flag is dropped
            // and time runs again.
            _mainThread.Enqueue(OnRewardedAdFailedToShow);
        };
    }

    void RegisterReloadHandler(RewardedAd ad, int idx)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.Info("Rewarded Ad full screen content closed. id : " + idx);
            // The reload starts at once on the network's thread, while the reset of an unrewarded
            // ad still waits on the main thread.
            LoadRewardedAd(idx);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.Error("Rewarded ad failed to open full screen content. id : " + idx + " with error : " + error);
            LoadRewardedAd(idx);
        };
    }

    // ---------- rewarded interstitial (wired, never loaded by the game) ----------

    public void LoadRewardedInterstitialAd()
    {
        lock (_adLock)
        {
            _rewardedInterstitialAd?.Destroy();
            _rewardedInterstitialAd = null;
        }
        _log.Info("Loading the rewarded interstitial ad.");
        var request = new AdRequest();
        // This is the one format whose request carries a keyword.
        request.Keywords.Add(_rewardedInterstitialKeyword);
        RewardedInterstitialAd.Load(_network, isTestAD ? _rewardedInterstitialadTestUnitId : _rewardedInterstitialadUnitId, request, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                _log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            _log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            Hold(ref _rewardedInterstitialAd, ad);
            RegisterEventHandlers(ad);
            RegisterReloadHandler(ad);
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        var ad = Held(ref _rewardedInterstitialAd);
        // Returns silently when nothing is ready, because no screen waits on this format.
        if (ad == null || !ad.CanShowAd()) return;
        isOtherAdShowing = true;
        // The reward is only logged; no game action is granted for it.
        ad.Show(reward => _log.Info("Rewarded interstitial ad rewarded the user. " + Amount(reward)));
    }

    void RegisterEventHandlers(RewardedInterstitialAd ad)
    {
        ad.OnAdPaid += v => _log.Info($"Rewarded interstitial ad paid {Paid(v)}.");
        ad.OnAdImpressionRecorded += () => _log.Info("Rewarded interstitial ad recorded an impression.");
        ad.OnAdClicked += () => _log.Info("Rewarded interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => _log.Info("Rewarded interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => _log.Info("Rewarded interstitial ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += error => _log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
    }

    void RegisterReloadHandler(RewardedInterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.Info("Rewarded interstitial ad full screen content closed.");
            LoadRewardedInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
            LoadRewardedInterstitialAd();
        };
    }

    // ---------- app-open ----------

    public void LoadAppOpenAd()
    {
        lock (_adLock)
        {
            _appOpenAd?.Destroy();
            _appOpenAd = null;
        }
        _log.Info("Loading the app open ad.");
        var request = new AdRequest();
        AppOpenAd.Load(_network, isTestAD ? _appOpenadTestUnitId : _appOpenadUnitId, request, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                _log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            _log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            Hold(ref _appOpenAd, ad);
            RegisterEventHandlers(ad);
        });
    }

    public bool IsOpenAdLoaded()
    {
        var ad = Held(ref _appOpenAd);
        return ad != null && ad.CanShowAd();
    }

    /// <summary>
    /// Without a ready ad this only logs and returns; it neither queues a continuation nor starts a
    /// load.
    /// </summary>
    public void ShowAppOpenAd()
    {
        var ad = Held(ref _appOpenAd);
        if (ad == null || !ad.CanShowAd())
        {
            _log.Error("App open ad is not ready yet.");
            return;
        }
        _log.Info("Showing app open ad.");
        isOtherAdShowing = true;
        ad.Show();
    }

    void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += v => _log.Info($"App open ad paid {Paid(v)}.");
        ad.OnAdImpressionRecorded += () => _log.Info("App open ad recorded an impression.");
        ad.OnAdClicked += () => _log.Info("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => _log.Info("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.Info("App open ad full screen content closed.");
            LoadAppOpenAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.Error("App open ad failed to open full screen content with error : " + error);
            LoadAppOpenAd();
        };
    }

    // ---------- held ads ----------

    bool IsOnScreen(FullScreenAd? ad) => ad != null && _network.CurrentAd?.Ad == ad;

    /// <summary>
    /// Takes the field by reference so that it is read inside the lock, not before the call. The ad
    /// can still be replaced once the lock is released, so callers work on the returned copy of the
    /// reference and check CanShowAd.
    /// </summary>
    T? Held<T>(ref T? field) where T : class
    {
        lock (_adLock) return field;
    }

    void Hold<T>(ref T? field, T ad) where T : FullScreenAd
    {
        T? old;
        // The swap is done under the lock and the old ad destroyed after it. If loads A and B
        // overlap, A is stored first, then B replaces it and A is destroyed; storing the same ad
        // twice destroys nothing.
        lock (_adLock) { old = field; field = ad; }
        // At most one ad per format, even when two loads overlap.
        if (old != null && old != ad) old.Destroy();
    }
}
