/*
 * Names the five ad formats a load or a shown ad can have.
 */
namespace CardRunner.Platform.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }
