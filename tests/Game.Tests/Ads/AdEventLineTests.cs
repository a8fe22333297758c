/*
 * Drives ads through AdsFixture and compares the log with a fixed list of lines, checking their
 * order, level and number together. A theory shows each full-screen format once with an ad that
 * fills and once with one that fails to show, and expects a new load after both; a separate fact
 * covers the banner. Both reduce the log with Matching, which cuts each line to the expected text
 * it starts with, so variable endings such as a response or an error do not matter.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

/// <summary>Every event of a full-screen ad writes its own fixed line at its own level, in the order the network reports them.</summary>
public class AdEventLineTests
{
    public enum Format { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

    // "I " marks an info line, "E " an error line; an error line is matched by its start, as the network's error text follows it.
    public static TheoryData<Format, AdBehaviour, string[]> Cases() => new()
    {
        { Format.Interstitial, AdBehaviour.Fill, [
            "I Showing interstitial ad.", "I Interstitial ad full screen content opened.", "I Interstitial ad recorded an impression.",
            "I Interstitial ad paid 6000 USD.", "I Interstitial ad was clicked.", "I Interstitial ad full screen content closed.",
            "I Interstitial Ad full screen content closed.", "I Loading the interstitial ad.", "I Interstitial ad loaded with response : "] },
        { Format.Rewarded, AdBehaviour.Fill, [
            "I Rewarded ad full screen content opened.", "I Rewarded ad recorded an impression.", "I Rewarded ad paid 12000 USD.",
            "I Rewarded ad was clicked.", "I Rewarded ad full screen content closed.", "I Rewarded Ad full screen content closed. id : 0",
            "I Loading the rewarded ad. id : 0", "I Rewarded ad loaded with response : "] },
        { Format.RewardedInterstitial, AdBehaviour.Fill, [
            "I Rewarded interstitial ad full screen content opened.", "I Rewarded interstitial ad recorded an impression.",
            "I Rewarded interstitial ad paid 12000 USD.", "I Rewarded interstitial ad was clicked.",
            "I Rewarded interstitial ad rewarded the user. Type: Reward, amount: 1.",
            "I Rewarded interstitial ad full screen content closed.", "I Rewarded interstitial ad full screen content closed.",
            "I Loading the rewarded interstitial ad.", "I Rewarded interstitial ad loaded with response : "] },
        { Format.AppOpen, AdBehaviour.Fill, [
            "I Showing app open ad.", "I App open ad full screen content opened.", "I App open ad recorded an impression.",
            "I App open ad paid 6000 USD.", "I App open ad was clicked.", "I App open ad full screen content closed.",
            "I Loading the app open ad.", "I App open ad loaded with response : "] },
        { Format.Interstitial, AdBehaviour.FailShow, [
            "I Showing interstitial ad.", "E Interstitial ad failed to open full screen content with error : ",
            "E Interstitial ad failed to open full screen content with error : ", "I Loading the interstitial ad.",
            "I Interstitial ad loaded with response : "] },
        { Format.Rewarded, AdBehaviour.FailShow, [
            "E Rewarded ad failed to open full screen content with error : ",
            "E Rewarded ad failed to open full screen content. id : 0 with error : ", "I Loading the rewarded ad. id : 0",
            "I Rewarded ad loaded with response : "] },
        { Format.RewardedInterstitial, AdBehaviour.FailShow, [
            "E Rewarded interstitial ad failed to open full screen content with error : ",
            "E Rewarded interstitial ad failed to open full screen content with error : ", "I Loading the rewarded interstitial ad.",
            "I Rewarded interstitial ad loaded with response : "] },
        { Format.AppOpen, AdBehaviour.FailShow, [
            "I Showing app open ad.", "E App open ad failed to open full screen content with error : ", "I Loading the app open ad.",
            "I App open ad loaded with response : "] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shown_ad_writes_each_event_line_at_its_level_and_loads_again(Format format, AdBehaviour behaviour, string[] expected)
    {
        var f = new AdsFixture(behaviour).Ready();
        if (format == Format.RewardedInterstitial)
        {
            // The rewarded interstitial needs its own load here before it can be shown; the other
            // formats are shown straight after Ready.
            f.Ads.LoadRewardedInterstitialAd();
            f.Seconds(1);
        }
        // Drops the lines of the set-up, so the loading lines expected below can only come from
        // the load that follows the show.
        f.Log.Clear();
        switch (format)
        {
            case Format.Interstitial: f.Ads.ShowInterstitialAd(); break;
            case Format.Rewarded: f.Ads.ShowRewardedAd(0); break;
            case Format.RewardedInterstitial: f.Ads.ShowRewardedInterstitialAd(); break;
            case Format.AppOpen: f.Ads.ShowAppOpenAd(); break;
        }
        // The ad gets a moment to open before the click, since the opened and impression lines are
        // expected ahead of the clicked one. Without a current ad the click is skipped.
        f.Seconds(0.1);
        f.Network.CurrentAd?.Click();
        // Long enough for the ad to close and the next one to load, as both end up in the expected
        // list.
        f.Seconds(7);

        // Log lines that start with none of the expected texts are left out of the comparison, so
        // an additional, unlisted line does not fail it.
        Assert.Equal(expected, Matching(f.Log.Lines, expected));
        // The expected error entries stop at "with error : ", so the text behind them is checked
        // here.
        if (behaviour == AdBehaviour.FailShow)
            Assert.All(f.Log.Errors, e => Assert.EndsWith("The house ad could not be displayed., Domain: house-ads", e));
        // The reward line is not in the Rewarded list, so Matching drops it; this proves that it
        // was written, but not at which point.
        if (format == Format.Rewarded && behaviour == AdBehaviour.Fill)
            Assert.Contains(new LogLine(LogLevel.Info, "Rewarded ad rewarded the user. Type: Reward, amount: 1."), f.Log.Lines);
    }

    [Fact]
    public void The_banner_writes_its_lines_and_a_new_banner_replaces_the_old_one()
    {
        // The log is not cleared here: the first creating and loading lines come from the set-up.
        var f = new AdsFixture().Ready();
        f.Network.ClickBanner();
        f.Seconds(1);
        f.Ads.CreateBannerView();
        // The second CreateBannerView writes its creating line before it destroys the old banner,
        // hence the order of the last two entries.
        string[] expected =
        [
            "I Creating banner view", "I Loading banner ad.", "I Banner view loaded an ad with response : ",
            "I Banner view recorded an impression.", "I Banner view paid 800 USD.", "I Banner view was clicked.",
            "I Banner view full screen content opened.", "I Banner view full screen content closed.",
            "I Creating banner view", "I Destroying banner view.",
        ];
        Assert.Equal(expected, Matching(f.Log.Lines, expected));
        // Matching accepts a line that ends right after the prefix, so this makes sure that a
        // response really follows it.
        Assert.DoesNotContain(f.Log.Texts, t => t == "Banner view loaded an ad with response : ");
    }

    // The log lines that start with one of the expected texts, written as the expected entries are.
    static List<string> Matching(List<LogLine> lines, string[] expected)
    {
        // Cutting two characters removes the level mark: "E Rewarded ad" becomes "Rewarded ad".
        // Entries listed twice give one stem, and the longest come first so that a stem which
        // begins another cannot take its lines.
        var stems = expected.Select(e => e[2..]).Distinct().OrderByDescending(s => s.Length).ToList();
        var found = new List<string>();
        foreach (var line in lines)
        {
            // Case counts: "Interstitial ad full screen content closed." and "Interstitial Ad full
            // screen content closed." are two stems, which keeps the two closing lines apart.
            var stem = stems.FirstOrDefault(s => line.Text.StartsWith(s, StringComparison.Ordinal));
            // The mark comes from the level actually logged, so an expected error written as info
            // yields "I " and fails the comparison. Levels other than Error all count as "I ".
            if (stem != null) found.Add((line.Level == LogLevel.Error ? "E " : "I ") + stem);
        }
        return found;
    }
}
