/*
 * Switches between the offer panels so that one of the four is shown at a time. Each tab method
 * hands its panel to Show, which also points the scam button at it.
 */
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The four star tabs over the offer panels.</summary>
public class TradeUIManager : Behaviour
{
    public GameObject? OneStarScroll;
    public GameObject? TwoStarScroll;
    public GameObject? ThreeStarScroll;
    public GameObject? EpicScroll;
    public TradeManager? tradeManager;
    public TradingScam? scam;

    protected override void Awake()
    {
        tradeManager = TradeManager.Instance;
    }

    public void Normal() => Show(OneStarScroll);
    public void Rare() => Show(TwoStarScroll);
    public void SuperRare() => Show(ThreeStarScroll);
    public void Epic() => Show(EpicScroll);

    void Show(GameObject? chosen)
    {
        // Awake may have run before the manager instance was set, so it is looked up again here.
        var tm = tradeManager ?? TradeManager.Instance;
        // Switching is refused while an animation plays or a scam is pending, so the shown panel
        // stays put.
        if (tm == null || tm.isPlayingAnim || tm.IsScamPending || chosen == null) return;
        if (scam != null) scam.scroll = chosen;
        foreach (var panel in new[] { OneStarScroll, TwoStarScroll, ThreeStarScroll, EpicScroll })
            if (panel != null && panel != chosen) panel.SetActive(false);
        chosen.SetActive(true);
    }
}
