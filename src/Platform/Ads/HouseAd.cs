namespace CardRunner.Platform.Ads;

/// <summary>
/// The full-screen ad on screen, as the renderer draws it: a picture, a countdown and a close button.
/// A rewarded ad earns its reward when its countdown ends; closing it earlier earns nothing. Main thread only.
/// </summary>
public sealed class HouseAd
{
    readonly AdNetwork _network;
    readonly Action<Reward>? _onReward;

    internal HouseAd(AdNetwork network, FullScreenAd ad, string picturePath, Action<Reward>? onReward)
    {
        _network = network;
        Ad = ad;
        _onReward = onReward;
        PicturePath = picturePath;
        var o = network.Options;
        IsRewarded = ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        if (IsRewarded)
        {
            Duration = o.RewardedSeconds;
            ClosableAfter = Math.Min(o.RewardedClosableAfterSeconds, o.RewardedSeconds);
        }
        else Duration = ClosableAfter = ad.Format == AdFormat.AppOpen ? o.AppOpenSeconds : o.InterstitialSeconds;
    }

    public FullScreenAd Ad { get; }
    public AdFormat Format => Ad.Format;
    /// <summary>The picture, relative to the assets folder ("ads/house_2.png").</summary>
    public string PicturePath { get; }
    public bool IsRewarded { get; }
    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Length of the countdown: the reward of a rewarded ad, else the wait for the close button.</summary>
    public float Duration { get; }
    public float ClosableAfter { get; }
    public bool RewardEarned { get; private set; }
    public bool IsClosed { get; private set; }

    public float Countdown => Math.Max(0f, Duration - Elapsed);
    /// <summary>Whole seconds left, as shown on screen.</summary>
    public int CountdownSeconds => (int)Math.Ceiling(Countdown - 1e-4f);
    public bool CloseVisible => !IsClosed && Elapsed + 1e-4f >= ClosableAfter;

    /// <summary>The line under the countdown.</summary>
    public string Caption => IsRewarded
        ? RewardEarned ? "Reward earned!" : $"Reward in {CountdownSeconds} s"
        : CloseVisible ? "" : $"Ad ends in {CountdownSeconds} s";

    /// <summary>The player asked to close a rewarded ad before its reward and is being asked whether to lose it;
    /// the ad stands still meanwhile.</summary>
    public bool ConfirmingClose { get; private set; }

    /// <summary>The close button: a rewarded ad whose reward is not earned yet asks first (<see cref="ConfirmingClose"/>),
    /// as real rewarded ads do; any other closes if it may close now. False when the ad did not close.</summary>
    public bool Close()
    {
        if (!CloseVisible) return false;
        if (IsRewarded && !RewardEarned)
        {
            ConfirmingClose = true;
            return false;
        }
        End();
        return true;
    }

    /// <summary>The answer to the question: close and lose the reward, or keep watching.</summary>
    public void AnswerClose(bool close)
    {
        if (!ConfirmingClose) return;
        ConfirmingClose = false;
        if (close) End();
    }

    /// <summary>A tap on the ad picture.</summary>
    public void Click()
    {
        if (!IsClosed) _network.Post(0, Ad.RaiseClicked);
    }

    internal void Tick(float realDelta)
    {
        if (IsClosed || ConfirmingClose) return;
        Elapsed += Math.Max(0f, realDelta);
        var o = _network.Options;
        if (IsRewarded && !RewardEarned && o.Behaviour == AdBehaviour.CloseEarly && Elapsed + 1e-4f >= Math.Min(o.CloseEarlySeconds, Duration * 0.5f))
        {
            End(); // the player gave up before the reward
            return;
        }
        if (IsRewarded && !RewardEarned && Elapsed + 1e-4f >= Duration) EarnReward();
        if (o.AutoClose && CloseVisible && (!IsRewarded || RewardEarned)) End();
    }

    // Apart from Tick: the closure it posts would be made on every tick, reward or not.
    void EarnReward()
    {
        RewardEarned = true;
        if (_onReward is not { } onReward) return;
        var reward = new Reward("Reward", 1);
        _network.Post(0, () => onReward(reward));
    }

    internal void End()
    {
        if (IsClosed) return;
        IsClosed = true;
        _network.OnHouseAdClosed(this);
    }
}
