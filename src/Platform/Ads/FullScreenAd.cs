namespace CardRunner.Platform.Ads;

/// <summary>
/// A loaded full-screen ad, used once. Events are raised on the network's thread, never on the game's:
/// work that changes the game must be put on the main-thread queue by the handler.
/// </summary>
public abstract class FullScreenAd
{
    internal readonly AdNetwork network;
    readonly ResponseInfo _response;
    volatile bool _destroyed, _shown;

    private protected FullScreenAd(AdNetwork network, AdFormat format, string adUnitId, ResponseInfo response)
    {
        this.network = network;
        Format = format;
        AdUnitId = adUnitId;
        _response = response;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed => _destroyed;
    public bool WasShown => _shown;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public ResponseInfo GetResponseInfo() => _response;

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_destroyed && !_shown;

    /// <summary>Frees the ad; a destroyed ad cannot be shown and raises no more events.</summary>
    public void Destroy()
    {
        _destroyed = true;
        network.OnAdDestroyed(this);
    }

    /// <summary>Marks the ad used; false when it was already shown or destroyed.</summary>
    internal bool TryUse()
    {
        lock (this)
        {
            if (_destroyed || _shown) return false;
            _shown = true;
            return true;
        }
    }

    // Raised on the network's thread. A destroyed ad stays silent, except that its closing still reaches
    // the game (an ad destroyed while on screen must not leave the game waiting).
    internal void RaisePaid(AdValue v) { if (!_destroyed) OnAdPaid?.Invoke(v); }
    internal void RaiseImpression() { if (!_destroyed) OnAdImpressionRecorded?.Invoke(); }
    internal void RaiseClicked() { if (!_destroyed) OnAdClicked?.Invoke(); }
    internal void RaiseOpened() { if (!_destroyed) OnAdFullScreenContentOpened?.Invoke(); }
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
}
