using System.Collections;
using System.Globalization;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

// The rewarded actions: their flags, the reward handler, the failure paths and the interstitial continuation.
// Everything here runs on the main thread.
public partial class ADMob
{
    bool isContinue, isGoTrade, isGoRun, isRestart, isFailedReward, isPreStage, isScam;

    public bool IsContinue { get => isContinue; set => isContinue = value; }
    public bool IsGoTrade { get => isGoTrade; set => isGoTrade = value; }
    public bool IsGoRun { get => isGoRun; set => isGoRun = value; }
    public bool IsRestart { get => isRestart; set => isRestart = value; }
    public bool IsFailedReward { get => isFailedReward; set => isFailedReward = value; }
    public bool IsPreStage { get => isPreStage; set => isPreStage = value; }
    public bool IsScam { get => isScam; set => isScam = value; }
    public bool IsRewardCardPack { get; set; }
    public bool IsActualImage { get; set; }
    public bool IsRewardCard { get; set; }
    public bool isCardPack;
    public bool isWatched;

    /// <summary>The ad-not-available notice, a panel of the manager's own persistent UI.</summary>
    public CanvasGroup? uiElement;
    /// <summary>Unused; the notice stays up for the fixed <see cref="NoticeSeconds"/>.</summary>
    public float popUpDuration = 1.5f;

    public const float NoticeSeconds = 1.5f;
    double _noticeHideAt = double.NegativeInfinity;

    /// <summary>The reward handler: the first raised flag in this order decides and only it is cleared.</summary>
    void OnUserEarnedReward(Reward reward)
    {
        Log.Info("Rewarded ad rewarded the user. " + Amount(reward));
        if (IsRestart)
        {
            Log.Info("isrestart");
            IsRestart = false;
            RestartStage();
        }
        else if (IsFailedReward)
        {
            IsFailedReward = false;
            GrantEpicCards();
        }
        else if (IsPreStage)
        {
            Log.Info("prestage");
            IsPreStage = false;
            isWatched = true;
            Time.timeScale = 1f;
        }
        else if (IsScam)
        {
            IsScam = false;
            isWatched = true;
            Time.timeScale = 1f;
        }
        else if (isCardPack)
        {
            isCardPack = false;
            StartCoroutine(CardPackReward());
        }
        else if (IsRewardCardPack || IsActualImage || IsRewardCard)
        {
            if (IsRewardCardPack) IsRewardCardPack = false;
            else if (IsActualImage) IsActualImage = false;
            else IsRewardCard = false;
            isWatched = true;
            Time.timeScale = 1f;
        }
    }

    void RestartStage()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            Log.Error("The restart reward found no game manager; the stage is not restarted");
            return;
        }
        UIManager.Instance?.canvas?.SetActive(true);
        gm.cardManager.cardDBs[gm.imageNum].currentCardLevel = 0;
        Save.Save(SaveKeys.CardDB, gm.cardManager.cardDBs);
        gm.StartNewStage();
    }

    void GrantEpicCards()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            Log.Error("The epic card reward found no game manager; no cards are granted");
            return;
        }
        var card = gm.cardManager.cardDBs[gm.imageNum];
        Log.Info((card.currentCardLevel + 1).ToString(CultureInfo.InvariantCulture));
        var granted = new List<int>();
        for (int i = card.currentCardLevel + 1; i <= 2; i++)
        {
            Log.Info("////" + i);
            SavedCounter.AddCopy(card.currentCardAmount, i, Log);
            granted.Add(i);
        }
        card.currentCardLevel = 0;
        Save.Save(SaveKeys.CardDB, gm.cardManager.cardDBs);
        RewardToast.Of(this)?.Show(RewardToast.CardsAdded(granted));
        if (gm.TmpStageNum != 0)
        {
            // A replayed pick ends like its Continue: the pick is cleared and the player's own progress is left alone.
            gm.TmpStageNum = 0;
            Save.Save(SaveKeys.TmpStageNum, 0);
        }
        else
        {
            gm.StageNum = SavedCounter.Add(gm.StageNum, 1, Log, "stage number");
            Save.Save(SaveKeys.StageNum, gm.StageNum);
        }
        Scenes.LoadScene(SceneNames.Game);
    }

    /// <summary>The rewarded ad failed to open.</summary>
    void OnRewardedAdFailedToShow()
    {
        if (IsScam) Log.Info("ScamNoWatch");
        // Every action, not only the scam card and the extra pack: no screen may stay paused.
        StartFalseRewards();
    }

    // Until the reset of an ad that ended without its reward has run, no new rewarded ad is offered:
    // the reset would clear the new ad's flag and start time under it, and its reward would be lost.
    bool _falseRewardsPending;

    void StartFalseRewards()
    {
        if (!isActiveAndEnabled) { ResetRewardFlags(); return; }
        _falseRewardsPending = true;
        StartCoroutine(FalseRewards());
    }

    IEnumerator FalseRewards()
    {
        yield return new WaitForSecondsRealtime(1f);
        ResetRewardFlags();
        _falseRewardsPending = false;
    }

    void ResetRewardFlags()
    {
        IsScam = false;
        IsPreStage = false;
        IsRestart = false;
        IsRewardCardPack = false;
        IsActualImage = false;
        IsRewardCard = false;
        isCardPack = false;
        // Left raised, the epic card flag would take the reward of the next ad for another action.
        IsFailedReward = false;
        Time.timeScale = 1f;
    }

    // No ad to show: the caller may still stop time right after asking, so reset once its frame is over.
    void ResetRewardsWhenNoAd()
    {
        if (!isActiveAndEnabled) { ResetRewardFlags(); return; }
        StartCoroutine(ResetAtEndOfFrame());
    }

    IEnumerator ResetAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        ResetRewardFlags();
    }

    IEnumerator CardPackReward()
    {
        yield return new WaitForEndOfFrame();
        var ui = UIManager.Instance;
        if (ui == null) yield break;
        if (ui.GachaCanvas != null)
        {
            ui.GachaCanvas.SetActive(false);
            ui.GachaCanvas.SetActive(true);
        }
        if (ui.RewardPanel != null)
        {
            ui.RewardPanel.GetComponent<Nothanks>()?.NothanksBtn?.SetActive(false);
            ui.RewardPanel.SetActive(false);
        }
    }

    /// <summary>Shows the ad-not-available notice for 1.5 s; the calling screen starts it on itself.</summary>
    public IEnumerator FadeOutRoutine()
    {
        var notice = uiElement;
        if (notice == null) yield break;
        notice.alpha = 1f;
        notice.gameObject.SetActive(true);
        _noticeHideAt = Time.unscaledTime + NoticeSeconds;
        // Real time: the notice must go away even while game time stands still.
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        // A later press keeps the notice up for its own 1.5 s.
        if (Time.unscaledTime >= _noticeHideAt - 1e-6) HideNotice();
    }

    void HideNotice()
    {
        if (uiElement == null) return;
        uiElement.alpha = 0f;
        uiElement.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The notice runs on the caller's object; if that screen is hidden first, its routine stops and the notice would stay.
        if (uiElement != null && uiElement.gameObject.activeSelf && Time.unscaledTime >= _noticeHideAt) HideNotice();
    }

    /// <summary>After an interstitial closes or fails to open (or none is ready): the first raised flag decides.</summary>
    void InterstitialContinuation()
    {
        if (IsContinue)
        {
            IsContinue = false;
            UIManager.Instance?.canvas?.SetActive(true);
            var gm = GameManager.Instance;
            if (gm != null) gm.StartNewStage();
            else Scenes.LoadScene(SceneNames.Game);
        }
        else if (IsGoRun)
        {
            IsGoRun = false;
            var trade = TradeManager.Instance;
            if (trade != null) trade.GoRun();
            else Scenes.LoadScene(SceneNames.Game); // the trade's own way back, when its manager is already gone
        }
        else if (IsGoTrade)
        {
            IsGoTrade = false;
            Scenes.LoadScene(SceneNames.Trade);
        }
    }
}
