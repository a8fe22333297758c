/*
 * Ties one ad format to the network: Load wraps a response in an ad, which Show hands back with
 * the reward callback.
 */
namespace CardRunner.Platform.Ads;

public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(AdNetwork n, string unit, ResponseInfo r) : base(n, AdFormat.RewardedInterstitial, unit, r) { }

    /// <summary>
    /// When info is null the callback gets a null ad, with error passed through unchanged.
    /// </summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback) =>
        network.BeginLoad(AdFormat.RewardedInterstitial, adUnitId, request, (info, error) =>
            callback(info == null ? null : new RewardedInterstitialAd(network, adUnitId, info), error));

    public void Show(Action<Reward> onReward) => network.Show(this, onReward);
}
