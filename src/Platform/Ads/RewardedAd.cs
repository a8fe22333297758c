namespace CardRunner.Platform.Ads;

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork n, string unit, ResponseInfo r) : base(n, AdFormat.Rewarded, unit, r) { }

    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        network.BeginLoad(AdFormat.Rewarded, adUnitId, request, (info, error) =>
            callback(info == null ? null : new RewardedAd(network, adUnitId, info), error));

    /// <summary>Shows the ad; <paramref name="onReward"/> runs on the network's thread when its countdown ends.</summary>
    public void Show(Action<Reward> onReward) => network.Show(this, onReward);
}
