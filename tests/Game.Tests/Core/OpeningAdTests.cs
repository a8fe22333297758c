/*
 * Runs the StartOpeningAD coroutine with and without an ad on offer and looks at the hub canvas
 * just before and just after five seconds.
 */
using CardRunner.Game.Tests.Ads;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Core;

public class OpeningAdTests
{
    // Each row: ad behaviour, hub canvas after 4.9 s, after 5.1 s.
    [Theory]
    [InlineData(AdBehaviour.Fill, false, false)]
    [InlineData(AdBehaviour.None, false, true)]
    public void Waiting_for_the_opening_ad_brings_the_hub_up_only_when_none_comes_within_five_seconds(
        AdBehaviour behaviour, bool shownBefore, bool shownAfter)
    {
        var f = new AdsFixture(behaviour).Ready();
        Assert.Equal(behaviour == AdBehaviour.Fill, f.Ads.IsOpenAdLoaded());
        var canvas = f.Stage.Hub.canvas!;
        // Hidden by hand first, so that an active canvas later can only come from the wait.
        canvas.SetActive(false);

        f.Game.StartCoroutine(f.Game.StartOpeningAD());
        f.Seconds(4.9);
        Assert.Equal(shownBefore, canvas.activeSelf);
        // Brings the total to 5.1 s, just past the limit.
        f.Seconds(0.2);
        Assert.Equal(shownAfter, canvas.activeSelf);
    }
}
