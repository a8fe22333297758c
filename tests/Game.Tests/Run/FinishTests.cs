/*
 * Drives a runner over the finish line of a one-map track and checks what follows: the staged
 * finish, the result screen, the card grants, and the ways on through Continue, Retry and the epic
 * card. Tests build their own world with Stage, optionally seeded by Saved, then call Finish to
 * set the card level and cross the line, and let frames pass until a screen or scene appears.
 * Cards are granted in memory when the result screen opens and reach the save store only when the
 * player moves on, so many checks compare the carried card with the stored one. The ad behaviour
 * decides whether a button's effect waits for an ad or happens at once.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;
using CardRunner.Platform.Ads;
using static CardRunner.Game.Tests.Run.TrackFixture;

namespace CardRunner.Game.Tests.Run;

/// <summary>
/// The waits follow from two delays: the result screen opens 3 s after the finish, and the level 0
/// and 1 screen holds its decline button for 2 s more. So 3.2 s is enough to reach a screen and 5.2
/// s to reach its decline button; change a delay in the game and these numbers must move with it.
/// </summary>
public class FinishTests
{
    /// <summary>
    /// Distance along the track, measured back from its end, at which the runner is sent through
    /// the finish.
    /// </summary>
    static readonly float FinishAt = Length - 40f;

    /// <summary>
    /// Without a seed the run is the first stage, number 0. Ads fill by default, so a continuation
    /// has to wait for its ad unless a test passes AdBehaviour.None.
    /// </summary>
    static TrackFixture Stage(Action<MemorySaveStore>? seed = null, AdBehaviour ads = AdBehaviour.Fill) =>
        new TrackFixture([Map(0)], seed, ads).Load();

    /// <summary>
    /// Seeds a returning player. A tmpStage of 0 is not written at all, so the store then has no
    /// picked stage; any other value is played in place of the saved stage.
    /// </summary>
    static Action<MemorySaveStore> Saved(int stage, int tmpStage = 0) => s =>
    {
        s.Save("StageNum", stage);
        if (tmpStage != 0) s.Save("TmpStageNum", tmpStage);
        // Amounts start at zero so that a test can read its grants directly from the saved counts.
        // The stage picks the entry: the tests at stage 2 look at index 2.
        s.Save("CardDB", Enumerable.Range(0, 5).Select(_ => new CardDB { currentCardPower = [10, 20, 30, 40], currentCardAmount = [0, 0, 0, 0] }).ToList());
        s.Save("OpponentCardDB", Enumerable.Range(0, 3).Select(_ => new OpponentCardDB { currentCardPower = [50, 60, 70, 80], currentCardAmount = [0, 0, 0, 0] }).ToList());
    };

    /// <summary>Runs the runner over the finish line with the carried card at <paramref name="level"/>.</summary>
    static void Finish(TrackFixture f, int level)
    {
        // The level decides both the grant and the screen, so it must be in place before the line
        // is touched. Without the flag on the next line, the evolution rule could change it from
        // the points on the way.
        f.Carried.currentCardLevel = level;
        f.Game.isActualImage = true; // the level stays as set
        f.RunThrough(FinishAt, seconds: 0.2);
    }

    /// <summary>
    /// A missing screen counts as not shown, and so does one that is active itself but sits under
    /// an inactive parent.
    /// </summary>
    static bool Shown(GameObject? screen) => screen != null && screen.activeInHierarchy;

    [Fact]
    public void Finish_stops_the_runner_and_stages_the_finish()
    {
        var f = Stage();
        // Looked up before the run because its camera and player markers are what the final
        // positions are compared with.
        var final = f.World.FindObjectOfType<Final>()!;
        Finish(f, 1);

        Assert.False(f.Runner.IsStart);
        Assert.False(f.Runner.follower.follow);
        Assert.Equal("clap", f.Runner.audio!.lastPlayed!.name);
        Assert.True(f.Runner.anim!.GetBool("Final"));
        var cam = f.Runner.mainCamera!.transform;
        // The camera must have left its parent; a camera still attached to something that moves
        // would not hold the marker's position.
        Assert.Null(cam.parent);
        Assert.True(Vector3.Distance(final.camerapos!.position, cam.position) < 1e-3f);
        Assert.True(Vector3.Distance(final.playerpos!.position, f.Runner.transform.position) < 1e-3f);
        Assert.All(final.confetties, c => Assert.True(c.gameObject.activeSelf));

        // The runner stays where it is.
        var at = f.Runner.transform.position;
        // One second with follow off must not shift the runner at all, hence the exact comparison
        // here against the tolerance used above.
        f.Seconds(1);
        Assert.Equal(at, f.Runner.transform.position);
    }

    /// <summary>
    /// Levels 0 and 1 lead to EndingUITwo, levels 2 and 3 to EngindUI. The last check makes sure
    /// that the other screen stays closed.
    /// </summary>
    [Theory]
    [InlineData(0, "EndingUITwo")]
    [InlineData(1, "EndingUITwo")]
    [InlineData(2, "EngindUI")]
    [InlineData(3, "EngindUI")]
    public void Result_screen_opens_three_real_seconds_after_the_finish(int level, string screen)
    {
        var f = Stage();
        Finish(f, level);
        // Game time stands still: the wait is in real time.
        f.TimeScale = 0f;
        // The two waits bracket the delay: both screens are still closed after 2.7 s and the right
        // one is open after 3.1 s, although the time scale is 0.
        f.Seconds(2.7);
        Assert.False(Shown(f.Hub.EngindUI) || Shown(f.Hub.EndingUITwo));
        f.Seconds(0.4);
        Assert.True(Shown(screen == "EngindUI" ? f.Hub.EngindUI : f.Hub.EndingUITwo));
        Assert.False(Shown(screen == "EngindUI" ? f.Hub.EndingUITwo : f.Hub.EngindUI));
    }

    [Fact]
    public void Level_one_end_grants_levels_zero_and_one_shows_the_level_two_card_and_holds_the_decline_button()
    {
        var f = Stage();
        Finish(f, 1);
        var screen = f.Hub.EndingUITwo!;
        var ending = screen.GetComponent<EndingUI>()!;
        // Stopping on the very frame the screen opens makes that frame the zero point for the
        // button's delay measured below.
        Assert.True(f.RunUntil(() => screen.activeInHierarchy, 3.5));
        Assert.True(screen.activeInHierarchy);
        // One card for each level from 0 up to the one reached: level 1 gives [1, 1, 0, 0].
        Assert.Equal([1, 1, 0, 0], f.Carried.currentCardAmount);
        // The picture and frame are one level above the card reached, level 2 for a card at level
        // 1, while the text still names level 1.
        Assert.Equal("girl0_lv2", ending.img!.sprite!.name);
        var frame = ending.frameImg!.GetComponent<Image>()!;
        Assert.True(frame.enabled);
        Assert.Equal("frame2", frame.sprite!.name);
        Assert.Contains("Level 1", screen.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "ResultLevel").text);

        Assert.False(ending.noThanksBtn!.activeSelf);
        // Still held at 1.9 s and released by 2.1 s, which pins the delay to about two seconds
        // after opening.
        f.Seconds(1.9);
        Assert.False(ending.noThanksBtn.activeSelf);
        f.Seconds(0.2);
        Assert.True(ending.noThanksBtn.activeSelf);
        // Nothing is saved by the grant itself.
        Assert.Equal([0, 0, 0, 0], f.Store.Load<List<CardDB>>("CardDB")[0].currentCardAmount);
    }

    [Fact]
    public void Level_three_end_grants_every_level_and_shows_the_final_picture()
    {
        var f = Stage();
        Finish(f, 3);
        f.Seconds(3.2);
        var ending = f.Hub.EngindUI!.GetComponent<EndingUI>()!;
        Assert.Equal([1, 1, 1, 1], f.Carried.currentCardAmount);
        Assert.Equal("girl0_lv3", ending.img!.sprite!.name);
        Assert.Equal("frame3", ending.frameImg!.GetComponent<Image>()!.sprite!.name);
        // This screen has no held decline button: it is already active shortly after the screen
        // opens, where EndingUITwo would still be hiding it.
        Assert.True(ending.noThanksBtn!.activeSelf);
    }

    [Fact]
    public void Touching_the_finish_again_stages_nothing_more()
    {
        // The runner is set down at the finish marker and may touch the line again: one finish, one result.
        var f = Stage();
        Finish(f, 1);
        // Taken after the first finish, so a second staging would show as a higher play count.
        int claps = f.Runner.audio!.playCount;
        var line = f.World.FindObjectOfType<Final>()!.transform.position;
        var runner = f.Runner.transform;
        // Steps the runner back off the line, so that setting it down there again makes a new
        // contact and not a continued one.
        runner.position = line + new Vector3(0, 0, -6);
        f.Seconds(0.5);
        runner.position = line;
        f.Seconds(0.5);
        Assert.Equal(claps, f.Runner.audio.playCount);
        var screen = f.Hub.EndingUITwo!;
        // The two half seconds above have used up part of the 3 s, so 2.5 s is enough for the
        // screen from the first touch.
        Assert.True(f.RunUntil(() => screen.activeInHierarchy, 2.5));
        Assert.Equal([1, 1, 0, 0], f.Carried.currentCardAmount);
        // Put away, the result does not come back on its own.
        screen.SetActive(false);
        f.Seconds(2);
        Assert.False(screen.activeInHierarchy);
        Assert.Equal([1, 1, 0, 0], f.Carried.currentCardAmount);
    }

    /// <summary>
    /// The grant hangs on the screen being activated, not on the finish. Two activations at level 2
    /// give [2, 2, 2, 0], so code that hides and shows a result screen again also pays again.
    /// </summary>
    [Fact]
    public void Showing_a_result_screen_twice_grants_twice()
    {
        var f = Stage();
        Finish(f, 2);
        f.Seconds(3.2);
        var screen = f.Hub.EngindUI!;
        screen.SetActive(false);
        screen.SetActive(true);
        Assert.Equal([2, 2, 2, 0], f.Carried.currentCardAmount);
    }

    [Fact]
    public void Continue_after_the_first_stage_saves_and_goes_to_the_trade_scene()
    {
        var f = Stage();
        Finish(f, 2);
        f.Seconds(3.2);
        // Set to true beforehand, so that reading false afterwards proves that Continue reset it.
        f.Store.Save("isCardPackOpened", true);
        f.World.FindObjectOfType<EndingUI>()!.Continue();

        // Stage 0 becomes 1 and the granted cards are stored at the press, before the ad has
        // finished; only the scene change waits for it.
        Assert.Equal(1, f.Store.Load<int>("StageNum"));
        Assert.Equal([1, 1, 1, 0], f.Store.Load<List<CardDB>>("CardDB")[0].currentCardAmount);
        Assert.False(f.Store.Load<bool>("isCardPackOpened"));
        Assert.False(f.Hub.canvas!.activeSelf);
        Assert.Equal(1, f.Count("trade"));
        Assert.Equal(0, f.Count("again"));
        // The flag remembers where to go while the interstitial is up, and the trade scene loads
        // once the ad is over.
        Assert.True(f.Ads.IsGoTrade);
        Assert.True(f.RunUntil(() => f.World.Scenes.ActiveSceneName == "TradeScene", 10));
    }

    [Fact]
    public void Continue_after_a_later_stage_starts_the_next_one()
    {
        var f = Stage(Saved(2));
        Finish(f, 0);
        // Level 0 ends on the screen with the held button, so the wait covers 3 s plus 2 s.
        f.Seconds(5.2);
        f.World.FindObjectOfType<EndingUI>()!.Continue();
        Assert.Equal(3, f.Store.Load<int>("StageNum"));
        Assert.Equal(1, f.Count("again"));
        Assert.True(f.Ads.IsContinue);
        Assert.True(f.RunUntil(() => f.Count("Stage : 3") == 1, 10));
        f.Step(2);
        Assert.Equal(3, f.Game.StageNum);
        Assert.Equal("GameScene", f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Continue_after_a_picked_stage_clears_the_pick_and_keeps_the_stage()
    {
        var f = Stage(Saved(7, tmpStage: 2));
        // The picked stage 2 wins over the saved stage 7 for this run.
        Assert.Equal(2, f.Game.StageNum);
        Finish(f, 1);
        f.Seconds(5.2);
        f.World.FindObjectOfType<EndingUI>()!.Continue();
        // Replaying a picked stage must not count as progress: the pick goes back to 0 and 7 stays
        // 7, not 8.
        Assert.Equal(0, f.Store.Load<int>("TmpStageNum"));
        Assert.Equal(7, f.Store.Load<int>("StageNum"));
        Assert.True(f.Ads.IsContinue);
        Assert.Equal(0, f.Count("trade") + f.Count("again"));
        // The message names the stage just played, 2, and not the saved 7.
        Assert.True(f.RunUntil(() => f.Count("Stage : 2") == 1, 10));
    }

    /// <summary>
    /// Adding one to int.MaxValue in unchecked arithmetic would give a negative stage number. The
    /// press must keep the number, log an error that says why, and still let the game carry on.
    /// </summary>
    [Fact]
    public void Continue_at_the_largest_stage_number_stays_there_instead_of_wrapping()
    {
        var f = Stage(Saved(int.MaxValue), ads: AdBehaviour.None);
        Finish(f, 0);
        f.Seconds(5.2);
        f.World.FindObjectOfType<EndingUI>()!.Continue();
        Assert.Equal(int.MaxValue, f.Store.Load<int>("StageNum"));
        Assert.Contains(f.World.Log.Errors, e => e.Contains("stage number") && e.Contains("largest"));
        f.Step(3);
        Assert.Equal(int.MaxValue, f.Game.StageNum);
    }

    /// <summary>
    /// With a filled interstitial the continuation is pending, and that blocks further presses:
    /// three presses take stage 2 to 3, not to 5, and show one ad.
    /// </summary>
    [Fact]
    public void Continue_pressed_again_while_its_ad_is_pending_does_nothing()
    {
        var f = Stage(Saved(2));
        Finish(f, 0);
        f.Seconds(5.2);
        var ending = f.World.FindObjectOfType<EndingUI>()!;
        ending.Continue();
        Assert.NotNull(f.Network.CurrentAd);
        ending.Continue();
        ending.Continue();
        Assert.Equal(3, f.Store.Load<int>("StageNum"));
        Assert.Equal(1, f.Count("again"));
        Assert.Equal(1, f.Count("Showing interstitial ad."));
    }

    /// <summary>
    /// Covers the case where a pending flag alone cannot stop the repeat. A second count would
    /// leave stage 2 and add an "again" message after the "trade" one.
    /// </summary>
    [Fact]
    public void A_second_continue_after_the_continuation_ran_does_not_count_the_stage_again()
    {
        var f = Stage(ads: AdBehaviour.None);
        Finish(f, 1);
        f.Seconds(5.2);
        // The continuation runs at once without an interstitial, so its flag is already down
        // when the card pack's decline or the other result screen continues in the same frame.
        new GameObject(f.World, "presser").AddComponent<ContinueTwiceInOneFrame>();
        f.Step(3);
        Assert.Equal("TradeScene", f.World.Scenes.ActiveSceneName);
        Assert.Equal(1, f.Store.Load<int>("StageNum"));
        Assert.Equal(1, f.Count("trade"));
        Assert.Equal(0, f.Count("again"));
    }

    sealed class ContinueTwiceInOneFrame : Behaviour
    {
        protected override void Update()
        {
            // Inactive screens are included so that the result screen not in use is pressed as
            // well, followed by a repeat on the first one.
            var endings = FindObjectsOfType<EndingUI>(includeInactive: true);
            foreach (var ending in endings) ending.Continue();
            endings[0].Continue();
            // Removes the presser after one frame, since Update would otherwise press again in the
            // next.
            Destroy(this);
        }
    }

    [Fact]
    public void Continue_without_an_interstitial_goes_on_at_once()
    {
        var f = Stage(ads: AdBehaviour.None);
        Finish(f, 1);
        f.Seconds(5.2);
        f.World.FindObjectOfType<EndingUI>()!.Continue();
        // Two frames are enough here because no ad has to end first; the test with a filled ad
        // allows 10 s.
        f.Step(2);
        Assert.Equal("TradeScene", f.World.Scenes.ActiveSceneName);
        Assert.Equal(1, f.Store.Load<int>("StageNum"));
    }

    // ---------- rewarded buttons ----------

    static Button ButtonOn(GameObject screen, string name) => screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    [Fact]
    public void Retry_asks_for_the_rewarded_ad_and_its_reward_replays_the_stage_with_the_card_reset()
    {
        var f = Stage(Saved(2));
        Finish(f, 1);
        f.Seconds(3.2);
        var retry = ButtonOn(f.Hub.EndingUITwo!, "Retry");
        Assert.True(retry.Press());
        Assert.True(f.Ads.IsRestart);
        Assert.False(f.Hub.canvas!.activeSelf);
        Assert.NotNull(f.Network.CurrentAd);
        // A second press while the ad is up asks for nothing more.
        Assert.True(retry.Press());

        Assert.True(f.RunUntil(() => f.Count("isrestart") == 1, 10));
        f.Step(2);
        Assert.Equal(1, f.Count("Stage : 2"));
        Assert.Equal(1, f.Count("isrestart"));
        // The stage's card is back at level 0 in the store, and the stage number stays 2 because a
        // retry is not progress.
        Assert.Equal(0, f.Store.Load<List<CardDB>>("CardDB")[2].currentCardLevel);
        Assert.Equal(2, f.Store.Load<int>("StageNum"));
    }

    [Fact]
    public void Retry_with_no_ad_shows_the_notice_and_drops_the_request_and_changes_nothing_else()
    {
        var f = Stage(ads: AdBehaviour.None);
        Finish(f, 1);
        f.Seconds(3.2);
        f.Hub.canvas!.SetActive(false); // as the first tap of the run left it
        bool hubBefore = f.Hub.canvas!.activeSelf;
        // Comparing the whole store as text catches a change to any saved key, not just to the
        // ones this test knows about.
        var saveBefore = f.Store.ToJson().ToJsonString();
        ButtonOn(f.Hub.EndingUITwo!, "Retry").Press();
        f.Step();
        Assert.True(f.Notice.gameObject.activeSelf);
        Assert.False(f.Ads.IsRestart);
        // The canvas was hidden beforehand, so a failed request that switched it on again would be
        // caught here.
        Assert.Equal(hubBefore, f.Hub.canvas!.activeSelf);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Equal(saveBefore, f.Store.ToJson().ToJsonString());
        Assert.True(f.Hub.EndingUITwo!.activeSelf);
        f.Seconds(1.6);
        Assert.False(f.Notice.gameObject.activeSelf);
    }

    [Fact]
    public void Epic_card_with_no_ad_shows_the_notice_and_changes_nothing()
    {
        var f = Stage(ads: AdBehaviour.None);
        Finish(f, 1);
        f.Seconds(3.2);
        ButtonOn(f.Hub.EndingUITwo!, "EpicCard").Press();
        f.Step();
        Assert.True(f.Notice.gameObject.activeSelf);
        Assert.False(f.Ads.IsFailedReward);
        Assert.True(f.Hub.EndingUITwo!.activeSelf);
        Assert.Equal("GameScene", f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Epic_card_for_a_watched_ad_grants_up_to_level_two_and_moves_on_once()
    {
        var f = Stage(Saved(2));
        Finish(f, 0);
        f.Seconds(3.2);
        var epic = ButtonOn(f.Hub.EndingUITwo!, "EpicCard");
        epic.Press();
        Assert.True(f.Ads.IsFailedReward);
        Assert.False(f.Hub.canvas!.activeSelf);
        epic.Press();
        Assert.True(f.RunUntil(() => f.Count("////2") == 1, 10));
        f.Step(2);
        // The second press above must not count: stage 2 becomes 3 once, and levels 1 and 2 are
        // granted once.
        Assert.Equal(3, f.Store.Load<int>("StageNum"));
        // Level 0 granted by the screen; levels 1 and 2 by the ad.
        Assert.Equal([1, 1, 1, 0], f.Store.Load<List<CardDB>>("CardDB")[2].currentCardAmount);
        Assert.Equal(1, f.Count("////1"));
        // The next stage's screen says what the ad granted.
        Assert.Equal("Level 1 and 2 cards added", RewardToast.Of(f.Ads)!.Shown);
    }

    [Fact]
    public void Nothanks_holds_its_button_back_two_real_seconds()
    {
        var f = Stage();
        var panel = new GameObject(f.World, "RewardPanelTest");
        // The panel stays inactive until its button is assigned, so that the component already has
        // the button when it is activated and hides it.
        panel.SetActive(false);
        var button = new GameObject(f.World, "NoThanks", panel.transform);
        panel.AddComponent(new Nothanks(), n => n.NothanksBtn = button);
        panel.SetActive(true);
        f.TimeScale = 0f;
        Assert.False(button.activeSelf);
        f.Seconds(1.9);
        Assert.False(button.activeSelf);
        f.Seconds(0.2);
        Assert.True(button.activeSelf);
    }
}
