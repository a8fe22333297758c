namespace CardRunner.Platform.Ads;

/// <summary>The house network's own ad unit identifiers (the game's defaults when its settings name none).</summary>
public static class HouseAdUnits
{
    public const string InterstitialTest = "house-test/interstitial";
    public const string Interstitial = "house/interstitial";
    public const string BannerTest = "house-test/banner";
    public const string Banner = "house/banner";
    public const string RewardedTest = "house-test/rewarded";
    public const string Rewarded = "house/rewarded";
    public const string RewardedInterstitialTest = "house-test/rewarded-interstitial";
    public const string RewardedInterstitial = "house/rewarded-interstitial";
    public const string AppOpenTest = "house-test/app-open";
    public const string AppOpen = "house/app-open";
}
