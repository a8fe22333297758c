/*
 * Checks what follows an interstitial: the game goes on to whatever its raised continuation flag
 * asks for, whether the ad was closed, failed to show or was never loaded. Each test raises flags
 * on the manager, calls `ShowInterstitialAd` and steps frames until the scene change can be seen.
 */
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void Closing_an_interstitial_writes_both_lines_runs_the_continuation_and_loads_again()
    {
        var f = new AdsFixture(seed: s => s.Save("StageNum", 4)).Ready();
        UIManager.Instance!.canvas!.SetActive(false);
        f.Ads.IsContinue = true;
        // Start-up has already written a load line and a scene line, and `IndexOf` would find
        // those first, so the log is emptied.
        f.Log.Clear();
        f.Ads.ShowInterstitialAd();
        Assert.True(f.Ads.isInterAdShowing);
        f.Seconds(3.2);

        var texts = f.Log.Texts;
        // The two closing lines differ only in "ad" and "Ad". The comparison is case-sensitive, so
        // they are told apart, and the new load must come after the second.
        int logging = texts.IndexOf("Interstitial ad full screen content closed.");
        int reload = texts.IndexOf("Interstitial Ad full screen content closed.");
        Assert.True(logging >= 0 && reload > logging, string.Join("\n", texts));
        Assert.True(texts.IndexOf("Loading the interstitial ad.") > reload);
        Assert.Contains("Stage : 4", texts);
        Assert.True(texts.IndexOf("Scene loaded: GameScene") > logging);
        Assert.False(f.Ads.IsContinue);
        Assert.Equal(["Showing interstitial ad.", "Interstitial ad full screen content opened.", "Interstitial ad recorded an impression.", "Interstitial ad paid 6000 USD."],
            texts.Where(t => t.StartsWith("Showing", StringComparison.Ordinal) || t.StartsWith("Interstitial ad", StringComparison.Ordinal)).Take(4));
    }

    /// <summary>
    /// `FailShow` holds an ad that fails on opening, while `None` never holds one; both must reach
    /// the trade scene within 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(AdBehaviour.FailShow, "Interstitial ad failed to open full screen content with error : ")]
    [InlineData(AdBehaviour.None, "Interstitial ad is not ready yet.")]
    public void Without_an_interstitial_on_screen_the_continuation_still_runs(AdBehaviour behaviour, string error)
    {
        var f = new AdsFixture(behaviour).Ready();
        f.Ads.IsGoTrade = true;
        f.Ads.ShowInterstitialAd();
        f.Seconds(0.1);
        Assert.Contains(f.Log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal("TradeScene", f.World.Scenes.ActiveSceneName);
        Assert.False(f.Ads.IsGoTrade);
    }

    [Fact]
    public void The_first_raised_continuation_flag_decides_and_only_it_is_cleared()
    {
        var f = new AdsFixture(AdBehaviour.None).Ready();
        f.Ads.IsGoRun = true;
        f.Ads.IsGoTrade = true;
        f.Ads.ShowInterstitialAd();
        f.Seconds(0.1);
        Assert.False(f.Ads.IsGoRun);
        // The flag that was passed over stays raised, so it is still there for a later
        // continuation.
        Assert.True(f.Ads.IsGoTrade);
        Assert.Equal("GameScene", f.World.Scenes.ActiveSceneName);
    }
}
