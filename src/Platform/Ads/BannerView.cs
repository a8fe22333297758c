/*
 * Holds one banner's state, which AdScreen reads through the network at each sync to decide
 * whether to draw it. LoadAd asks the network for a response, and once that is stored the banner
 * counts as visible unless hidden. Destroy is final: later loads return at once and the Raise
 * methods go silent.
 */
namespace CardRunner.Platform.Ads;

/// <summary>A banner docked at the top or bottom of the screen in every scene; events arrive on the network's thread.</summary>
public sealed class BannerView
{
    readonly AdNetwork _network;
    volatile bool _destroyed, _hidden;
    volatile ResponseInfo? _response;

    public BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed => _destroyed;
    public bool IsLoaded => _response != null && !_destroyed;
    /// <summary>Drawn when loaded, not hidden and not destroyed.</summary>
    public bool IsVisible => IsLoaded && !_hidden;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public ResponseInfo? GetResponseInfo() => _response;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        _network.BeginLoad(AdFormat.Banner, AdUnitId, request, (info, error) =>
        {
            // Destroyed while the request was pending: the result is dropped and no event is
            // raised.
            if (_destroyed) return;
            // A failed reload leaves the earlier response in place, so a loaded banner stays
            // loaded.
            if (info == null) { OnBannerAdLoadFailed?.Invoke(error!); return; }
            _response = info;
            OnBannerAdLoaded?.Invoke();
            _network.OnBannerLoaded(this);
        });
    }

    /// <summary>
    /// Only flips the flag, so Hide before the load finishes keeps the banner off screen once it
    /// arrives.
    /// </summary>
    public void Show() => _hidden = false;
    public void Hide() => _hidden = true;

    public void Destroy()
    {
        // Set before the network is told, so events raised from then on are already silenced.
        _destroyed = true;
        _network.OnBannerDestroyed(this);
    }

    internal void RaisePaid(AdValue v) { if (!_destroyed) OnAdPaid?.Invoke(v); }
    internal void RaiseImpression() { if (!_destroyed) OnAdImpressionRecorded?.Invoke(); }
    internal void RaiseClicked() { if (!_destroyed) OnAdClicked?.Invoke(); }
    internal void RaiseOpened() { if (!_destroyed) OnAdFullScreenContentOpened?.Invoke(); }
    internal void RaiseClosed() { if (!_destroyed) OnAdFullScreenContentClosed?.Invoke(); }
}
