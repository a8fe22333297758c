/*
 * Checks what becomes of the game when a rewarded ad ends without its reward: the stopped time
 * must run again and the flags that say what the reward was for must drop. Each test builds an
 * AdsFixture with one ad behaviour, raises flags through AskForReward, then steps time and looks
 * at the flags, the time scale and the log. A failed show or an early close resets after one
 * second, a refused request at the end of the frame, so the waits are chosen to fall just before
 * or after those moments.
 */
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class RewardFailureTests
{
    /// <summary>
    /// One message covers the eight request flags; isWatched is checked apart because it tells that
    /// a reward was earned, not what was asked for.
    /// </summary>
    static void AssertNoRewardFlag(ADMob a)
    {
        Assert.False(a.IsScam || a.IsPreStage || a.IsRestart || a.IsFailedReward || a.isCardPack
                     || a.IsRewardCardPack || a.IsActualImage || a.IsRewardCard, "a reward flag stayed raised");
        Assert.False(a.isWatched);
    }

    [Fact]
    public void A_failed_rewarded_ad_for_the_scam_card_lets_time_run_again_one_second_later()
    {
        var f = new AdsFixture(AdBehaviour.FailShow).Ready();
        f.AskForReward(a => a.IsScam = true);
        f.Seconds(0.1);
        Assert.Contains("ScamNoWatch", f.Log.Texts);
        Assert.Contains(f.Log.Errors, e => e.StartsWith("Rewarded ad failed to open full screen content with error : ", StringComparison.Ordinal));
        Assert.Contains(f.Log.Errors, e => e.StartsWith("Rewarded ad failed to open full screen content. id : 0 with error : ", StringComparison.Ordinal));
        // The failure is already logged, yet the flag stays up: it falls with the delayed reset,
        // not with the error.
        Assert.True(f.Ads.IsScam);
        // The two waits bracket the one-second reset: time is still stopped at 0.9 s and runs at
        // 1.1 s.
        f.Seconds(0.8);
        Assert.Equal(0f, f.TimeScale);
        f.Seconds(0.2);
        Assert.Equal(1f, f.TimeScale);
        AssertNoRewardFlag(f.Ads);
    }

    [Theory]
    [InlineData(AdBehaviour.FailShow)]
    [InlineData(AdBehaviour.CloseEarly)]
    [InlineData(AdBehaviour.None)]
    public void Every_end_without_a_reward_resets_every_flag_and_time(AdBehaviour behaviour)
    {
        var f = new AdsFixture(behaviour).Ready();
        // The epic card flag too: left raised it would take the next reward.
        f.AskForReward(a => { a.IsRewardCardPack = true; a.IsFailedReward = true; a.IsRestart = true; });
        // Four seconds are enough for the slowest of the three cases, where an ad first has to
        // open and be closed early, and for its reset after that.
        f.Seconds(4);
        Assert.Equal(1f, f.TimeScale);
        AssertNoRewardFlag(f.Ads);
        Assert.DoesNotContain("ScamNoWatch", f.Log.Texts);
    }

    [Fact]
    public void Asking_when_no_ad_is_held_resets_at_the_end_of_the_callers_frame()
    {
        var f = new AdsFixture(AdBehaviour.None).Ready();
        // Counted before the request, so that lines logged while the fixture got ready do not
        // matter.
        var texts = f.Log.Texts.Count;
        f.AskForReward(a => a.IsActualImage = true);
        Assert.Equal(0f, f.TimeScale);
        f.Seconds(0.02);
        Assert.Equal(1f, f.TimeScale);
        AssertNoRewardFlag(f.Ads);
        // Refused silently: no log line for the rewarded formats.
        Assert.Equal(texts, f.Log.Texts.Count);
    }

    [Fact]
    public void The_notice_shows_for_one_and_a_half_seconds_when_no_ad_is_held()
    {
        var f = new AdsFixture(AdBehaviour.None).Ready();
        Assert.False(f.Ads.IsRewardedAdLoaded(4));
        f.Game.StartCoroutine(f.Ads.FadeOutRoutine());
        // No frame has run yet: the routine shows the notice in its first part, before it waits
        // for anything.
        Assert.True(f.Notice.gameObject.activeInHierarchy);
        Assert.Equal(1f, f.Notice.alpha);
        f.Seconds(1.4);
        Assert.True(f.Notice.gameObject.activeInHierarchy);
        f.Seconds(0.2);
        Assert.False(f.Notice.gameObject.activeSelf);
        Assert.Equal(1f, f.TimeScale);
        AssertNoRewardFlag(f.Ads);
    }

    [Fact]
    public void The_notice_goes_away_even_when_the_calling_screen_is_hidden()
    {
        var f = new AdsFixture(AdBehaviour.None).Ready();
        var screen = new CardRunner.Platform.GameObject(f.World, "ResultScreen");
        var owner = screen.AddComponent<Holder>();
        // The routine runs on the screen's own component, which goes inactive on the next line, so
        // hiding the notice must not depend on its caller staying active.
        owner.StartCoroutine(f.Ads.FadeOutRoutine());
        screen.SetActive(false);
        f.Seconds(1.6);
        Assert.False(f.Notice.gameObject.activeSelf);
    }

    [Fact]
    public void Asking_again_while_the_ad_is_on_screen_leaves_the_pending_action_alone()
    {
        var f = new AdsFixture().Ready();
        f.AskForReward(a => a.IsRewardCard = true);
        f.Seconds(1);
        // Asked directly, without raising a flag. Had this call queued the end-of-frame reset of a
        // refused request, 0.1 s would be enough for it to clear IsRewardCard and start time.
        f.Ads.ShowRewardedAd(4);
        f.Seconds(0.1);
        Assert.True(f.Ads.IsRewardCard);
        Assert.Equal(0f, f.TimeScale);
        f.Seconds(4.5);
        Assert.True(f.Ads.isWatched);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void No_new_rewarded_ad_is_offered_until_the_reset_of_the_one_closed_early_has_run()
    {
        var f = new AdsFixture(autoClose: false).Ready();
        f.AskForReward(a => a.IsRewardCard = true);
        f.Seconds(2.1);
        // The player closes it and, asked, gives up the reward.
        var early = f.Network.CurrentAd!;
        // At 2.1 s the reward is not earned yet, so Close returns false and the ad stays until the
        // question is answered.
        Assert.False(early.Close());
        early.AnswerClose(true);
        // Shorter than the one-second reset on purpose; the 0.4 s further down takes the total to
        // about 1.12 s, past it.
        f.Seconds(0.7);
        // The next ad has loaded, but the pending reset would take its flag and stop waiting for it.
        Assert.NotNull(f.Ads.rewardedAds.Values.Single());
        Assert.False(f.Ads.IsRewardedAdLoaded(4));
        f.AskForReward(a => a.IsActualImage = true);
        Assert.Null(f.Network.CurrentAd);
        f.Seconds(0.02);
        Assert.Equal(1f, f.TimeScale);
        AssertNoRewardFlag(f.Ads);
        // That refusal's own reset does not end the wait for the first one.
        Assert.False(f.Ads.IsRewardedAdLoaded(4));

        f.Seconds(0.4);
        Assert.True(f.Ads.IsRewardedAdLoaded(4));
        f.AskForReward(a => a.IsRewardCard = true);
        f.Seconds(5.2);
        Assert.True(f.Ads.isWatched);
        Assert.False(f.Ads.IsRewardCard);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void An_ad_closed_after_its_reward_queues_no_reset_and_the_next_ad_is_offered_once_loaded()
    {
        var f = new AdsFixture(autoClose: false).Ready();
        f.AskForReward(a => a.IsRewardCard = true);
        f.Seconds(5.2);
        Assert.True(f.Ads.isWatched);
        Assert.True(f.Network.CurrentAd!.Close());
        f.Seconds(0.7);
        // The watched reward stands, and a second WATCH AD right away gets the ad that has loaded.
        Assert.True(f.Ads.isWatched);
        Assert.True(f.Ads.IsRewardedAdLoaded(4));
        f.AskForReward(a => a.IsActualImage = true);
        Assert.NotNull(f.Network.CurrentAd);
        // Now 1.3 s after the close: a reset queued by that close would have run by now and
        // dropped the new flag.
        f.Seconds(0.6);
        Assert.True(f.Ads.IsActualImage);
        Assert.Equal(0f, f.TimeScale);
    }

    sealed class Holder : CardRunner.Platform.Behaviour { }
}
