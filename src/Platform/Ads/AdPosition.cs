/*
 * The screen edge a banner is created with; BannerView keeps it unchanged.
 */
namespace CardRunner.Platform.Ads;

public enum AdPosition { Top, Bottom }
