/*
 * Checks what each earned reward does to the game and which one is served when several flags are
 * raised. The tests raise flags on the manager, show an ad and run 5.5 seconds so that the reward
 * arrives and the fixture's automatic close follows. Results are then read from the save, the log
 * and the scene objects. The order of the `Flag` enum is the order of service, and the pair test
 * is generated from it.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class RewardHandlerTests
{
    /// <summary>
    /// The declaration order matters: it must match the order in which the reward handler looks at
    /// the flags, because `NeighbourPairs` builds its expectations from it.
    /// </summary>
    public enum Flag { IsRestart, IsFailedReward, IsPreStage, IsScam, isCardPack, IsRewardCardPack, IsActualImage, IsRewardCard }

    static void Raise(ADMob a, Flag f, bool value = true)
    {
        switch (f)
        {
            case Flag.IsRestart: a.IsRestart = value; break;
            case Flag.IsFailedReward: a.IsFailedReward = value; break;
            case Flag.IsPreStage: a.IsPreStage = value; break;
            case Flag.IsScam: a.IsScam = value; break;
            case Flag.isCardPack: a.isCardPack = value; break;
            case Flag.IsRewardCardPack: a.IsRewardCardPack = value; break;
            case Flag.IsActualImage: a.IsActualImage = value; break;
            case Flag.IsRewardCard: a.IsRewardCard = value; break;
        }
    }

    /// <summary>
    /// The last arm also catches any value not listed, so a new flag needs its own arm here and a
    /// case in `Raise`; otherwise it would be read as `IsRewardCard`.
    /// </summary>
    static bool Get(ADMob a, Flag f) => f switch
    {
        Flag.IsRestart => a.IsRestart,
        Flag.IsFailedReward => a.IsFailedReward,
        Flag.IsPreStage => a.IsPreStage,
        Flag.IsScam => a.IsScam,
        Flag.isCardPack => a.isCardPack,
        Flag.IsRewardCardPack => a.IsRewardCardPack,
        Flag.IsActualImage => a.IsActualImage,
        _ => a.IsRewardCard,
    };

    static readonly Flag[] Order = Enum.GetValues<Flag>();

    /// <summary>
    /// Eight flags give seven neighbouring pairs, and the first with the last makes an eighth case.
    /// Each pair fixes one step of the order without testing every combination.
    /// </summary>
    public static TheoryData<Flag, Flag> NeighbourPairs()
    {
        var data = new TheoryData<Flag, Flag>();
        for (int i = 0; i + 1 < Order.Length; i++) data.Add(Order[i], Order[i + 1]);
        data.Add(Flag.IsRestart, Flag.IsRewardCard);
        return data;
    }

    [Theory]
    [MemberData(nameof(NeighbourPairs))]
    public void With_two_flags_raised_only_the_first_in_order_is_served(Flag first, Flag second)
    {
        var f = new AdsFixture().Ready();
        f.AskForReward(a => { Raise(a, first); Raise(a, second); });
        f.Seconds(5.5);

        Assert.Contains("Rewarded ad rewarded the user. Type: Reward, amount: 1.", f.Log.Texts);
        var ads = ADMob.Instance!;
        Assert.False(Get(ads, first));
        // The second flag stays raised, as one ad pays for one reward only.
        Assert.True(Get(ads, second));
        // These five rewards are collected by a screen that waits for `isWatched`. The other three
        // are carried out by the handler itself and leave it false. For example, `IsRestart` with
        // `IsFailedReward` logs "isrestart", keeps `IsFailedReward` raised and does not set
        // `isWatched`.
        bool waitingScreen = first is Flag.IsPreStage or Flag.IsScam or Flag.IsRewardCardPack or Flag.IsActualImage or Flag.IsRewardCard;
        Assert.Equal(waitingScreen, ads.isWatched);
        if (waitingScreen) Assert.Equal(1f, f.TimeScale);
        Assert.Equal(first == Flag.IsRestart, f.Log.Contains("isrestart"));
        Assert.Equal(first == Flag.IsPreStage, f.Log.Contains("prestage"));
    }

    [Fact]
    public void The_epic_card_reward_on_a_level_1_card_grants_one_level_2_card_and_moves_on()
    {
        var f = new AdsFixture(seed: s => s.Save("StageNum", 2)).Ready();
        // The card's index equals the saved stage number, 2. The values are changed in memory
        // only, so finding the new ones in the save shows that the handler wrote them.
        var card = f.Game.cardManager.cardDBs[2];
        card.currentCardLevel = 1;
        card.currentCardAmount = [3, 2, 1, 0];
        var loadsBefore = f.Count("Scene loaded: GameScene");

        f.Ads.IsFailedReward = true;
        f.Ads.ShowRewardedAd(5);
        f.Seconds(5.5);

        var saved = f.World.Save.Load<List<CardDB>>("CardDB")[2];
        // Only the amount at index 2 grows, from 1 to 2, for a card at level 1. The card's level
        // then goes back to 0 and the stage moves from 2 to 3.
        Assert.Equal([3, 2, 2, 0], saved.currentCardAmount);
        Assert.Equal(0, saved.currentCardLevel);
        Assert.Equal(3, f.World.Save.Load<int>("StageNum"));
        Assert.Equal(loadsBefore + 1, f.Count("Scene loaded: GameScene"));
        var texts = f.Log.Texts;
        int at = texts.IndexOf("Rewarded ad rewarded the user. Type: Reward, amount: 1.");
        // The two lines must come directly after the reward line, which ties the grant to this ad
        // and not to earlier output.
        Assert.Equal(["2", "////2"], texts.Skip(at + 1).Take(2));
        Assert.DoesNotContain("////1", texts);
        Assert.False(f.Ads.IsFailedReward);
    }

    [Fact]
    public void The_epic_card_reward_on_a_replayed_pick_clears_the_pick_and_keeps_the_players_stage()
    {
        var f = new AdsFixture(seed: s => { s.Save("StageNum", 7); s.Save("TmpStageNum", 2); }).Ready();
        // A nonzero `TmpStageNum` takes the place of the saved stage, so the game plays stage 2
        // while the player's own progress is 7.
        Assert.Equal(2, f.Game.StageNum);
        f.Ads.IsFailedReward = true;
        f.Ads.ShowRewardedAd(5);
        f.Seconds(5.5);
        // Progress stays at 7, neither moved on to 8 nor replaced by the stage after the pick; the
        // pick goes back to 0 and the game returns to stage 7.
        Assert.Equal(7, f.World.Save.Load<int>("StageNum"));
        Assert.Equal(0, f.World.Save.Load<int>("TmpStageNum"));
        Assert.Equal(7, f.Game.StageNum);
    }

    [Fact]
    public void The_restart_reward_resets_the_card_shows_the_hub_and_reloads_the_stage()
    {
        var f = new AdsFixture(seed: s => s.Save("StageNum", 1)).Ready();
        f.Game.cardManager.cardDBs[1].currentCardLevel = 2;
        f.Ads.IsRestart = true;
        f.Ads.ShowRewardedAd(0);
        f.Seconds(5.5);
        // Read from the save and not from the card in memory, as the reset has to last through the
        // reload of the stage.
        Assert.Equal(0, f.World.Save.Load<List<CardDB>>("CardDB")[1].currentCardLevel);
        Assert.Contains("Stage : 1", f.Log.Texts);
        Assert.True(UIManager.Instance!.canvas!.activeSelf);
    }

    [Fact]
    public void The_extra_card_pack_reward_restarts_the_pack_screen_and_hides_the_reward_panel()
    {
        var f = new AdsFixture().Ready();
        var hub = UIManager.Instance!;
        var gacha = new GameObject(f.World, "GachaCanvas");
        var restarts = gacha.AddComponent<EnableCounter>();
        var panel = new GameObject(f.World, "RewardPanel");
        var noThanks = new GameObject(f.World, "NothanksBtn", panel.transform);
        panel.AddComponent(new Nothanks(), n => n.NothanksBtn = noThanks);
        hub.GachaCanvas = gacha;
        hub.RewardPanel = panel;
        // Taken after the set-up, so that only enabling caused by the reward is counted.
        int before = restarts.enables;

        f.Ads.isCardPack = true;
        f.Ads.ShowRewardedAd(1);
        f.Seconds(5.5);

        // The canvas was active already and is active afterwards, so one more `OnEnable` means
        // that it was switched off and on again, which is what restarts the screen.
        Assert.Equal(before + 1, restarts.enables);
        Assert.True(gacha.activeSelf);
        Assert.False(panel.activeSelf);
        // `activeSelf` ignores the parent, so this shows that the button itself was switched off,
        // not merely hidden along with its panel.
        Assert.False(noThanks.activeSelf);
        Assert.False(f.Ads.isCardPack);
        Assert.False(f.Ads.isWatched);
    }

    sealed class EnableCounter : Behaviour
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }
}
