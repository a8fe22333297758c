using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The result panel: the opponent's offered cards and the way back to the stages.</summary>
public class TradingEndingUI : Behaviour
{
    public Template? RewardImg;
    public GameObject? Content;

    /// <summary>Real seconds to wait for an interstitial to take over before going back without one.</summary>
    public float interstitialGrace = 1.5f;

    bool _leaving;

    protected override void OnEnable()
    {
        var tm = TradeManager.Instance;
        if (tm == null || Content == null || RewardImg == null) return;
        var cm = tm.cardManager!;
        foreach (var card in tm.OpponentTradingCard)
        {
            var img = Instantiate(RewardImg, Content.transform);
            var raw = img.GetComponent<RawImage>() ?? img.GetComponentInChildren<RawImage>();
            if (raw != null)
                raw.texture = card.isSpecial ? cm.specialGirlTextures[card.id].levelCardTexs[card.star] : cm.girlTextures[card.id].levelCardTexs[card.star];
        }
    }

    public void GoRun()
    {
        if (_leaving) return;
        _leaving = true;
        var ads = ADMob.Instance;
        if (ads == null)
        {
            TradeManager.Instance?.GoRun();
            return;
        }
        ads.IsGoRun = true;
        ads.ShowInterstitialAd();
        StartCoroutine(ReturnWithoutInterstitial(ads));
    }

    // When no interstitial comes up, the ad manager never runs its continuation; go back directly so the player is not stuck here.
    IEnumerator ReturnWithoutInterstitial(ADMob ads)
    {
        yield return new WaitForSecondsRealtime(interstitialGrace);
        while (ads.isInterAdShowing) yield return null;
        if (!ads.IsGoRun) yield break;
        ads.IsGoRun = false;
        TradeManager.Instance?.GoRun();
    }
}
