using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The stage result screen: grants the copies won, shows the reward picture and offers the next step.</summary>
public class EndingUI : Behaviour
{
    public GameObject? rewardImg;
    public GameObject? frameImg;
    public Image? img;
    public GameObject? noThanksBtn;
    /// <summary>True on the complete screen; the incomplete one holds its decline button back.</summary>
    public bool isComplete;

    /// <summary>Index the rewarded ad of the result screen is asked with.</summary>
    public const int EpicCardAdIndex = 5;

    bool _restartAsked;
    // The hub as it was before the retry press hid it, to put back when there is no ad to watch.
    bool _hubBeforeRestart;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var cards = gm.cardManager;

        img = rewardImg?.GetComponent<Image>();

        int g = gm.TmpStageNum != 0 ? gm.TmpStageNum % cards.cardDBs.Count : gm.imageNum;
        var record = cards.cardDBs[g];
        for (int level = 0; level <= record.currentCardLevel; level++)
            SavedCounter.AddCopy(record.currentCardAmount, level, Log);

        if (img != null) img.sprite = Sprite.Create(cards.SearchSprite_Result(gm.imageNum));

        var frame = frameImg?.GetComponent<Image>();
        if (frame != null)
        {
            frame.enabled = true;
            int frameLevel = cards.cardDBs[gm.imageNum].currentCardLevel == 3 ? 3 : 2;
            if (cards.frameTexture[frameLevel] is { } tex) frame.sprite = Sprite.Create(tex);
        }

        if (!isComplete) StartCoroutine(SpawnNothanks());
    }

    IEnumerator SpawnNothanks()
    {
        noThanksBtn?.SetActive(false);
        yield return new WaitForSecondsRealtime(2f);
        noThanksBtn?.SetActive(true);
    }

    /// <summary>Retry button: the stage is replayed once the rewarded ad asked by <see cref="ShowRestartAd"/> is watched.</summary>
    public void restart()
    {
        var ads = ADMob.Instance;
        if (ads == null || ads.IsRestart) return;
        _hubBeforeRestart = UIManager.Instance?.canvas?.activeSelf ?? false;
        HideHub();
        ads.IsRestart = true;
        _restartAsked = true;
    }

    /// <summary>The retry button's second binding: the rewarded ad whose reward restarts the stage.</summary>
    public void ShowRestartAd()
    {
        var ads = ADMob.Instance;
        // Only right after restart() took the press; a press while the ad is pending asks for nothing.
        if (ads == null || !_restartAsked) return;
        _restartAsked = false;
        if (!ads.IsRewardedAdLoaded(EpicCardAdIndex))
        {
            // Nothing to watch: drop the request so a later reward is not taken for a restart.
            ads.IsRestart = false;
            UIManager.Instance?.canvas?.SetActive(_hubBeforeRestart);
            StartCoroutine(ads.FadeOutRoutine());
            return;
        }
        ads.ShowRewardedAd(EpicCardAdIndex);
    }

    /// <summary>Asks for the rewarded ad that grants the card up to level 2 and moves on.</summary>
    public void RequestEpicCard()
    {
        var ads = ADMob.Instance;
        if (ads == null || ads.IsFailedReward) return;
        if (!ads.IsRewardedAdLoaded(EpicCardAdIndex))
        {
            StartCoroutine(ads.FadeOutRoutine());
            return;
        }
        HideHub();
        ads.IsFailedReward = true;
        ads.ShowRewardedAd(EpicCardAdIndex);
    }

    public void Continue()
    {
        var gm = GameManager.Instance;
        var ads = ADMob.Instance;
        if (gm == null) return;
        // The interstitial already asked for will move on; a second press must not count the stage twice.
        if (ads != null && (ads.IsContinue || ads.IsGoTrade)) return;
        var bar = gm.resultContinued ? null : FindObjectOfType<CardPackPanel>(includeInactive: true);
        // The player has seen the result and its offers; the card pack bar comes next, once a stage. Its Next, or
        // the last claim of the pack it opens, comes back here.
        if (bar != null && !gm.packProgressShown)
        {
            gm.packProgressShown = true;
            bar.gameObject.SetActive(true);
            return;
        }
        // A full card pack bar is opened by the player before the stage moves on; its last claim continues.
        if (bar != null && bar.SettleBeforeContinue()) return;
        // Several screens lead to Continue (both result screens, the card pack's claim and decline);
        // once the stage is counted, the switch it asked for must not be overtaken by a second count.
        if (gm.resultContinued) return;
        gm.resultContinued = true;

        if (gm.TmpStageNum != 0)
        {
            gm.TmpStageNum = 0;
            Save.Save(SaveKeys.TmpStageNum, 0);
            CommonSteps(gm);
            if (ads != null) ads.IsContinue = true;
        }
        else
        {
            gm.StageNum = SavedCounter.Add(gm.StageNum, 1, Log, "stage number");
            Save.Save(SaveKeys.StageNum, gm.StageNum);
            CommonSteps(gm);
            if (gm.StageNum == 1)
            {
                Log.Info("trade");
                if (ads != null) ads.IsGoTrade = true;
            }
            else
            {
                Log.Info("again");
                if (ads != null) ads.IsContinue = true;
            }
        }
        ads?.ShowInterstitialAd();
    }

    void CommonSteps(GameManager gm)
    {
        Save.Save(SaveKeys.CardDB, gm.cardManager.cardDBs);
        Save.Save(SaveKeys.IsCardPackOpened, false);
        HideHub();
    }

    static void HideHub() => UIManager.Instance?.canvas?.SetActive(false);
}
